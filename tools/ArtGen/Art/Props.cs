/*
 * Draws the scenery sprites in code and packs them under string keys into one atlas. Build asks a
 * drawing method for a picture per frame number, and that number is a method's only input, so the
 * lookup tables inside must cover the range Build passes. A drawing method starts from an empty
 * canvas, shades masks from back to front and then inks the outline. Light, shadows and loose
 * flecks that should have no ink edge go on after the outline, so the order of these steps
 * matters.
 */
using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>
/// Props (40x40, pivot at the bottom centre): the chest, the heart, foliage with its rustle,
/// the guide sign and arrow, lamps and the furniture of the interiors.
/// </summary>
public static class Props
{
    public const int S = 40;
    /// <summary>
    /// Gy is 40, one past the last row (39), so a rectangle that starts at Gy - h with height h
    /// ends exactly on the bottom row.
    /// </summary>
    private const int Cx = S / 2, Gy = S;

    public static Atlas Build()
    {
        var a = new Atlas("props", S, S, Cx, Gy);
        a.Add("chest_closed", Chest(0));
        // Frames 1 to 5 fill the gap between the still pictures 0 and 6. Frame 5 already has the
        // lid position of frame 6, so the change to chest_open moves only the twinkles.
        a.Add("chest_opening", Enumerable.Range(1, 5).Select(i => (Chest(i), i == 1 ? 60 : 80)), once: true);
        a.Add("chest_open", Chest(6));
        a.Add("heart", Enumerable.Range(0, 6).Select(i => (Heart(i), 110)));
        a.Add("bush", Bush(0));
        // Frame 6 has zero shake, zero squash and no flying leaves, so the rustle ends on the same
        // picture as the still bush and hands over without a jump.
        a.Add("bush_rustle", Enumerable.Range(1, 6).Select(i => (Bush(i), 60)), once: true);
        a.Add("grass_tuft", Tuft(0));
        // As with the bush, frame 6 has no sway and no flecks, so it matches the still tuft.
        a.Add("grass_rustle", Enumerable.Range(1, 6).Select(i => (Tuft(i), 60)), once: true);
        a.Add("sign_arrow", Sign());
        a.Add("guide_arrow", Enumerable.Range(0, 6).Select(i => (GuideArrow(i), 100)));
        // The lights use four frames because the flame's lean repeats after four and the glow's
        // size after two, so the loop closes cleanly.
        a.Add("lamp_post", Enumerable.Range(0, 4).Select(i => (LampPost(i), 140)));
        a.Add("wall_lamp", Enumerable.Range(0, 4).Select(i => (WallLamp(i), 130)));
        a.Add("hanging_lantern", Enumerable.Range(0, 4).Select(i => (Hanging(i), 150)));
        a.Add("candle", Enumerable.Range(0, 4).Select(i => (Candle(i), 120)));
        a.Add("fireplace", Enumerable.Range(0, 4).Select(i => (Fireplace(i), 110)));
        a.Add("table", Table());
        a.Add("chair", Chair());
        a.Add("stool", Stool());
        a.Add("bed", Bed());
        a.Add("bookshelf", Shelf());
        a.Add("cupboard", Cupboard());
        a.Add("barrel", Barrel());
        a.Add("crate", Crate());
        a.Add("counter", Counter());
        a.Add("pew", Pew());
        a.Add("flower_pot", FlowerPot());
        a.Add("fence", Fence());
        return a;
    }

    /// <summary>
    /// Gives a fresh mask per shape. Mask calls add to the mask they are made on, as Bush relies
    /// on, so a shared one would carry earlier shapes into later shading.
    /// </summary>
    private static Mask M() => new(S, S);

    /// <summary>
    /// Outlines the canvas in place and returns that same canvas, so callers may ignore the result
    /// and keep painting on c, as the lamps do before adding their glow.
    /// </summary>
    private static Canvas Done(Canvas c) { c.Outline(Pal.Ink); return c; }

