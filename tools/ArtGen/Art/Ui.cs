/*
 * Draws the interface graphics in code and hands them out as four atlases. Touch wraps small icon
 * painters in Round, Panels registers 48-pixel frames with their stretchable centres, Bars lays
 * frames and fills out on one common cell, and Screens builds animations frame by frame. The
 * painters work on Mask shapes, which are shaded through a Ramp, or set pixels by their distance
 * from an edge. Constants such as Inset and FillX tie separate drawings together, so the drawings
 * and these numbers have to change together.
 */
using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>
/// Interface art: touch buttons (ui_touch), nine-slice panels and buttons (ui_panel), bars and the
/// slider (ui_bars), and the big emblems of the death and rebirth screens (ui_screens).
/// </summary>
public static class Ui
{
    /// <summary>
    /// The atlases are built lazily, one as the caller asks for each.
    /// </summary>
    public static IEnumerable<Atlas> Build()
    {
        yield return Touch();
        yield return Panels();
        yield return Bars();
        yield return Screens();
    }

    // ---- touch buttons -------------------------------------------------------------------

    public const int TouchS = 56;

    /// <summary>
    /// The pivot is the centre of the cell, which is also where Round places an unpressed button.
    /// </summary>
    private static Atlas Touch()
    {
        var a = new Atlas("ui_touch", TouchS, TouchS, TouchS / 2, TouchS / 2);
        // Pairs a tag with the painter that receives a blank layer and the button's centre. Both
        // arrows share one painter and differ in the sign of dir.
        var icons = new (string Name, Action<Canvas, int, int> Icon)[]
        {
            ("left", (c, x, y) => Arrow(c, x, y, -1)), ("right", (c, x, y) => Arrow(c, x, y, 1)),
            ("jump", JumpIcon), ("roll", RollIcon), ("sword", SwordIcon), ("shield", ShieldIcon),
            ("talk", TalkIcon), ("door", DoorIcon), ("shop", ShopIcon), ("pause", PauseIcon), ("inventory", BagIcon),
        };
        foreach (var (name, icon) in icons)
        {
            a.Add($"btn_{name}", Round(icon, false));
            a.Add($"btn_{name}_pressed", Round(icon, true));
        }
        return a;
    }

    /// <summary>A round stone-rimmed button; pressed ones sink a pixel and darken.</summary>
    private static Canvas Round(Action<Canvas, int, int> icon, bool pressed)
    {
        // Pressing moves the centre down by one pixel. The rim, face and icon are placed relative
        // to cy, so they sink together.
        int s = TouchS, cx = s / 2, cy = s / 2 + (pressed ? 1 : 0);
        var c = new Canvas(s, s);
        // The drop shadow shows two rows below the rim and is left out when pressed, so the button
        // seems to touch the surface. Its lowest row is 28 + 2 + 25 = 55, the last one of the
        // cell.
        if (!pressed) c.FillMask(new Mask(s, s).Disc(cx, cy + 2, 25), Pal.Ink.WithAlpha(120));
        var rim = new Mask(s, s).Disc(cx, cy, 25);
        c.Shade(rim, pressed ? Ramp.Stone.Darker() : new Ramp(Pal.Slate0, Pal.Slate1, Pal.Slate2, Pal.Slate3), null);
        var face = new Mask(s, s).Disc(cx, cy, 21);
        var faceRamp = pressed ? new Ramp(Pal.Blue0, Pal.Blue0, Pal.Blue0, Pal.Blue1) : new Ramp(Pal.Blue0, Pal.Blue0, Pal.Blue1, Pal.Blue2);
        c.Shade(face, faceRamp, Pal.Ink);
        // A soft gloss on the upper left of the face.
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
                if (face[x, y] && !pressed && (x - cx + 6) * (x - cx + 6) + (y - cy + 8) * (y - cy + 8) < 60 && (x + y) % 2 == 0)
                    c[x, y] = Pal.Blue2;
        // The icon gets a layer of its own so that the outline follows its shape and the pressed
        // recolouring cannot touch the button beneath.
        var layer = new Canvas(s, s);
        icon(layer, cx, cy);
        layer.Outline(Pal.Ink);
        // Greys the icon of a pressed button: white turns to Slate3 and other colours to Slate2,
        // so gold and red parts lose their hue as well. Ink is skipped to keep the outline just
        // drawn.
        if (pressed)
            for (int i = 0; i < layer.Pixels.Length; i++)
                if (!layer.Pixels[i].IsClear && layer.Pixels[i] != Pal.Ink) layer.Pixels[i] = layer.Pixels[i] == Pal.White ? Pal.Slate3 : Pal.Slate2;
        c.Draw(layer, 0, 0);
        var outer = new Canvas(s, s);
        outer.Draw(c, 0, 0);
        outer.Outline(Pal.Ink);
        return outer;
    }

