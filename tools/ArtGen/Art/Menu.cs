using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>
/// The title screen: the game's name in carved gold letters between two hanging lanterns (ui_menu
/// "title"), a lantern that flickers ("lantern", three frames) and a dark scroll for the loading tips.
/// </summary>
public static class Menu
{
    public const int TitleW = 240, TitleH = 60;

    public static IEnumerable<Atlas> Build()
    {
        var a = new Atlas("ui_menu", TitleW, TitleH, TitleW / 2, TitleH / 2);
        a.Add("title", Title());
        a.Add("lantern", new[] { (Lantern(0), 160), (Lantern(1), 120), (Lantern(2), 200) });
        a.Add("scroll", Scroll());
        yield return a;

        // Menu buttons fill their whole cell, so a nine-slice of any height is all button.
        var b = new Atlas("ui_menu_buttons", ButtonS, ButtonS, 0, 0);
        void Nine(string name, Canvas c)
        {
            b.Add(name, c);
            b.Nines.Add(new NineSlice(b.Frames.Count - 1, 6, 6, ButtonS - 12, ButtonS - 12));
        }
        Nine("button", Plate(new Ramp(Pal.Brown0, Pal.Brown1, Pal.Brown2, Pal.Brown3), Ramp.Gold, false));
        Nine("button_pressed", Plate(new Ramp(Pal.Brown0, Pal.Brown0, Pal.Brown1, Pal.Brown2), Ramp.Gold, true));
        Nine("button_disabled", Plate(new Ramp(Pal.Ink, Pal.Slate0, Pal.Slate0, Pal.Slate1), new Ramp(Pal.Slate0, Pal.Slate0, Pal.Slate1, Pal.Slate2), false));
        // The current option of a choice: bright gold under a cream rim, lit, not sunk.
        b.Add("lock", Lock());
        Nine("button_chosen", Plate(new Ramp(Pal.Gold0, Pal.Gold0, Pal.Gold1, Pal.Gold2), new Ramp(Pal.Gold1, Pal.Gold1, Pal.Cream, Pal.Cream), false));
        yield return b;
    }

    public const int ButtonS = 24;