    /// <summary>Opening: 0 shut, 1 a jolt, 2-5 the lid swinging up with light pouring out, 6 open.</summary>
    private static Canvas Chest(int f)
    {
        var c = new Canvas(S, S);
        // The jolt lifts the top by one row while the bottom stays put, so the body grows from 10
        // to 11 rows instead of leaving the ground.
        int jolt = f == 1 ? -1 : 0;
        // Both x bounds are inclusive: 8 to 31 is 24 pixels, centred on 19.5, which is why the
        // lid's ellipse below is centred on Cx - 0.5.
        int x0 = 8, x1 = 31, top = 24 + jolt, bottom = 38;
        // Body with gold bands.
        c.Shade(M().Rect(x0, top + 5, x1 - x0 + 1, bottom - top - 4), Ramp.Wood, null);
        c.HLine(x0, x1, top + 5, Pal.Brown3);
        for (int y = top + 7; y < bottom; y += 3) c.HLine(x0 + 1, x1 - 1, y, Pal.Brown1);
        c.FillRect(x0 + 2, top + 5, 2, bottom - top - 4, Pal.Gold1);
        c.FillRect(x1 - 3, top + 5, 2, bottom - top - 4, Pal.Gold0);
        // Turns the frame into a lid step: frames 2, 3 and 4 give 1, 2 and 3, and frames 5 and 6
        // both give 4, fully open.
        int lid = f switch { 0 or 1 => 0, 2 => 1, 3 => 2, 4 => 3, _ => 4 };
        if (lid == 0)
        {
            c.Shade(M().Rect(x0, top, x1 - x0 + 1, 6).Union(M().Ellipse(Cx - 0.5f, top + 1, 12, 3)), Ramp.Wood, Pal.Ink);
            c.HLine(x0 + 1, x1 - 1, top + 5, Pal.Ink);
            c.FillRect(x0 + 2, top - 1, 2, 6, Pal.Gold1);
            c.FillRect(x1 - 3, top - 1, 2, 6, Pal.Gold0);
            // Lock plate.
            c.FillRect(Cx - 2, top + 3, 4, 5, Pal.Gold1);
            c[Cx - 1, top + 3] = Pal.Gold2;
            c[Cx - 1, top + 5] = Pal.Ink; c[Cx - 1, top + 6] = Pal.Ink;
        }
        else
        {
            // Glow from inside, then the lid tilted back.
            int glow = lid * 3;
            // The light reaches 3 rows higher per lid step, from 3 rows above the top at step 1 to
            // 12 at step 4.
            for (int y = top - glow; y < top + 5; y++)
                for (int x = x0 + 2; x <= x1 - 2; x++)
                {
                    // Height within the light: 1 at its upper end, close to 0 at the rim. With the
                    // lid at step 4 the lowest row gives 1/17.
                    float t = (top + 5 - y) / (float)(glow + 5);
                    // The hash is compared with the height, so light is dense at the rim and
                    // sparse higher up. It ignores the frame, so the speckles keep their places as
                    // the light grows. Cream alpha falls from about 182 at t = 0.4 to 110 at t =
                    // 1, within a byte's range.
                    if (Rng.Hash01(x, y, 0x6Cu) > t * 0.9f) c[x, y] = t < 0.4f ? Pal.Gold2 : Pal.Cream.WithAlpha((byte)(230 - t * 120));
                }
            // Painted after the light so that the dark opening covers its lowest row and the top
            // row of the body.
            c.FillRect(x0 + 1, top + 4, x1 - x0 - 1, 2, Pal.Brown0);
            // Treasure peeking over the rim.
            for (int k = 0; k < 5; k++) { c[x0 + 4 + k * 4, top + 3] = Pal.Gold2; c[x0 + 5 + k * 4, top + 3] = Pal.Gold1; }
            int lh = 7 - lid;
            // The lower edge stays on the chest while the upper edge moves left and up by one
            // pixel per step, which reads as a hinge. With top at 24, the upper edge goes from row
            // 16 at step 1 to row 13 at step 4.
            var lidM = M().Polygon((x0 - lid, top - lh - lid * 2), (x1 + 1 - lid, top - lh - lid * 2), (x1 + 1, top + 1), (x0, top + 1));
            c.Shade(lidM, Ramp.Wood.Darker(), Pal.Ink);
        }
        c.Outline(Pal.Ink);
        // The two twinkles close in on the middle as f grows, from x 16 and 25 at frame 3 to 19
        // and 22 at frame 6. Their flags are always opposite, so they alternate.
        if (f >= 3) { Effects.Twinkle(c, Cx - 7 + f, top - 8 - f, f % 2 == 0); Effects.Twinkle(c, Cx + 8 - f, top - 4, f % 2 == 1); }
        return c;
    }