    private static readonly Ramp IconRamp = new(Pal.Slate2, Pal.Slate3, Pal.White, Pal.White);

    /// <summary>
    /// dir is 1 or -1 and multiplies the horizontal offsets, which mirrors the polygon: the tip
    /// lies at cx + 11 or cx - 11.
    /// </summary>
    private static void Arrow(Canvas c, int cx, int cy, int dir)
    {
        var m = new Mask(c.Width, c.Height).Polygon(
            (cx - 9 * dir, cy - 4), (cx + 1 * dir, cy - 4), (cx + 1 * dir, cy - 10), (cx + 11 * dir, cy), (cx + 1 * dir, cy + 10), (cx + 1 * dir, cy + 4), (cx - 9 * dir, cy + 4));
        c.Shade(m, IconRamp, null);
    }

    private static void JumpIcon(Canvas c, int cx, int cy)
    {
        // Both chevrons are added to one mask, the second 9 rows below the first, and shaded in a
        // single call. Polygon extends the mask it is called on.
        var m = new Mask(c.Width, c.Height);
        m.Polygon((cx - 11, cy + 1), (cx, cy - 10), (cx + 11, cy + 1), (cx + 6, cy + 1), (cx, cy - 5), (cx - 6, cy + 1));
        m.Polygon((cx - 11, cy + 10), (cx, cy - 1), (cx + 11, cy + 10), (cx + 6, cy + 10), (cx, cy + 4), (cx - 6, cy + 10));
        c.Shade(m, IconRamp, null);
    }

    private static void RollIcon(Canvas c, int cx, int cy)
    {
        var ring = new Mask(c.Width, c.Height).Disc(cx, cy, 10).Subtract(new Mask(c.Width, c.Height).Disc(cx, cy, 6));
        // The gap has to be cut before the arrowhead is added: the head's upper rows reach into
        // the cut wedge and would be lost the other way round.
        ring.Subtract(new Mask(c.Width, c.Height).Polygon((cx, cy), (cx + 12, cy - 12), (cx + 12, cy)));
        ring.Polygon((cx + 5, cy - 2), (cx + 14, cy - 2), (cx + 9.5f, cy + 5));
        c.Shade(ring, IconRamp, null);
    }

    private static void SwordIcon(Canvas c, int cx, int cy)
    {
        var m = new Mask(c.Width, c.Height).Taper(cx - 6, cy + 6, cx + 9, cy - 9, 2, 0.8f);
        c.Shade(m, IconRamp, null);
        // The guard runs at right angles to the blade, and its midpoint (cx - 6, cy + 6) is where
        // the blade begins. The grip carries on along the blade's line.
        c.Shade(new Mask(c.Width, c.Height).Line(cx - 10, cy + 2, cx - 2, cy + 10, 1.2f), Ramp.Gold, null);
        c.Shade(new Mask(c.Width, c.Height).Line(cx - 7, cy + 7, cx - 11, cy + 11, 1.3f), Ramp.Leather, null);
    }

    private static void ShieldIcon(Canvas c, int cx, int cy)
    {
        var m = new Mask(c.Width, c.Height).Polygon((cx - 9, cy - 10), (cx + 9, cy - 10), (cx + 9, cy + 1), (cx, cy + 11), (cx - 9, cy + 1));
        c.Shade(m, IconRamp, null);
        // The same outline drawn in by about 3 pixels, which leaves the pale metal showing as a
        // border around the red face.
        var face = new Mask(c.Width, c.Height).Polygon((cx - 6, cy - 7), (cx + 6, cy - 7), (cx + 6, cy + 0.5f), (cx, cy + 7.5f), (cx - 6, cy + 0.5f));
        c.Shade(face, new Ramp(Pal.Red0, Pal.Red1, Pal.Red2, Pal.Pink), null);
        c.VLine(cx, cy - 6, cy + 5, Pal.Gold2); c.HLine(cx - 5, cx + 5, cy - 3, Pal.Gold2);
    }

