/*
 * Paints one area's pixel art in code, as two atlases and four 640x360 backdrops. Build runs the
 * Pieces table through Tile twice, with Cliff and then Brick as the colour callback, and adds
 * ledges and decorations; BuildProps adds the lantern and lamp frames. Backdrops draws its four
 * canvases in turn: Wave shapes the horizons, Ladder and Dither do the blends. Nothing here keeps
 * changing state, and the noise depends on coordinates and constant seeds, so the methods can be
 * called in any order.
 */
using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>
/// The climb to the great lantern: a tile sheet (20x20, pivot top-left) of frost-rimmed cliff rock, old
/// lantern-tower masonry and bracket ledges; the great lantern and the valley's lamps as props; and four
/// dusk backdrops, the valley far below with the lights of the places already passed.
/// </summary>
public static class Summit
{
    /// <summary>
    /// Several drawings use literal coordinates laid out for 20 pixels, such as the crack's twenty
    /// offsets, the chain's pitch of 5 and the brick courses of 10 rows, so this cannot be changed
    /// on its own.
    /// </summary>
    public const int T = 20;

    /// <summary>
    /// The sides of a tile that face open air. Tile draws its border, corner cuts and shading on
    /// these sides and lets the fill run to the edge on the others.
    /// </summary>
    [Flags]
    private enum Open { None = 0, N = 1, S = 2, W = 4, E = 8 }

    /// <summary>
    /// The table covers the 16 combinations of the four sides once each, so any neighbour layout
    /// has a piece. The name becomes the second half of the atlas tag.
    /// </summary>
    private static readonly (string Name, Open Flags)[] Pieces =
    [
        ("top_left", Open.N | Open.W), ("top", Open.N), ("top_right", Open.N | Open.E),
        ("left", Open.W), ("inner", Open.None), ("right", Open.E),
        ("bottom_left", Open.S | Open.W), ("bottom", Open.S), ("bottom_right", Open.S | Open.E),
        ("thin_left", Open.N | Open.S | Open.W), ("thin", Open.N | Open.S), ("thin_right", Open.N | Open.S | Open.E),
        ("column_top", Open.N | Open.W | Open.E), ("column", Open.W | Open.E), ("column_bottom", Open.S | Open.W | Open.E),
        ("single", Open.N | Open.S | Open.W | Open.E),
    ];

    /// <summary>The footstep surface of a tile of this sheet, or null for scenery.</summary>
    public static string? Surface(string tag) => tag.Split('_')[0] switch
    {
        "cliff" or "brick" => "Rock",
        "ledge" => "Wood",
        _ => null,
    };

    /// <summary>
    /// Picks the colour of one pixel. depth counts rows down from an open top edge, and is -1 when
    /// the top is closed; Tile has already inked row 0, so a fill sees 1 or more, or -1.
    /// </summary>
    private delegate Rgba Fill(int x, int y, int depth);

    public static Atlas Build()
    {
        var a = new Atlas("summit", T, T, 0, 0);
        // The part of a tag before its first underscore is what Surface looks up, so these
        // prefixes decide the footstep: "cliff_top" gives "Rock", "deco_chain" gives null.
        foreach (var (piece, flags) in Pieces) a.Add("cliff_" + piece, Tile(flags, Cliff));
        foreach (var (piece, flags) in Pieces) a.Add("brick_" + piece, Tile(flags, Brick));
        a.Add("ledge_left", Ledge(true, false));
        a.Add("ledge", Ledge(false, false));
        a.Add("ledge_right", Ledge(false, true));
        a.Add("deco_chain", Chain());
        a.Add("deco_window", Window());
        a.Add("deco_crack", Crack());
        a.Add("deco_icicles", Icicles());
        a.Add("deco_banner", Banner());
        return a;
    }

    /// <summary>Props (pivot bottom centre): the great lantern dark and lit, a valley lamp dark and lit.</summary>
    public static Atlas BuildProps()
    {
        var a = new Atlas("summit_props", 72, 112, 36, 112);
        // Frame -1 selects the unlit drawing. The lit frames must stay within 0 to 3, because
        // GreatLantern indexes four-entry arrays with them.
        a.Add("great_lantern_dark", GreatLantern(-1));
        a.Add("great_lantern_lit", Enumerable.Range(0, 4).Select(i => (GreatLantern(i), 140)));
        a.Add("valley_lamp_dark", ValleyLamp(-1));
        a.Add("valley_lamp_lit", Enumerable.Range(0, 4).Select(i => (ValleyLamp(i), 160)));
        return a;
    }