    /// <summary>A wooden plate with a metal rim; pressed ones are darker and sunk by a pixel.</summary>
    private static Canvas Plate(Ramp wood, Ramp rim, bool pressed)
    {
        int s = ButtonS;
        var c = new Canvas(s, s);
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                // The distance to the nearest edge, so each value is a ring one pixel wide: 0 to 3
                // form the rim and 4 upwards is wood.
                int d = Math.Min(Math.Min(x, y), Math.Min(s - 1 - x, s - 1 - y));
                bool corner = (x == 0 || x == s - 1) && (y == 0 || y == s - 1);
                // Skipped corners stay clear, which rounds the plate.
                if (corner) continue;
                // On ring 1 of a raised plate the top and left are light and the rest base: (1,
                // 12) is light, (22, 12) is base.
                Rgba col = d switch
                {
                    0 => Pal.Ink,
                    1 => pressed ? rim.Shadow : (y <= 1 || x <= 1 ? rim.Light : rim.Base),
                    2 => pressed ? rim.Deep : rim.Shadow,
                    3 => Pal.Ink,
                    _ => pressed ? (y < 6 ? wood.Shadow : wood.Base) : (y < 6 ? wood.Light : y > s - 7 ? wood.Shadow : wood.Base),
                };
                c[x, y] = col;
            }
        return c;
    }

    /// <summary>A padlock for locked level buttons: a steel shackle over a gold body with a keyhole.</summary>
    private static Canvas Lock()
    {
        var c = new Canvas(ButtonS, ButtonS);
        // Shackle: an arch of steel two pixels thick.
        for (int y = 3; y < 12; y++)
            for (int x = 6; x < 18; x++)
            {
                float dx = x - 11.5f, dy = Math.Max(0f, 8f - y);
                float r = MathF.Sqrt(dx * dx + dy * dy);
                if (y <= 8 ? r >= 3.5f && r < 5.6f : (x is 6 or 7 or 16 or 17))
                    c[x, y] = x < 11 ? Pal.Slate3 : Pal.Slate2;
            }
        c.FillRect(4, 11, 16, 10, Pal.Gold1);
        c.FillRect(4, 11, 16, 2, Pal.Gold2);
        c.FillRect(4, 19, 16, 2, Pal.Gold0);
        c.FillRect(11, 14, 2, 3, Pal.Ink);
        c[11, 17] = Pal.Ink;
        c[12, 17] = Pal.Ink;
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Title()
    {
        var c = new Canvas(TitleW, TitleH);
        const string name = "LANTERNVALE";
        var font = PixelFont.Default;
        // The letters at three times the font's size, shaded top to bottom like cast metal.
        var small = new Canvas(font.Measure(name) + 2, PixelFont.LineHeight + 2);
        // The one-pixel margin becomes three after scaling, which leaves room for the two
        // outlines.
        font.Draw(small, 1, 1, name, Pal.White);
        var big = small.Scale(3);
        var shades = new[] { Pal.Cream, Pal.Gold2, Pal.Gold2, Pal.Gold1, Pal.Gold1, Pal.Gold0 };
        var top = big.Bounds();
        if (top is { } b)
            for (int y = 0; y < big.Height; y++)
                for (int x = 0; x < big.Width; x++)
                {
                    if (big[x, y].IsClear) continue;
                    // Bands count from the top of the letters, not of the canvas. With b.H = 18,
                    // letter rows 0 to 2 get band 0 and row 17 gets 17 * 6 / 18 = 5.
                    int band = Math.Clamp((y - b.Y) * shades.Length / Math.Max(1, b.H), 0, shades.Length - 1);
                    big[x, y] = shades[band];
                }
        // Outlining waits until the shading is done, which would otherwise recolour the outline
        // too.
        big.Outline(Pal.Brown0);
        big.Outline(Pal.Ink);
        int tx = (TitleW - big.Width) / 2, ty = 10;
        // A soft drop shadow under the letters.
        var shadow = big.Recolor();
        for (int i = 0; i < shadow.Pixels.Length; i++) if (!shadow.Pixels[i].IsClear) shadow.Pixels[i] = Pal.Ink.WithAlpha(150);
        c.Draw(shadow, tx + 2, ty + 3);
        c.Draw(big, tx, ty);
        // A ribbon under the name.
        int ry = ty + big.Height + 2;
        var ribbon = new Mask(TitleW, TitleH).Polygon((50, ry), (190, ry), (184, ry + 5), (190, ry + 10), (50, ry + 10), (56, ry + 5));
        c.Shade(ribbon, Ramp.Scarf, Pal.Ink);
        // Two small lanterns hang at the ends.
        c.Draw(SmallLantern(), 4, 6);
        // The lantern canvas is 16 wide, so this leaves the same 4-pixel margin as on the left.
        c.Draw(SmallLantern(), TitleW - 20, 6);
        return c;
    }

    private static Canvas SmallLantern()
    {
        var c = new Canvas(16, 30);
        c.VLine(8, 0, 6, Pal.Slate1);
        var cage = new Mask(16, 30).Rect(3, 8, 10, 14);
        c.Shade(cage, Ramp.Steel, null);
        c.FillRect(5, 10, 6, 10, Pal.Gold2);
        c.FillRect(6, 12, 4, 6, Pal.Cream);
        c.HLine(2, 13, 7, Pal.Slate0);
        c.HLine(2, 13, 22, Pal.Slate0);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Lantern(int phase)
    {
        var c = new Canvas(TitleW, TitleH);
        int cx = TitleW / 2;
        // The glow breathes with the flame.
        int glow = 20 + phase * 2;
        for (int y = 0; y < TitleH; y++)
            for (int x = 0; x < TitleW; x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - 30) * (y - 30));
                // Alpha falls from 60 at the centre towards 0 at the radius: in phase 0, d = 10
                // gives 30. The test d < glow keeps it above zero before the cast.
                if (d < glow && (x + y) % 2 == 0) c[x, y] = Pal.Gold2.WithAlpha((byte)(60 * (1 - d / glow)));
            }
        // A canvas of its own lets the outline follow the lantern and not the scattered glow
        // pixels.
        var cage = new Canvas(TitleW, TitleH);
        cage.VLine(cx, 2, 14, Pal.Slate1);
        cage.Shade(new Mask(TitleW, TitleH).Rect(cx - 9, 16, 18, 26), Ramp.Steel, null);
        cage.FillRect(cx - 7, 18, 14, 22, Pal.Gold1);
        // The flame grows upwards from a fixed bottom: rows 21 to 36 in phase 0, 19 to 36 in phase
        // 2.
        cage.FillRect(cx - 5, 21 - phase, 10, 16 + phase, Pal.Gold2);
        cage.FillRect(cx - 2, 26 - phase, 4, 8 + phase, Pal.Cream);
        cage.VLine(cx - 4, 17, 41, Pal.Slate0);
        cage.VLine(cx + 3, 17, 41, Pal.Slate0);
        cage.HLine(cx - 11, cx + 10, 15, Pal.Slate0);
        cage.HLine(cx - 11, cx + 10, 42, Pal.Slate0);
        cage.Outline(Pal.Ink);
        c.Draw(cage, 0, 0);
        return c;
    }

    private static Canvas Scroll()
    {
        var c = new Canvas(TitleW, TitleH);
        var body = new Mask(TitleW, TitleH).Rect(10, 8, TitleW - 20, TitleH - 16);
        c.Shade(body, new Ramp(Pal.Ink, Pal.Plum, Pal.Plum, Pal.Slate0), null);
        // The rollers come after the body and cover its ends by four pixels.
        foreach (int x in new[] { 4, TitleW - 14 })
            c.Shade(new Mask(TitleW, TitleH).Rect(x, 4, 10, TitleH - 8), Ramp.Wood, null);
        c.Outline(Pal.Ink);
        return c;
    }
}