    private static void TalkIcon(Canvas c, int cx, int cy)
    {
        var m = new Mask(c.Width, c.Height).Ellipse(cx, cy - 2, 12, 8).Union(new Mask(c.Width, c.Height).Polygon((cx - 6, cy + 3), (cx - 9, cy + 11), (cx + 1, cy + 4)));
        c.Shade(m, IconRamp, null);
        // Three dots of 3 pixels at a pitch of 5, with the middle one covering cx - 1 to cx + 1.
        for (int k = -1; k <= 1; k++) c.FillRect(cx + k * 5 - 1, cy - 3, 3, 3, Pal.Blue1);
    }

    private static void DoorIcon(Canvas c, int cx, int cy)
    {
        // The round top comes from a disc as wide as the door, centred near the rectangle's upper
        // edge.
        var m = new Mask(c.Width, c.Height).Rect(cx - 7, cy - 6, 14, 17).Union(new Mask(c.Width, c.Height).Disc(cx, cy - 5, 7));
        c.Shade(m, Ramp.Wood, null);
        c.VLine(cx - 3, cy - 8, cy + 10, Pal.Brown1); c.VLine(cx + 2, cy - 9, cy + 10, Pal.Brown1);
        c[cx + 4, cy + 2] = Pal.Gold2;
    }

    private static void ShopIcon(Canvas c, int cx, int cy)
    {
        // A round sack joined to a narrow neck; the gold line at cy - 4 is the tie just above
        // where they meet.
        var bag = new Mask(c.Width, c.Height).Disc(cx, cy + 3, 8).Union(new Mask(c.Width, c.Height).Polygon((cx - 4, cy - 8), (cx + 4, cy - 8), (cx + 2, cy - 3), (cx - 2, cy - 3)));
        c.Shade(bag, Ramp.Leather, null);
        c.HLine(cx - 3, cx + 3, cy - 4, Pal.Gold1);
        c.Shade(new Mask(c.Width, c.Height).Disc(cx + 1, cy + 4, 3.5f), Ramp.Gold, null);
    }

    private static void PauseIcon(Canvas c, int cx, int cy)
    {
        // Two bars of 5 columns, cx - 7 to cx - 3 and cx + 2 to cx + 6, with a gap of 4 between
        // them.
        c.Shade(new Mask(c.Width, c.Height).Rect(cx - 7, cy - 9, 5, 18), IconRamp, null);
        c.Shade(new Mask(c.Width, c.Height).Rect(cx + 2, cy - 9, 5, 18), IconRamp, null);
    }

    private static void BagIcon(Canvas c, int cx, int cy)
    {
        c.Shade(new Mask(c.Width, c.Height).Rect(cx - 9, cy - 5, 18, 14), Ramp.Leather, null);
        // The flap is painted after the body and overlaps its top rows, and its darker ramp sets
        // it apart.
        c.Shade(new Mask(c.Width, c.Height).Rect(cx - 9, cy - 8, 18, 5), Ramp.Leather.Darker(), null);
        c.FillRect(cx - 2, cy - 4, 4, 4, Pal.Gold2);
        c.Shade(new Mask(c.Width, c.Height).Disc(cx, cy - 10, 3).Subtract(new Mask(c.Width, c.Height).Disc(cx, cy - 10, 1.5f)), Ramp.Leather, null);
    }

    // ---- nine-slice panels ---------------------------------------------------------------

    public const int PanelS = 48, Inset = 8;