    // ------------------------------------------------------------------ tiles

    private static Canvas Tile(Open o, Fill fill)
    {
        var c = new Canvas(T, T);
        bool n = o.HasFlag(Open.N), s = o.HasFlag(Open.S), w = o.HasFlag(Open.W), e = o.HasFlag(Open.E);
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
            {
                // Distance in pixels to each open side. A closed side gets 99, more than any
                // distance inside the tile, so it never wins the Min below nor matches a rim test.
                int top = n ? y : 99, left = w ? x : 99, right = e ? T - 1 - x : 99, bottom = s ? T - 1 - y : 99;
                // Rounds a corner where two open sides meet by leaving three pixels clear. At the
                // top left these are (0,0), (1,0) and (0,1), while (1,1) has a sum of 2 and is
                // kept.
                if ((n && w && top + left < 2) || (n && e && top + right < 2) || (s && w && bottom + left < 2) || (s && e && bottom + right < 2)) continue;
                int edge = Math.Min(Math.Min(top, bottom), Math.Min(left, right));
                if (edge == 0) { c[x, y] = Pal.Ink; continue; }
                var col = fill(x, y, n ? top : -1);
                // Light comes from the left: the first column inside an open left side goes one
                // step up the Stone ramp, and two pixels inside an open right or bottom side go
                // one step down. White is exempt so the frost rim stays even.
                if (left == 1 && col != Pal.White) col = Lighter(col);
                else if ((right is >= 1 and <= 2 || bottom is >= 1 and <= 2) && col != Pal.White) col = Darker(col);
                c[x, y] = col;
            }
        return c;
    }

    /// <summary>
    /// Ordered dark to light, since Lighter and Darker move one index along it and stop at the
    /// ends. A colour outside the ramp, such as the purple patches, comes back unchanged.
    /// </summary>
    private static readonly Rgba[] Stone = [Pal.Ink, Pal.Slate0, Pal.Slate1, Pal.Slate2, Pal.Slate3];

    private static Rgba Lighter(Rgba c) { int i = Array.IndexOf(Stone, c); return i >= 0 ? Stone[Math.Min(i + 1, Stone.Length - 1)] : c; }
    private static Rgba Darker(Rgba c) { int i = Array.IndexOf(Stone, c); return i >= 0 ? Stone[Math.Max(i - 1, 0)] : c; }

    // Cold cliff rock: slanted strata, a frost rim on top.
    private static Rgba Cliff(int x, int y, int depth)
    {
        // Row 1 is solid white; row 2 lets some columns drop to Slate3, which makes the frost's
        // lower edge ragged. The hash takes x alone, so the choice is made per column.
        if (depth is 1 or 2) return Rng.Hash01(x, 1, 0x5E1u) < 0.3f && depth == 2 ? Pal.Slate3 : Pal.White;
        if (depth == 3) return Rng.Hash01(x, 3, 0x5E2u) < 0.5f ? Pal.Slate3 : Pal.Slate2;
        // Adding x / 3 tilts the strata: the dark band 0 lies at y = 9 for x = 0 to 2 and at y = 8
        // for x = 3 to 5.
        int band = (y + x / 3) % 9;
        if (band == 0) return Pal.Slate0;
        float h = Rng.Hash01(x, y, 0x5E3u);
        if (h < 0.06f) return Pal.Slate2;
        if (h > 0.95f) return Pal.Slate0;
        return band < 4 ? Pal.Slate1 : (Rng.Hash01(x / 3, y / 3, 0x5E4u) < 0.3f ? Pal.Purple0 : Pal.Slate1);
    }

    // Dressed blocks of the old lantern tower: two courses a tile, joints offset.
    private static Rgba Brick(int x, int y, int depth)
    {
        if (depth == 1) return Pal.Slate3;
        // Blocks are 14 wide and 10 high including their joints. The second course is shifted by
        // 7, half a block, so its upright joint falls at x = 6 where the first course has it at x
        // = 13.
        int row = y / 10, off = row % 2 == 0 ? 0 : 7;
        int bx = (x + off) % 14, by = y % 10;
        if (by == 9 || bx == 13) return Pal.Ink;
        if (by == 0 || bx == 0) return Pal.Slate2;
        // Hashes the block's index instead of the pixel, so a whole block takes one colour.
        float h = Rng.Hash01((x + off) / 14, row, 0xB1Cu);
        return h < 0.25f ? Pal.Purple1 : h < 0.7f ? Pal.Slate1 : Pal.Slate0;
    }