    private static Canvas Heart(int f)
    {
        var c = new Canvas(S, S);
        // Negative values lift the heart. The table starts and ends at 0, so the loop rests
        // briefly at the bottom.
        int[] bob = [0, -1, -2, -2, -1, 0];
        int cy = 26 + bob[f];
        float pulse = f == 2 ? 1.08f : 1f;
        // Two discs make the lobes and a triangle the point. The pulse scales offsets and sizes
        // together so the parts stay joined: unscaled, the lobes reach 7.6 pixels from the centre
        // and the triangle 7.4.
        var m = M().Disc(Cx - 3.2f * pulse, cy - 2, 4.4f * pulse).Union(M().Disc(Cx + 3.2f * pulse, cy - 2, 4.4f * pulse))
            .Union(M().Polygon((Cx - 7.4f * pulse, cy - 0.5f), (Cx + 7.4f * pulse, cy - 0.5f), (Cx, cy + 8 * pulse)));
        c.Shade(m, new Ramp(Pal.Red0, Pal.Red1, Pal.Red2, Pal.Pink), null);
        c[Cx - 5, cy - 4] = Pal.White; c[Cx - 4, cy - 5] = Pal.White; c[Cx - 5, cy - 3] = Pal.Pink;
        c.Outline(Pal.Ink);
        // Its shadow on the ground shrinks as it rises.
        int sw = 5 + bob[f];
        c.HLine(Cx - sw, Cx + sw, Gy - 2, Pal.Ink.WithAlpha(90));
        if (f == 3) Effects.Twinkle(c, Cx + 6, cy - 7, true);
        return c;
    }

    private static readonly Ramp Leaves = new(Pal.Green0, Pal.Green1, Pal.Green2, Pal.Green3);

    /// <summary>A round bush; rustle frames squash and shake it and throw a few leaves.</summary>
    private static Canvas Bush(int f)
    {
        var c = new Canvas(S, S);
        // Indexed by frame, 0 to 6. The sideways push changes sign and dies away, which makes the
        // bush settle.
        float[] shake = [0, 2, -2, 1.5f, -1, 0.5f, 0];
        float[] squash = [0, 1.5f, 1, 0.5f, 0.2f, 0, 0];
        float sx = shake[f], sq = squash[f];
        var m = M();
        // The base moves half as far as the lobes above it, so the bush sways from its foot.
        // Squash lowers the centre and shrinks the height by the same amount, which keeps the
        // bottom on Gy: at 1.5 the centre is Gy - 6.25 and the radius 6.25.
        m.Ellipse(Cx + sx * 0.5f, Gy - 7 + sq * 0.5f, 13 + sq, 7 - sq * 0.5f);
        m.Disc(Cx - 6 + sx, Gy - 12 + sq, 6.5f - sq * 0.3f);
        m.Disc(Cx + 5 + sx, Gy - 13 + sq, 7 - sq * 0.3f);
        m.Disc(Cx + sx, Gy - 16 + sq, 6 - sq * 0.3f);
        c.Shade(m, Leaves, null);
        // Leaf clusters: light tufts on the upper-left of each lobe.
        foreach (var (lx, ly) in new[] { (-8, -15), (3, -17), (-2, -20), (9, -12), (-12, -8) })
        {
            // The casts drop the fraction towards zero, so clusters move in whole pixels: a shake
            // of 1.5 moves them by 1 and 0.5 not at all.
            int x = Cx + lx + (int)sx, y = Gy + ly + (int)sq;
            if (m[x, y]) { c[x, y] = Pal.Green3; c[x + 1, y] = Pal.Green3; c[x, y + 1] = Pal.Green2; }
            if (m[x + 2, y + 3]) c[x + 2, y + 3] = Pal.Green1;
        }
        // Berries keep fixed places while the foliage moves, and one is left out when the mask no
        // longer covers its spot.
        foreach (var (bx, by) in new[] { (-5, -6), (6, -7), (0, -10) })
            if (m[Cx + bx, Gy + by]) { c[Cx + bx, Gy + by] = Pal.Red2; c[Cx + bx + 1, Gy + by] = Pal.Red1; }
        c.Outline(Pal.Ink);
        if (f > 0)
        {
            // Restarting from the same seed in each frame gives a leaf the same angle and spread
            // throughout, so it follows one path. Adding or reordering the draws below would
            // change the paths of later leaves.
            var rng = new Rng(0xBB5u);
            for (int k = 0; k < 5; k++)
            {
                // Angles from 90 to 270 point right, up and left in Figure.Dir's terms, so the
                // leaves burst from the upper half.
                float ang = rng.Float() * 180 + 90;
                float dist = 6 + f * 2.5f + rng.Float() * 4;
                var d = Figure.Dir(ang);
                // The squared term acts as gravity: it pulls a leaf down 0.3 pixels in frame 1 but
                // 7.5 in frame 5.
                int x = (int)(Cx + d.X * dist), y = (int)(Gy - 16 + d.Y * dist + f * f * 0.3f);
                if (f < 6) { c[x, y] = Pal.Green3; c[x + 1, y] = Pal.Green2; c[x, y + 1] = Pal.Green1; }
            }
        }
        return c;
    }