    private static Atlas Panels()
    {
        var a = new Atlas("ui_panel", PanelS, PanelS, 0, 0);
        void Nine(string name, Canvas c)
        {
            a.Add(name, c);
            // Refers to the frame by its index, so this must directly follow the Add that created
            // it. The centre rectangle starts at (8, 8) and measures 48 - 16 = 32 each way.
            a.Nines.Add(new NineSlice(a.Frames.Count - 1, Inset, Inset, PanelS - 2 * Inset, PanelS - 2 * Inset));
        }
        var wood = new Ramp(Pal.Brown0, Pal.Brown1, Pal.Brown2, Pal.Brown3);
        Nine("panel", Frame(wood, Pal.Blue0, Pal.Slate0, true));
        Nine("panel_parchment", Frame(wood, Pal.Cream, Pal.Tan, true));
        Nine("dialogue_box", Frame(Ramp.Gold, Pal.Ink.WithAlpha(225), Pal.Plum.WithAlpha(225), false));
        Nine("tab", Frame(wood, Pal.Slate0, Pal.Slate0, false, tab: true));
        Nine("tab_selected", Frame(Ramp.Gold, Pal.Blue0, Pal.Blue1, false, tab: true));
        Nine("button", Button(new Ramp(Pal.Teal0, Pal.Teal0, Pal.Teal1, Pal.Teal2), 0));
        Nine("button_hover", Button(new Ramp(Pal.Teal0, Pal.Teal1, Pal.Teal2, Pal.Sky), 0));
        Nine("button_pressed", Button(new Ramp(Pal.Teal0, Pal.Teal0, Pal.Teal0, Pal.Teal1), 1));
        Nine("button_disabled", Button(new Ramp(Pal.Slate0, Pal.Slate0, Pal.Slate1, Pal.Slate2), 0));
        Nine("slot", Slot(false));
        Nine("slot_selected", Slot(true));
        Nine("tooltip", Frame(new Ramp(Pal.Slate0, Pal.Slate1, Pal.Slate2, Pal.Slate3), Pal.Ink.WithAlpha(235), Pal.Ink.WithAlpha(235), false));
        // The current option of a choice (a tab): gold, plainly lit.
        Nine("button_chosen", Button(new Ramp(Pal.Gold0, Pal.Gold1, Pal.Gold1, Pal.Gold2), 0));
        return a;
    }