    /// <summary>
    /// An end piece pulls its board in by one pixel on that side, while the middle piece runs the
    /// full width to join its neighbours.
    /// </summary>
    private static Canvas Ledge(bool leftEnd, bool rightEnd)
    {
        var c = new Canvas(T, T);
        var board = new Mask(T, T).Rect(leftEnd ? 1 : 0, 0, T - (leftEnd ? 1 : 0) - (rightEnd ? 1 : 0), 6);
        c.Shade(board, Ramp.Wood, null);
        c.HLine(0, T - 1, 0, Pal.Tan);
        // Iron brackets under the board.
        foreach (int bx in new[] { 4, 14 })
        {
            c.Line(bx, 6, bx + 3, 12, Pal.Slate1);
            c.Line(bx + 1, 6, bx + 4, 12, Pal.Slate0);
        }
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Chain()
    {
        var c = new Canvas(T, T);
        // A link is 4 pixels high at a pitch of 5. Four pitches make exactly 20, so the links keep
        // their rhythm from one stacked tile to the next.
        for (int y = 0; y < T; y += 5)
        {
            c.RectOutline(8, y, 4, 4, Pal.Slate2);
            c[9, y + 1] = Pal.Slate3;
        }
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Window()
    {
        var c = new Canvas(T, T);
        var arch = new Mask(T, T).Rect(6, 8, 8, 11).Union(new Mask(T, T).Disc(9.5f, 8, 4));
        c.FillMask(arch, Pal.Gold1);
        c.FillMask(new Mask(T, T).Rect(8, 9, 4, 9), Pal.Gold2);
        c.VLine(10, 5, 18, Pal.Ink);
        c.HLine(6, 13, 12, Pal.Ink);
        c.Outline(Pal.Ink);
        return c;
    }

    // The hint of the secret: a crack and a chipped block where the wall is hollow.
    private static Canvas Crack()
    {
        var c = new Canvas(T, T);
        // The crack's column for each row, indexed by y. Values stay between 8 and 12, so the
        // pixels drawn one to either side remain inside the tile. The first and last entries are
        // unused, as the loop skips those rows.
        int[] path = [9, 10, 10, 9, 8, 8, 9, 11, 12, 12, 11, 10, 10, 9, 9, 10, 11, 11, 10, 10];
        for (int y = 1; y < T - 1; y++)
        {
            c[path[y], y] = Pal.Ink;
            if (y % 4 == 0) c[path[y] + 1, y] = Pal.Ink;
            c[path[y] - 1, y] = Pal.Slate2;
        }
        return c;
    }

    private static Canvas Icicles()
    {
        var c = new Canvas(T, T);
        int[] len = [5, 9, 3, 7, 11, 4];
        for (int i = 0; i < len.Length; i++)
        {
            int x = 1 + i * 3;
            // The upper half is white and the rest sky blue, with the half rounded down: a length
            // of 5 gives 2 white and 3 blue.
            for (int y = 0; y < len[i]; y++) c[x, y] = y < len[i] / 2 ? Pal.White : Pal.Sky;
            c[x + 1, 0] = Pal.Slate3;
        }
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Banner()
    {
        var c = new Canvas(T, T);
        var cloth = new Mask(T, T).Polygon((5, 1), (15, 1), (15, 17), (10, 13), (5, 17));
        c.Shade(cloth, Ramp.Cloth, null);
        c.FillRect(9, 4, 3, 5, Pal.Gold2);
        c.HLine(3, 17, 0, Pal.Brown1);
        c.Outline(Pal.Ink);
        return c;
    }

    // ------------------------------------------------------------------ props

    /// <summary>The great lantern on its plinth: frame -1 cold, 0-3 burning.</summary>
    private static Canvas GreatLantern(int f)
    {
        var c = new Canvas(72, 112);
        const int cx = 36;
        // Plinth.
        c.Shade(new Mask(72, 112).Rect(12, 96, 48, 16), Ramp.Stone, null);
        c.Shade(new Mask(72, 112).Rect(18, 88, 36, 9), Ramp.Stone, Pal.Ink);
        // Cage: a tall hexagon of iron with glass between the bars.
        var glass = new Mask(72, 112).Polygon((cx - 16, 36), (cx + 16, 36), (cx + 20, 52), (cx + 16, 84), (cx - 16, 84), (cx - 20, 52));
        if (f < 0)
        {
            c.FillMask(glass, Pal.Slate0);
            c.FillMask(new Mask(72, 112).Ellipse(cx - 6, 50, 4, 10), Pal.Slate1);
        }
        else
        {
            c.FillMask(glass, Pal.Gold1);
            c.FillMask(new Mask(72, 112).Ellipse(cx, 62, 13, 18), Pal.Gold2);
            // Per-frame sideways shift and extra height of the flame. The height is taken from the
            // centre and added to the radius, so the foot stays put: frame 0 has 66 + 12 = 78,
            // frame 3 has 63 + 15 = 78.
            int[] sway = [0, 1, 0, -1];
            int[] tall = [0, 2, 1, 3];
            c.FillMask(new Mask(72, 112).Ellipse(cx + sway[f], 66 - tall[f], 7, 12 + tall[f]), Pal.Cream);
            c.FillMask(new Mask(72, 112).Ellipse(cx + sway[f], 72, 4, 7), Pal.White);
        }
        // The bars go over the glass and flame, so the fire reads as being inside the cage.
        foreach (int bx in new[] { cx - 16, cx - 5, cx + 5, cx + 16 }) c.VLine(bx, 36, 84, Pal.Ink);
        c.HLine(cx - 20, cx + 20, 52, Pal.Ink);
        c.Shade(new Mask(72, 112).Rect(cx - 20, 84, 41, 5), Ramp.Steel.Darker(), null);
        // Roof and ring.
        c.Shade(new Mask(72, 112).Polygon((cx - 22, 36), (cx, 16), (cx + 22, 36)), Ramp.Steel.Darker(), null);
        c.RectOutline(cx - 4, 6, 9, 9, Pal.Slate2);
        c.Outline(Pal.Ink);
        if (f >= 0)
        {
            // A soft halo: every other pixel around the cage, so the sheet keeps to the palette.
            for (int y = 10; y < 100; y++)
                for (int x = 0; x < 72; x++)
                {
                    // Weighting the vertical part by 0.6 stretches the halo into an upright oval,
                    // to match the tall cage.
                    float d = MathF.Sqrt((x - cx) * (x - cx) + (y - 60) * (y - 60) * 0.6f);
                    // Skipping painted pixels keeps the glow behind the lantern and its outline.
                    // The outer reach alternates between 34 and 35 from frame to frame, which
                    // makes the light flicker.
                    if (!c[x, y].IsClear || d > 34 + (f % 2)) continue;
                    if ((x + y) % 2 == 0 && d > 26) c[x, y] = Pal.Gold2 with { A = 90 };
                    else if (d <= 26) c[x, y] = Pal.Cream with { A = 70 };
                }
        }
        return c;
    }

    private static Canvas ValleyLamp(int f)
    {
        var c = new Canvas(72, 112);
        const int cx = 36, cy = 104;
        if (f < 0)
        {
            c.FillMask(new Mask(72, 112).Disc(cx, cy, 2.5f), Pal.Slate0);
            c.Outline(Pal.Ink);
            return c;
        }
        // The radius alternates between 7 and 8 to make the glow pulse.
        float r = 7 + (f % 2);
        // The box reaches only 7 rows down because cy + 7 = 111 is the canvas's last row. That
        // still holds the largest glow, since d must be below 8.
        for (int y = cy - 9; y <= cy + 7; y++)
            for (int x = cx - 9; x <= cx + 9; x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                // White core, cream ring, then a fading gold glow. Its alpha runs from 107 at d =
                // 3.5 to just above 40 near d = 8, so the byte cast cannot wrap.
                if (d < 2) c[x, y] = Pal.White;
                else if (d < 3.5f) c[x, y] = Pal.Cream;
                else if (d < r) c[x, y] = Pal.Gold2 with { A = (byte)(160 - d * 15) };
            }
        return c;
    }

    // ------------------------------------------------------------------ backdrops

    public const int W = 640, H = 360;

    /// <summary>
    /// Ordered-dither matrix holding 0 to 15 once each. Dither turns an entry into a threshold
    /// between 0.03 and 0.97, repeating every 4 pixels both ways.
    /// </summary>
    private static readonly int[,] Bayer = { { 0, 8, 2, 10 }, { 12, 4, 14, 6 }, { 3, 11, 1, 9 }, { 15, 7, 13, 5 } };
    private static float Dither(int x, int y) => (Bayer[y & 3, x & 3] + 0.5f) / 16f;

    /// <summary>
    /// Picks a gradient colour for t from 0 to 1 by dithering between two neighbouring steps. With
    /// five steps, t = 0.3 gives f = 1.2, so 3 pixels in 16 take steps[2] and the others steps[1].
    /// Values outside the range are clamped, and from t = 1 on the last step is solid.
    /// </summary>
    private static Rgba Ladder(Rgba[] steps, float t, int x, int y)
    {
        float f = Math.Clamp(t, 0, 0.9999f) * (steps.Length - 1);
        int i = (int)f;
        return f - i > Dither(x, y) ? steps[Math.Min(i + 1, steps.Length - 1)] : steps[i];
    }

    /// <summary>
    /// Sums sine waves that make K whole cycles over W pixels. K must be a whole number, as that is
    /// what makes the curve meet itself at the left and right edges. The result stays within plus
    /// or minus the sum of the A values.
    /// </summary>
    private static float Wave(float x, (int K, float A, float Phase)[] terms)
    {
        float v = 0;
        foreach (var (k, a, ph) in terms) v += a * MathF.Sin(2 * MathF.PI * k * x / W + ph);
        return v;
    }

    /// <summary>
    /// An iterator: a canvas is painted when the caller reaches it, and enumerating again paints it
    /// anew.
    /// </summary>
    public static IEnumerable<(string, Canvas)> Backdrops()
    {
        yield return ("bg_summit_sky", Sky());
        yield return ("bg_summit_valley", Valley());
        yield return ("bg_summit_mist", Mist());
        yield return ("bg_summit_crags", Crags());
    }

    // Dusk going to night: deep blue above, a last purple glow low down, stars.
    private static Canvas Sky()
    {
        var c = new Canvas(W, H);
        Rgba[] ladder = [Pal.Ink, Pal.Blue0, Pal.Purple0, Pal.Purple1, Pal.Pink];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                c[x, y] = Ladder(ladder, MathF.Pow(y / (float)(H - 1), 1.6f), x, y);
        var rng = new Rng(0x57A2u);
        for (int k = 0; k < 90; k++)
        {
            int x = rng.Range(0, W), y = rng.Range(0, 200);
            c[x, y] = k % 7 == 0 ? Pal.Cream : Pal.Slate3;
            // One star in eleven gets a four-armed sparkle. The side arms wrap around the width,
            // and the upper arm is dropped on row 0.
            if (k % 11 == 0) { c[(x + 1) % W, y] = Pal.Slate2; c[(x + W - 1) % W, y] = Pal.Slate2; c[x, y + 1] = Pal.Slate2; if (y > 0) c[x, y - 1] = Pal.Slate2; }
        }
        // A thin moon.
        var moon = new Mask(W, H).Disc(150, 70, 14);
        // The bite is tested instead of painted, so the sky and stars already drawn remain visible
        // in the dark part of the crescent.
        var bite = new Mask(W, H).Disc(157, 66, 13);
        for (int y = 50; y < 90; y++)
            for (int x = 130; x < 170; x++)
                if (moon[x, y] && !bite[x, y]) c[x, y] = Pal.Cream;
        return c;
    }

    /// <summary>
    /// The valley far below: a dark floor of fields and woods along a river, with the warm lights of the
    /// seven places on the way here, from the village in the west to the gate in the east.
    /// </summary>
    private static Canvas Valley()
    {
        var c = new Canvas(W, H);
        (int, float, float)[] far = [(1, 10, 0.4f), (2, 8, 2.1f), (5, 4, 1.0f), (9, 2, 3.3f)];
        (int, float, float)[] near = [(1, 12, 3.0f), (3, 7, 0.9f), (6, 3, 2.2f)];
        for (int x = 0; x < W; x++)
        {
            // The layers are painted back to front and overlap on purpose. The ridge lies between
            // 126 and 174, the floor between 208 and 252 and the river between 266 and 304, so
            // they never cross. Larger waves would need these ranges checked again.
            int ridge = (int)(150 - Wave(x, far));
            for (int y = ridge; y < H; y++)
                c[x, y] = y == ridge ? Pal.Purple1 : Ladder([Pal.Purple0, Pal.Blue0, Pal.Ink], (y - ridge) / 200f, x, y);
            int floor = (int)(230 - Wave(x, near));
            for (int y = floor; y < H; y++)
                c[x, y] = y == floor ? Pal.Slate0 : (Rng.Hash01(x / 4, y / 3, 0xFA1u) < 0.2f ? Pal.Green0 : Pal.Blue0);
            // The river: a pale winding band catching the last light.
            float rv = 285 + Wave(x, [(2, 14, 0.7f), (5, 5, 2.0f)]);
            for (int y = (int)rv; y < rv + 4; y++) c[x, y] = y == (int)rv ? Pal.Slate2 : Pal.Slate1;
        }
        // The lights of the places passed, in a small cluster each.
        int[] placeX = [40, 130, 215, 300, 385, 470, 560];
        for (int i = 0; i < placeX.Length; i++)
        {
            int px = placeX[i];
            // Follows the floor's curve at 0.6 of its height, with a stagger of 0, 6 or 12 pixels.
            // The base of 250 keeps the clusters below the floor's edge, even where the curve
            // dips.
            int py = (int)(250 - Wave(px, near) * 0.6f) + (i % 3) * 6;
            var rng = new Rng(0x1A0u + (uint)i);
            for (int k = 0; k < 5; k++)
            {
                int lx = px + rng.Range(-9, 10), ly = py + rng.Range(-4, 5);
                c[lx, ly] = Pal.Cream;
                c[lx + 1, ly] = Pal.Gold2;
                if (k == 0) { c[lx, ly - 1] = Pal.Gold1; c[lx - 1, ly] = Pal.Gold1; c[lx, ly + 1] = Pal.Gold1; }
            }
        }
        // Clear above the ridge so the sky shows through.
        return c;
    }

    private static Canvas Mist()
    {
        var c = new Canvas(W, H);
        for (int x = 0; x < W; x++)
        {
            // Subtracting the wave means a positive value raises the mist, because y grows
            // downwards.
            float top = 250 - Wave(x, [(2, 10, 0.2f), (3, 8, 1.9f), (7, 4, 0.6f), (13, 2, 2.8f)]);
            for (int y = (int)top; y < H; y++)
            {
                float d = y - top;
                // The crest is one or two rows thick, depending on the fraction lost when top is
                // cut to a whole row. Below it the lighter tone thins out by dithering: about 9
                // rows are solid, and at d = 20 it holds 11 pixels in 16.
                if (d < 1) c[x, y] = Pal.Slate3 with { A = 200 };
                else if (d < 40 && (d / 40f) < Dither(x, y) + 0.2f) c[x, y] = Pal.Slate2 with { A = 150 };
                else c[x, y] = Pal.Slate1 with { A = 130 };
            }
        }
        return c;
    }

    // Near crags: dark spires with frost on their upward faces, framing the climb.
    private static Canvas Crags()
    {
        var c = new Canvas(W, H);
        (int, float, float)[] t = [(1, 30, 1.2f), (3, 22, 0.3f), (4, 18, 2.6f), (9, 10, 1.4f), (17, 5, 0.1f)];
        for (int x = 0; x < W; x++)
        {
            // The absolute value folds a six-cycle wave into twelve rounded humps with sharp
            // notches between them, adding up to 40 pixels of height.
            float top = 200 - Wave(x, t) - MathF.Abs(Wave(x, [(6, 40, 0.8f)]));
            // Positive where the ground climbs to the right, which is where the frost goes. The
            // folded wave is left out, so the frost follows the broad shape alone.
            float slope = Wave(x + 1, t) - Wave(x - 1, t);
            for (int y = (int)top; y < H; y++)
            {
                float d = y - top;
                Rgba col = d < 1 ? Pal.Ink : d < 4 && slope > 0 ? Pal.Slate3 : d < 4 ? Pal.Slate1 : Rng.Hash01(x / 2, y / 5, 0xC4Au) < 0.1f ? Pal.Slate0 : Pal.Plum;
                c[x, y] = col;
            }
        }
        return c;
    }
}