    private static Canvas Tuft(int f)
    {
        var c = new Canvas(S, S);
        float[] sway = [0, 4, -3, 2, -1.5f, 0.6f, 0];
        float s = sway[f];
        // Blade positions and heights are paired by index, so the two arrays must keep the same
        // length.
        int[] xs = [-7, -4, -2, 0, 2, 4, 7, -5, 5];
        int[] hs = [7, 11, 9, 13, 10, 12, 8, 5, 6];
        for (int k = 0; k < xs.Length; k++)
        {
            // Blades fan outwards from the middle, and the sway grows with height: at s = 4 the
            // 13-pixel blade shifts about 4.3 pixels and the 5-pixel one about 1.7.
            float lean = xs[k] * 0.35f + s * (hs[k] / 12f);
            var tipX = Cx + xs[k] + lean;
            var m = M().Taper(Cx + xs[k], Gy - 1, tipX, Gy - hs[k], 1.1f, 0.5f);
            c.Shade(m, k % 3 == 0 ? Leaves.Darker() : Leaves, null);
        }
        c.Outline(Pal.Ink);
        if (f > 0 && f < 5)
            for (int k = 0; k < 3; k++) c[Cx - 6 + k * 6 + (int)s, Gy - 14 - f * 2 - k] = Pal.Green3;
        return c;
    }

    private static Canvas Sign()
    {
        var c = new Canvas(S, S);
        c.Shade(M().Rect(Cx - 1, Gy - 22, 3, 22), Ramp.Wood, null);
        // Arrow board pointing right.
        var board = M().Polygon((Cx - 11, Gy - 28), (Cx + 7, Gy - 28), (Cx + 13, Gy - 23), (Cx + 7, Gy - 18), (Cx - 11, Gy - 18));
        // The board and the post share one ramp, so an ink seam is passed here to part them where
        // they overlap.
        c.Shade(board, Ramp.Wood, Pal.Ink);
        c.HLine(Cx - 10, Cx + 6, Gy - 23, Pal.Brown1);
        // Painted arrow.
        c.HLine(Cx - 7, Cx + 4, Gy - 24, Pal.Cream);
        c.HLine(Cx - 7, Cx + 4, Gy - 23, Pal.Cream);
        for (int k = 0; k < 3; k++) { c.VLine(Cx + 4 - k, Gy - 26 + k, Gy - 21 - k, Pal.Cream); }
        c.HLine(Cx - 2, Cx + 2, Gy - 1, Pal.Brown1);
        return Done(c);
    }

    private static Canvas GuideArrow(int f)
    {
        var c = new Canvas(S, S);
        // Moves the arrow up to 3 pixels in the direction it points and back. The last value is 1,
        // so the loop returns to 0 without a repeated frame.
        int[] bob = [0, 1, 2, 3, 2, 1];
        int x = Cx - 6 + bob[f];
        var m = M().Polygon((x - 6, Gy - 25), (x + 3, Gy - 25), (x + 3, Gy - 29), (x + 11, Gy - 21), (x + 3, Gy - 13), (x + 3, Gy - 17), (x - 6, Gy - 17));
        c.Shade(m, Ramp.Gold, null);
        c.HLine(x - 5, x + 2, Gy - 24, Pal.Cream);
        return Done(c);
    }