    /// <summary>
    /// Colours a pixel by its distance d from the nearest edge: ink, two lit rim rows, a shadow
    /// row, ink again, then a checkerboard of 2x2 blocks in the inner colours. Passing the same
    /// colour twice gives a flat centre.
    /// </summary>
    private static Canvas Frame(Ramp border, Rgba inner, Rgba inner2, bool studs, bool tab = false)
    {
        int s = PanelS;
        var c = new Canvas(s, s);
        // A tab measures one row further down. Row 43 would otherwise have d = 4 and draw an ink
        // line across the foot of the tab.
        int bottom = tab ? s : s - 1;
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                // The last four rows of a tab hold the inner colours with no border, so it opens
                // at the bottom. The outermost column on each side stays clear.
                if (tab && y >= s - 4) { if (x > 0 && x < s - 1) c[x, y] = y % 2 == 0 ? inner : inner2; continue; }
                int d = Math.Min(Math.Min(x, y), Math.Min(s - 1 - x, bottom - y));
                bool corner = (x < 2 || x > s - 3) && (y < 2 || y > s - 3);
                // Of the 2x2 block at each corner only the innermost pixel is kept, which rounds
                // the frame.
                if (corner && !(x == 1 && y == 1) && !(x == s - 2 && y == 1) && !(x == 1 && y == s - 2) && !(x == s - 2 && y == s - 2)) continue;
                Rgba col = d switch
                {
                    0 => Pal.Ink,
                    1 => x <= y ? border.Light : border.Base,
                    2 => border.Base,
                    3 => border.Shadow,
                    4 => Pal.Ink,
                    _ => (x / 2 + y / 2) % 2 == 0 ? inner : inner2,
                };
                c[x, y] = col;
            }
        if (studs)
            foreach (var (x, y) in new[] { (2, 2), (s - 4, 2), (2, s - 4), (s - 4, s - 4) })
            {
                c.FillRect(x, y, 2, 2, Pal.Gold2);
                c[x + 1, y + 1] = Pal.Gold0;
            }
        return c;
    }

    /// <summary>
    /// sink is 0 at rest and 1 when pressed. It lowers the top edge by a row while the bottom edge
    /// stays in place.
    /// </summary>
    private static Canvas Button(Ramp face, int sink)
    {
        int s = PanelS;
        var c = new Canvas(s, s);
        // The plate fills the cell, so its rims lie in the nine-slice borders and it stretches to any height.
        int top = 2 + sink, bottom = 45;
        for (int y = top; y <= bottom; y++)
            for (int x = 1; x < s - 1; x++)
            {
                // Leaves the four corner pixels clear to round the plate.
                bool corner = (x == 1 || x == s - 2) && (y == top || y == bottom);
                if (corner) continue;
                Rgba col;
                // The tests run from the outside in, and the first match wins. The dark lip at the
                // bottom covers rows 43 and 44 at rest but only row 44 when pressed, so the plate
                // looks pushed in.
                if (y == top || y == bottom || x == 1 || x == s - 2) col = Pal.Ink;
                else if (y >= bottom - 2 + sink) col = face.Deep;
                else if (y == top + 1) col = face.Light;
                else if (x == 2) col = face.Light;
                else if (x == s - 3) col = face.Shadow;
                else col = face.Base;
                c[x, y] = col;
            }
        return c;
    }

    private static Canvas Slot(bool selected)
    {
        int s = PanelS;
        var c = new Canvas(s, s);
        for (int y = 2; y < s - 2; y++)
            for (int x = 2; x < s - 2; x++)
            {
                // Distance from the edge of a box set in by 2 pixels on each side. Selection
                // changes the colours of rings 0 and 1 and leaves the geometry alone, so a slot
                // does not shift when it is chosen.
                int d = Math.Min(Math.Min(x - 2, y - 2), Math.Min(s - 3 - x, s - 3 - y));
                c[x, y] = d == 0 ? (selected ? Pal.Gold2 : Pal.Ink) : d == 1 ? (selected ? Pal.Gold0 : (x < y ? Pal.Plum : Pal.Slate0)) : Pal.Blue0;
            }
        return c;
    }

    // ---- bars ----------------------------------------------------------------------------

    public const int BarW = 104, BarH = 14;
    /// <summary>The fill area of every bar frame: a fill frame drawn at the same spot lines up.</summary>
    public const int FillX = 4, FillY = 4, FillW = 96, FillH = 6;

    private static Atlas Bars()
    {
        // The pivot is the top-left corner for frames and fills alike, so drawing both at one
        // position makes them line up.
        var a = new Atlas("ui_bars", BarW, BarH, 0, 0);
        a.Add("health_frame", BarFrame(Pal.Red2));
        a.Add("health_fill", BarFill(new Ramp(Pal.Red0, Pal.Red1, Pal.Red2, Pal.Pink)));
        a.Add("xp_frame", BarFrame(Pal.Gold2));
        a.Add("xp_fill", BarFill(new Ramp(Pal.Gold0, Pal.Gold1, Pal.Gold2, Pal.Cream)));
        a.Add("effect_frame", BarFrame(Pal.Slate3));
        a.Add("effect_fill_slow", BarFill(new Ramp(Pal.Teal0, Pal.Teal1, Pal.Teal2, Pal.Sky)));
        a.Add("effect_fill_shield", BarFill(new Ramp(Pal.Blue0, Pal.Blue1, Pal.Blue2, Pal.Blue3)));
        a.Add("effect_fill_attack", BarFill(new Ramp(Pal.Red1, Pal.Orange, Pal.Gold2, Pal.Cream)));
        a.Add("effect_fill_invisible", BarFill(new Ramp(Pal.Purple0, Pal.Purple1, Pal.Purple2, Pal.Pink)));
        a.Add("effect_fill_range", BarFill(new Ramp(Pal.Green0, Pal.Green1, Pal.Green2, Pal.Green3)));
        a.Add("effect_fill_health", BarFill(new Ramp(Pal.Red1, Pal.Red2, Pal.Pink, Pal.White)));
        a.Add("enemy_health_frame", SmallFrame());
        a.Add("enemy_health_fill", SmallFill());
        a.Add("slider_track", SliderTrack());
        // The slider reuses the standard fill, so its filled area follows FillX and FillW, not the
        // track's own columns.
        a.Add("slider_fill", BarFill(new Ramp(Pal.Gold0, Pal.Gold1, Pal.Gold2, Pal.Cream)));
        a.Add("slider_knob", Knob());
        return a;
    }

    private static Canvas BarFrame(Rgba accent)
    {
        var c = new Canvas(BarW, BarH);
        for (int y = 1; y < BarH - 1; y++)
            for (int x = 1; x < BarW - 1; x++)
            {
                // Distance from the edge of a box set in by one pixel; 3 or more is the dark
                // trough that a fill covers.
                int d = Math.Min(Math.Min(x - 1, y - 1), Math.Min(BarW - 2 - x, BarH - 2 - y));
                c[x, y] = d == 0 ? Pal.Ink : d == 1 ? (y == 2 ? Pal.Slate2 : Pal.Slate1) : d == 2 ? Pal.Ink : Pal.Plum;
            }
        // Notches every quarter and an accent cap at the left end.
        for (int k = 1; k < 4; k++) c.VLine(FillX + FillW * k / 4, FillY, FillY + FillH - 1, Pal.Ink.WithAlpha(160));
        // Painted over the left ends of the outer two rings, so the accent replaces ink and metal
        // there.
        c.FillRect(1, 3, 2, BarH - 6, accent);
        // The corners are erased last, after the rings have been filled in.
        c[BarW - 2, 1] = Rgba.Clear; c[1, 1] = Rgba.Clear; c[1, BarH - 2] = Rgba.Clear; c[BarW - 2, BarH - 2] = Rgba.Clear;
        return c;
    }

    /// <summary>
    /// Paints only the fill area and leaves the rest of the cell clear. From top to bottom: one
    /// light row, three base rows, one shadow row and one deep row.
    /// </summary>
    private static Canvas BarFill(Ramp r)
    {
        var c = new Canvas(BarW, BarH);
        for (int y = 0; y < FillH; y++)
            for (int x = 0; x < FillW; x++)
                c[FillX + x, FillY + y] = y == 0 ? r.Light : y == FillH - 1 ? r.Deep : y == FillH - 2 ? r.Shadow : r.Base;
        return c;
    }

    private static Canvas SmallFrame()
    {
        var c = new Canvas(BarW, BarH);
        // A bar of 34 by 6 in the cell's top-left corner. Its trough starts at (1, 1) and measures
        // 32 by 4, so FillX and FillY do not apply to it.
        c.FillRect(0, 0, 34, 6, Pal.Ink);
        c.FillRect(1, 1, 32, 4, Pal.Plum);
        return c;
    }

    private static Canvas SmallFill()
    {
        var c = new Canvas(BarW, BarH);
        // Rows 1 to 4 and columns 1 to 32 match the trough of SmallFrame exactly; changing one
        // means changing the other.
        c.HLine(1, 32, 1, Pal.Pink);
        c.FillRect(1, 2, 32, 2, Pal.Red2);
        c.HLine(1, 32, 4, Pal.Red1);
        return c;
    }

    private static Canvas SliderTrack()
    {
        var c = new Canvas(BarW, BarH);
        // The groove is rows 6 and 7 between ink lines at 5 and 8, centred in the 14 rows. The ink
        // at either end spans just the groove's rows, which leaves the ends rounded.
        for (int x = 2; x < BarW - 2; x++)
        {
            c[x, 5] = Pal.Ink; c[x, 6] = Pal.Plum; c[x, 7] = Pal.Plum; c[x, 8] = Pal.Ink;
        }
        c.VLine(1, 6, 7, Pal.Ink); c.VLine(BarW - 2, 6, 7, Pal.Ink);
        return c;
    }

    private static Canvas Knob()
    {
        var c = new Canvas(BarW, BarH);
        // Centred at (7, 7), half the cell's height, so the knob lines up vertically with the
        // track.
        c.Shade(new Mask(BarW, BarH).Disc(7, 7, 5.5f), Ramp.Gold, null);
        c[5, 4] = Pal.White;
        c.Outline(Pal.Ink);
        return c;
    }

    // ---- screens -------------------------------------------------------------------------

    public const int ScreenS = 96;

    private static Atlas Screens()
    {
        var a = new Atlas("ui_screens", ScreenS, ScreenS, ScreenS / 2, ScreenS / 2);
        // Plays through once: the first three frames, which cover the fade-in and the open jaw,
        // carry 90 and the later ones 160.
        a.Add("skull", Enumerable.Range(0, 6).Select(i => (Skull(i), i < 3 ? 90 : 160)), once: true);
        a.Add("rebirth", Enumerable.Range(0, 8).Select(i => (Rebirth(i), 90)));
        a.Add("quest_marker", Enumerable.Range(0, 6).Select(i => (QuestMarker(i), 110)));
        a.Add("talk_bubble", Enumerable.Range(0, 4).Select(i => (TalkBubble(i), 200)));
        return a;
    }

    /// <summary>
    /// The skull at half size, 18 by 16 characters. Skull assumes these dimensions and splits the
    /// drawing after row 12, where the jaw begins, so an edit must keep the size and that break.
    /// </summary>
    private const string SkullGrid = """
        .....bbbbbbbb.....
        ...bbBBBBBBBBbb...
        ..bBBBBBBBBBBBBb..
        .bBBBBBBBBBBBBBBb.
        .bBBBBBBBBBBBBBBb.
        bBBBBBBBBBBBBBBBBb
        bBBkkkkBBBBkkkkBBb
        bBkkkkkkBBkkkkkkBb
        bBkkkkkkBBkkkkkkBb
        bBBkkkkBBBBkkkkBBb
        .bBBBBBBkkBBBBBBb.
        ..bBBBBkkkkBBBBb..
        ...bBBBBBBBBBBb...
        ...bBkBkBkBkBBb...
        ...bBkBkBkBkBBb...
        ....bbbbbbbbbb....
        """;

    /// <summary>
    /// Frame 0 is a faint version, frames 1 and 2 drop the jaw, and frames 3 to 5 light the eyes,
    /// with the middle one orange as a flicker.
    /// </summary>
    private static Canvas Skull(int f)
    {
        int s = ScreenS, cx = s / 2, cy = s / 2;
        var c = new Canvas(s, s);
        // Crossed swords behind.
        foreach (int dir in new[] { -1, 1 })
        {
            var blade = new Mask(s, s).Taper(cx - 26 * dir, cy + 26, cx + 24 * dir, cy - 24, 2.2f, 0.8f);
            c.Shade(blade, Ramp.Blade, Pal.Ink);
            c.Shade(new Mask(s, s).Line(cx - 22 * dir - 5, cy + 16, cx - 16 * dir - 1, cy + 28, 1.4f), Ramp.Gold, Pal.Ink);
        }
        var skull = new Canvas(18, 16);
        skull.Grid(0, 0, SkullGrid, new Dictionary<char, Rgba> { ['b'] = Pal.Slate2, ['B'] = Pal.White, ['k'] = Pal.Ink });
        var big = skull.Scale(2);
        // The jaw hangs 2 pixels lower in frames 1 and 2. At 0 the two halves meet exactly, since
        // the upper one ends at cy - 20 + 24 = cy + 4.
        int jaw = f is 1 or 2 ? 2 : 0;
        var top = big.Crop(0, 0, 36, 24);
        var bottom = big.Crop(0, 24, 36, 8);
        var layer = new Canvas(s, s);
        layer.Draw(top, cx - 18, cy - 20);
        layer.Draw(bottom, cx - 18, cy + 4 + jaw);
        // Eyes glow red once it has appeared.
        if (f >= 3)
            foreach (int ex in new[] { cx - 10, cx + 8 })
            {
                layer.FillRect(ex, cy - 6, 3, 3, f == 4 ? Pal.Orange : Pal.Red2);
                layer[ex, cy - 6] = Pal.Pink;
            }
        // Outlined after the halves and eyes are in place, and apart from the swords, which get
        // their ink while being shaded.
        layer.Outline(Pal.Ink);
        c.Draw(layer, 0, 0);
        // Fading comes last, so the swords and the skull reach the same alpha of 110. Clear pixels
        // are skipped, or the empty background would gain a tint.
        if (f == 0)
            for (int i = 0; i < c.Pixels.Length; i++) if (!c.Pixels[i].IsClear) c.Pixels[i] = c.Pixels[i].WithAlpha(110);
        return c;
    }

    private static Canvas Rebirth(int f)
    {
        int s = ScreenS, cx = s / 2, cy = s / 2 + 4;
        var c = new Canvas(s, s);
        // Rays turning slowly.
        for (int k = 0; k < 12; k++)
        {
            float ang = k * 30 + f * 3.75f;
            var d = Figure.Dir(ang);
            // Even rays end 34 pixels from the centre and odd ones at 42, starting from 14, so the
            // body covers no ray's tip.
            var ray = new Mask(s, s).Taper(cx + d.X * 14, cy + d.Y * 14, cx + d.X * (34 + (k % 2) * 8), cy + d.Y * (34 + (k % 2) * 8), 2.4f, 0.6f);
            c.FillMask(ray, (k % 2 == 0 ? Pal.Gold2 : Pal.Cream).WithAlpha(200));
        }
        // Wings of a rising flame bird.
        foreach (int dir in new[] { -1, 1 })
        {
            // One full beat over the eight frames: 0 at the start, +3 at frame 2 and -3 at frame
            // 6, so the last frame leads back into the first. Only the outer points of the wing
            // use it, and the root stays on the body.
            float lift = MathF.Sin(f / 8f * 2 * MathF.PI) * 3;
            var wing = new Mask(s, s).Polygon((cx, cy - 2), (cx + 30 * dir, cy - 16 - lift), (cx + 26 * dir, cy - 8 - lift), (cx + 32 * dir, cy - 6 - lift), (cx + 22 * dir, cy), (cx + 26 * dir, cy + 4), (cx + 6 * dir, cy + 6));
            c.Shade(wing, new Ramp(Pal.Red1, Pal.Red2, Pal.Orange, Pal.Gold2), Pal.Ink);
        }
        var body = new Mask(s, s).Ellipse(cx, cy, 6, 9).Union(new Mask(s, s).Disc(cx, cy - 11, 4.5f));
        c.Shade(body, new Ramp(Pal.Red1, Pal.Orange, Pal.Gold2, Pal.Cream), Pal.Ink);
        c.Shade(new Mask(s, s).Polygon((cx - 5, cy + 8), (cx + 5, cy + 8), (cx, cy + 22)), new Ramp(Pal.Red0, Pal.Red1, Pal.Red2, Pal.Orange), Pal.Ink);
        c[cx + 1, cy - 12] = Pal.Ink;
        // A ring 2 pixels wide, painted last so that it crosses the longer rays.
        var ring = new Mask(s, s).Disc(cx, cy, 40).Subtract(new Mask(s, s).Disc(cx, cy, 38));
        // Alpha climbs through 120, 150, 180 and 210 and then starts over, twice per cycle; the
        // peak still fits in a byte.
        c.FillMask(ring, Pal.Gold1.WithAlpha((byte)(120 + (f % 4) * 30)));
        if (f % 2 == 0) Effects.Twinkle(c, cx - 20 + f * 4, cy - 26 + f, true);
        return c;
    }

    private static Canvas QuestMarker(int f)
    {
        int s = ScreenS, cx = s / 2;
        var c = new Canvas(s, s);
        // One height offset per frame, negative being up. Its six entries must match the number of
        // frames requested in Screens.
        int[] bob = [0, -1, -3, -4, -3, -1];
        int cy = s / 2 + bob[f];
        var gem = new Mask(s, s).Polygon((cx, cy - 14), (cx + 9, cy - 4), (cx, cy + 12), (cx - 9, cy - 4));
        c.Shade(gem, Ramp.Gold, Pal.Ink);
        c.Line(cx, cy - 13, cx - 8, cy - 4, Pal.Cream);
        c.FillRect(cx - 1, cy - 8, 3, 9, Pal.Brown0);
        c.FillRect(cx - 1, cy + 3, 3, 3, Pal.Brown0);
        c.Outline(Pal.Ink);
        // The shadow stays at a fixed row and narrows as the gem rises: half-widths run 6, 5, 3,
        // 2, 3, 5. It is drawn after the outline so that it gets no ink edge.
        int sw = 6 + bob[f];
        c.HLine(cx - sw, cx + sw, s / 2 + 20, Pal.Ink.WithAlpha(90));
        return c;
    }

    private static Canvas TalkBubble(int f)
    {
        int s = ScreenS, cx = s / 2, cy = s / 2;
        var c = new Canvas(s, s);
        var m = new Mask(s, s).Ellipse(cx, cy - 4, 16, 11).Union(new Mask(s, s).Polygon((cx - 8, cy + 4), (cx - 12, cy + 16), (cx + 2, cy + 6)));
        c.Shade(m, new Ramp(Pal.Slate2, Pal.Slate3, Pal.White, Pal.White), null);
        for (int k = 0; k < 3; k++)
        {
            // Lifts one dot per frame by 2 pixels, left to right, and rests in frame 3. Without
            // the f < 3 test, 3 % 3 = 0 would raise the first dot again.
            bool up = k == f % 3 && f < 3;
            c.FillRect(cx - 9 + k * 7, cy - 6 - (up ? 2 : 0), 4, 4, Pal.Blue1);
        }
        c.Outline(Pal.Ink);
        return c;
    }
}