    private static void Glow(Canvas c, int cx, int cy, float r, int f)
    {
        // Odd frames are one pixel wider, which gives the flicker.
        float rr = r + (f % 2 == 0 ? 0 : 1);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                // Only clear pixels are tinted, so this must run after the object is finished; run
                // before the outline, the halo would count as part of the shape. Alpha fades from
                // 90 at the centre to 0 at the edge: with radius 12 and distance 6 it is 45.
                if (d < rr && c[x, y].IsClear) c[x, y] = Pal.Gold2.WithAlpha((byte)(90 * (1 - d / rr)));
            }
    }

    private static void Flame(Canvas c, int cx, int by, int f, int h = 4)
    {
        int[] lean = [0, 1, 0, -1];
        // The base stays at by and only the tip leans. The modulo lets callers pass frame numbers
        // beyond 3, as the fireplace does, but not negative ones.
        var m = M().Taper(cx, by, cx + lean[f % 4], by - h, 1.5f, 0.5f);
        c.FillMask(m, Pal.Orange);
        // The inner flame leans half as much and ends 2 rows lower, so h must be above 2 for it to
        // point upwards.
        c.FillMask(M().Taper(cx, by, cx + lean[f % 4] * 0.5f, by - h + 2, 0.9f, 0.4f), Pal.Gold2);
        c[cx, by] = Pal.Cream;
    }

    private static Canvas LampPost(int f)
    {
        var c = new Canvas(S, S);
        c.Shade(M().Rect(Cx - 1, Gy - 30, 3, 30), Ramp.Steel.Darker(), null);
        c.Shade(M().Rect(Cx - 3, Gy - 3, 7, 3), Ramp.Steel.Darker(), null);
        // Lantern box.
        c.Shade(M().Rect(Cx - 4, Gy - 38, 9, 9), Ramp.Steel.Darker(), null);
        c.FillRect(Cx - 3, Gy - 37, 7, 7, Pal.Gold1);
        c.FillRect(Cx - 2, Gy - 36, 5, 5, Pal.Gold2);
        Flame(c, Cx, Gy - 32, f, 3);
        // The bar is drawn after the flame so that it passes in front of it.
        c.VLine(Cx, Gy - 37, Gy - 30, Pal.Slate0);
        c.HLine(Cx - 5, Cx + 5, Gy - 39, Pal.Slate1);
        Done(c);
        Glow(c, Cx, Gy - 34, 12, f);
        return c;
    }

    private static Canvas WallLamp(int f)
    {
        var c = new Canvas(S, S);
        c.Shade(M().Rect(Cx - 6, Gy - 20, 4, 3), Ramp.Steel.Darker(), null);
        c.Shade(M().Rect(Cx - 3, Gy - 26, 7, 10), Ramp.Steel.Darker(), null);
        c.FillRect(Cx - 2, Gy - 25, 5, 8, Pal.Gold1);
        Flame(c, Cx, Gy - 19, f, 4);
        Done(c);
        Glow(c, Cx, Gy - 21, 13, f);
        return c;
    }

    private static Canvas Hanging(int f)
    {
        var c = new Canvas(S, S);
        int[] swing = [0, 1, 0, -1];
        int x = Cx + swing[f];
        // The line's upper end stays at the top middle and only the lower end swings. The
        // lantern's parts are all placed from x, so they swing with it.
        c.Line(Cx, 0, x, 14, Pal.Slate1);
        var body = M().Polygon((x - 4, 16), (x + 4, 16), (x + 5, 24), (x - 5, 24));
        c.Shade(body, Ramp.Gold, null);
        c.FillRect(x - 3, 17, 7, 6, Pal.Cream);
        Flame(c, x, 22, f, 3);
        c.HLine(x - 5, x + 5, 15, Pal.Slate1); c.HLine(x - 5, x + 5, 25, Pal.Slate1);
        Done(c);
        Glow(c, x, 20, 14, f);
        return c;
    }

    private static Canvas Candle(int f)
    {
        var c = new Canvas(S, S);
        c.Shade(M().Rect(Cx - 4, Gy - 2, 9, 2), Ramp.Gold, null);
        c.Shade(M().Rect(Cx - 1, Gy - 9, 3, 7), new Ramp(Pal.Tan, Pal.Tan, Pal.Cream, Pal.White), null);
        c[Cx, Gy - 10] = Pal.Ink;
        Done(c);
        // Drawn after the outline, unlike the flames in the lamps, so that the bare flame has no
        // ink edge.
        Flame(c, Cx, Gy - 11, f, 4);
        Glow(c, Cx, Gy - 13, 9, f);
        return c;
    }

    private static Canvas Fireplace(int f)
    {
        var c = new Canvas(S, S);
        var stone = new Ramp(Pal.Slate0, Pal.Slate0, Pal.Slate1, Pal.Slate2);
        c.Shade(M().Rect(3, Gy - 30, 34, 30), stone, null);
        for (int y = Gy - 30; y < Gy; y += 5) c.HLine(3, 36, y, Pal.Slate0);
        // Upright joints are 8 pixels apart and start 4 further right on alternate courses: the
        // course at row 10 starts at x 3, the one at row 15 at x 7.
        for (int y = Gy - 30; y < Gy; y += 5) for (int x = 3 + (y / 5 % 2) * 4; x < 37; x += 8) c.VLine(x, y, y + 4, Pal.Slate0);
        c.Shade(M().Rect(1, Gy - 33, 38, 4), Ramp.Wood, null);
        c.FillRect(10, Gy - 20, 20, 20, Pal.Ink);
        // Set in by one pixel at the sides and top, which leaves the ink below it showing as a
        // border.
        c.FillRect(11, Gy - 19, 18, 19, Pal.Plum);
        // Logs and the fire.
        c.Shade(M().Line(12, Gy - 3, 27, Gy - 4, 1.4f), Ramp.Wood, null);
        int[] hs = [7, 10, 8, 11, 6];
        // Adding k to the frame puts the five flames out of step. The heights move along one place
        // per frame: 7, 10, 8, 11, 6 becomes 10, 8, 11, 6, 7.
        for (int k = 0; k < 5; k++) Flame(c, 13 + k * 3 + (f + k) % 2, Gy - 5, f + k, hs[(k + f) % 5]);
        Done(c);
        Glow(c, 20, Gy - 10, 18, f);
        return c;
    }

    private static Canvas Table()
    {
        var c = new Canvas(S, S);
        c.Shade(M().Rect(4, Gy - 14, 32, 4), Ramp.Wood, null);
        c.HLine(4, 35, Gy - 14, Pal.Tan);
        c.Shade(M().Rect(7, Gy - 10, 3, 10), Ramp.Wood.Darker(), null);
        c.Shade(M().Rect(30, Gy - 10, 3, 10), Ramp.Wood.Darker(), null);
        // A mug and a plate on top.
        c.Shade(M().Rect(10, Gy - 19, 4, 5), Ramp.Wood, null);
        c.FillRect(10, Gy - 19, 4, 1, Pal.Cream);
        c.Shade(M().Ellipse(25, Gy - 15, 5, 1.5f), Ramp.Steel, null);
        c[24, Gy - 17] = Pal.Red2; c[25, Gy - 17] = Pal.Orange;
        return Done(c);
    }

    private static Canvas Chair()
    {
        var c = new Canvas(S, S);
        // The chair is seen from the side, so this one post serves as both the back and the rear
        // leg.
        c.Shade(M().Rect(14, Gy - 24, 3, 24), Ramp.Wood, null);
        c.Shade(M().Rect(14, Gy - 12, 12, 3), Ramp.Wood, null);
        c.Shade(M().Rect(23, Gy - 9, 3, 9), Ramp.Wood.Darker(), null);
        c.Shade(M().Rect(16, Gy - 22, 1, 8), Ramp.Wood.Darker(), null);
        return Done(c);
    }

    private static Canvas Stool()
    {
        var c = new Canvas(S, S);
        c.Shade(M().Rect(13, Gy - 10, 14, 3), Ramp.Wood, null);
        c.Shade(M().Line(15, Gy - 7, 13, Gy - 1, 1), Ramp.Wood.Darker(), null);
        c.Shade(M().Line(25, Gy - 7, 27, Gy - 1, 1), Ramp.Wood.Darker(), null);
        return Done(c);
    }

    private static Canvas Bed()
    {
        var c = new Canvas(S, S);
        c.Shade(M().Rect(1, Gy - 18, 4, 18), Ramp.Wood, null);
        c.Shade(M().Rect(35, Gy - 12, 4, 12), Ramp.Wood, null);
        c.Shade(M().Rect(4, Gy - 10, 32, 6), new Ramp(Pal.Blue0, Pal.Blue0, Pal.Blue1, Pal.Blue2), null);
        c.Shade(M().Rect(5, Gy - 13, 9, 4), new Ramp(Pal.Slate2, Pal.Slate2, Pal.Slate3, Pal.White), null);
        c.Shade(M().Rect(4, Gy - 5, 32, 3), Ramp.Wood.Darker(), null);
        // The folds start at x 16, clear of the pillow, which ends at x 13.
        for (int x = 16; x < 35; x += 4) c.VLine(x, Gy - 9, Gy - 6, Pal.Blue0);
        return Done(c);
    }

    private static Canvas Shelf()
    {
        var c = new Canvas(S, S);
        c.Shade(M().Rect(6, 2, 28, 38), Ramp.Wood.Darker(), null);
        c.FillRect(8, 4, 24, 34, Pal.Plum);
        Rgba[] books = [Pal.Red1, Pal.Blue1, Pal.Green1, Pal.Gold0, Pal.Purple1, Pal.Teal1, Pal.Red2, Pal.Blue2];
        for (int shelf = 0; shelf < 3; shelf++)
        {
            int by = 4 + shelf * 12;
            int x = 9;
            // Starting at 0, 3 and 6 begins the pattern of widths, heights and colours at a
            // different point on each shelf.
            int k = shelf * 3;
            while (x < 31)
            {
                // Widths alternate between 2 and 3. Heights run from 7 to 10, which just fits the
                // 10 rows between by and the board.
                int w = 2 + (k % 2), h = 7 + (k * 5 % 4);
                // Stops before a book would cross x 31 and leave the case's inner space.
                if (x + w > 31) break;
                c.FillRect(x, by + 10 - h, w, h, books[k % books.Length]);
                c.VLine(x, by + 10 - h, by + 9, Pal.Ink.WithAlpha(120));
                c[x + w - 1, by + 10 - h + 1] = Pal.Cream;
                // Leaves a one-pixel gap after books whose k is a multiple of 5. On the first
                // shelf these are books 0 and 5.
                x += w + (k % 5 == 0 ? 1 : 0);
                k++;
            }
            c.Shade(M().Rect(7, by + 10, 26, 2), Ramp.Wood, null);
        }
        return Done(c);
    }

    private static Canvas Cupboard()
    {
        var c = new Canvas(S, S);
        c.Shade(M().Rect(8, 6, 24, 34), Ramp.Wood, null);
        c.Shade(M().Rect(10, 9, 9, 28), Ramp.Wood.Darker(), null);
        c.Shade(M().Rect(21, 9, 9, 28), Ramp.Wood.Darker(), null);
        // The knobs sit on the inner edges of the two doors, mirrored about the middle of the
        // cupboard.
        c[17, 22] = Pal.Gold2; c[22, 22] = Pal.Gold2;
        c.Shade(M().Rect(6, 4, 28, 3), Ramp.Wood, null);
        return Done(c);
    }

    private static Canvas Barrel()
    {
        var c = new Canvas(S, S);
        // Cutting the ends off the ellipse gives a barrel with bulging sides and flat ends. Rows
        // 21 to 37 remain, and the lid ellipse drawn later covers the upper cut.
        var m = M().Ellipse(Cx, Gy - 10, 9, 10).Subtract(M().Rect(0, Gy - 2, S, 2)).Subtract(M().Rect(0, 0, S, Gy - 19));
        c.Shade(m, Ramp.Wood, null);
        for (int x = Cx - 6; x <= Cx + 6; x += 4) c.VLine(x, Gy - 18, Gy - 3, Pal.Brown1);
        c.HLine(Cx - 9, Cx + 8, Gy - 15, Pal.Slate1); c.HLine(Cx - 9, Cx + 8, Gy - 6, Pal.Slate1);
        c.HLine(Cx - 9, Cx + 8, Gy - 14, Pal.Slate0); c.HLine(Cx - 9, Cx + 8, Gy - 5, Pal.Slate0);
        c.Shade(M().Ellipse(Cx, Gy - 19, 7, 1.6f), new Ramp(Pal.Brown1, Pal.Brown1, Pal.Brown2, Pal.Brown3), null);
        return Done(c);
    }

    private static Canvas Crate()
    {
        var c = new Canvas(S, S);
        c.Shade(M().Rect(10, Gy - 20, 20, 20), Ramp.Wood, null);
        c.RectOutline(11, Gy - 19, 18, 18, Pal.Brown3);
        c.Line(12, Gy - 18, 27, Gy - 3, Pal.Brown1); c.Line(12, Gy - 17, 26, Gy - 3, Pal.Brown3);
        for (int y = Gy - 19; y < Gy; y += 6) c.HLine(12, 27, y, Pal.Brown1);
        return Done(c);
    }

    private static Canvas Counter()
    {
        var c = new Canvas(S, S);
        c.Shade(M().Rect(0, Gy - 16, S, 16), Ramp.Wood.Darker(), null);
        // Three rows deep, so it overlaps the first row of the front and leaves no gap. Both span
        // the whole cell, so counters set side by side join up.
        c.Shade(M().Rect(0, Gy - 18, S, 3), Ramp.Wood, null);
        for (int x = 4; x < S; x += 9) c.Shade(M().Rect(x, Gy - 13, 6, 10), Ramp.Wood, null);
        // Bottles on the counter.
        Rgba[] g = [Pal.Green1, Pal.Red1, Pal.Blue1];
        for (int k = 0; k < 3; k++)
        {
            int x = 8 + k * 10;
            // The bottle's body ends on the row above Gy - 18, where the counter top begins.
            c.FillRect(x, Gy - 25, 3, 7, g[k]); c.VLine(x + 1, Gy - 28, Gy - 25, g[k]); c[x, Gy - 24] = Pal.White;
        }
        return Done(c);
    }

    private static Canvas Pew()
    {
        var c = new Canvas(S, S);
        c.Shade(M().Rect(2, Gy - 22, 4, 22), Ramp.Wood, null);
        c.Shade(M().Rect(34, Gy - 22, 4, 22), Ramp.Wood, null);
        // The back and the seat overlap the end posts by one column on each side, so the parts
        // join without a gap.
        c.Shade(M().Rect(5, Gy - 20, 30, 8), Ramp.Wood.Darker(), null);
        c.Shade(M().Rect(5, Gy - 11, 30, 3), Ramp.Wood, null);
        c.HLine(6, 33, Gy - 16, Pal.Brown0);
        return Done(c);
    }

    private static Canvas FlowerPot()
    {
        var c = new Canvas(S, S);
        c.Shade(M().Polygon((Cx - 6, Gy - 9), (Cx + 6, Gy - 9), (Cx + 4, Gy), (Cx - 4, Gy)), new Ramp(Pal.Red0, Pal.Red1, Pal.Brown2, Pal.Brown3), null);
        for (int k = 0; k < 5; k++)
        {
            int x = Cx - 6 + k * 3;
            // The five stems spread from the middle of the rim, and those with odd k end 3 rows
            // higher, which staggers the blooms.
            c.Shade(M().Line(Cx, Gy - 9, x, Gy - 16 - (k % 2) * 3, 0.6f), Leaves, null);
            c.Shade(M().Disc(x, Gy - 17 - (k % 2) * 3, 1.6f), new Ramp(Pal.Red0, Pal.Red1, k % 2 == 0 ? Pal.Pink : Pal.Gold2, Pal.White), null);
        }
        return Done(c);
    }

    private static Canvas Fence()
    {
        var c = new Canvas(S, S);
        for (int x = 2; x < S; x += 9)
            c.Shade(M().Polygon((x, Gy - 17), (x + 2, Gy - 20), (x + 4, Gy - 17), (x + 4, Gy), (x, Gy)), Ramp.Wood, null);
        // The rails come after the pickets so that they lie in front, and they span the full cell
        // so that neighbouring fence pieces connect.
        c.Shade(M().Rect(0, Gy - 14, S, 3), Ramp.Wood.Darker(), null);
        c.Shade(M().Rect(0, Gy - 7, S, 3), Ramp.Wood.Darker(), null);
        return Done(c);
    }
}
