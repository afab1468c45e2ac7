/*
 * Paints the keep's art pixel by pixel: Build gathers the tiles into one atlas, and Backdrops
 * yields four wide strips. The stone and iron painters are handed to StoneAutoTile, while Beams
 * and Decor draw straight onto canvases and add them by name. The backdrop painters share W, H and
 * the helpers Dither, Ladder and Wave, which give ordered dithering, stepped gradients and
 * outlines that repeat across the width. Noise comes from fixed seeds, so changing a seed, or the
 * order of draws from an Rng, changes the picture.
 */
using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>
/// The iron keep: a tile sheet of iron-bound stone, iron plate, back walls, cell bars, the portcullis,
/// banners and battlements, and its four parallax strips (a cold dusk, far peaks, the keep's towers,
/// the near curtain wall).
/// </summary>
public static class Keep
{
    /// <summary>
    /// Many coordinates below are literals fitted to a 20-pixel tile, such as column 19 on the
    /// banner rod, so a new size means redrawing them.
    /// </summary>
    private const int T = StoneAutoTile.T;

    /// <summary>
    /// Matches the second piece of the tag and ignores what follows: "keep_beam_left" gives Wood,
    /// while "keep_wall" or a tag with no underscore gives null.
    /// </summary>
    public static string? Surface(string tag) => tag.Split('_') switch
    {
        [_, "stone", ..] => "Rock",
        [_, "iron", ..] => "Metal",
        [_, "beam", ..] => "Wood",
        _ => null,
    };

    public static Atlas Build()
    {
        var a = new Atlas("keep", T, T, 0, 0);
        StoneAutoTile.AddMaterial(a, "keep_stone", BoundStone, Pal.Slate2, Pal.Slate0);
        StoneAutoTile.AddMaterial(a, "keep_iron", IronPlate, Pal.Slate1, Pal.Ink);
        Beams(a);
        Decor(a);
        return a;
    }

    // Grey ashlar with a riveted iron strap every other course; a pale capstone where it is walked on.
    private static Rgba BoundStone(int x, int y, int depth, uint v)
    {
        // Depths 1 to 4 form the capstone and its shadow line. Any other depth, such as the -1
        // passed for the battlements, falls through to the plain masonry.
        if (depth == 1) return Pal.Slate3;
        if (depth is 2 or 3) return Rng.Hash01(x, depth, 0x4B1u + v) < 0.2f ? Pal.Slate3 : Pal.Slate2;
        if (depth == 4) return Pal.Ink;
        // The strap is tested before the blocks so that it covers their joints. Rivets fall at x
        // 3, 10 and 17, and about 8% of the other pixels rust.
        if (y is 12 or 13)
        {
            if (x % 7 == 3) return y == 12 ? Pal.Slate3 : Pal.Slate1;
            if (Rng.Hash01(x, y, 0x4B2u + v) < 0.08f) return Pal.Brown1;
            return y == 12 ? Pal.Slate0 : Pal.Blue0;
        }
        // Courses are 6 rows high with blocks 12 wide, and odd courses shift by half a block so
        // the upright joints don't line up. At y 7 and x 0 with v 0, row is 1 and bx is 6, the
        // middle of a block. The variant slides the joints by up to 4 pixels.
        int row = y / 6, off = row % 2 == 0 ? 0 : 6;
        int bx = (x + off + (int)(v % 5)) % 12, by = y % 6;
        if (by == 5 || bx == 11) return Pal.Plum;
        if (by == 0 || bx == 0) return Pal.Slate2;
        // One draw serves both tails: about 7% of pixels turn lighter, 6% darker, and the rest
        // keep the base grey.
        float h = Rng.Hash01(x, y, 0x4B3u + v);
        if (h < 0.07f) return Pal.Slate2;
        if (h > 0.94f) return Pal.Slate0;
        return Pal.Slate1;
    }

    // Dark iron plate with rivets and a little rust.
    private static Rgba IronPlate(int x, int y, int depth, uint v)
    {
        if (depth == 1) return Pal.Slate2;
        if (depth == 2) return Pal.Slate1;
        // Plates repeat every 10 pixels, with the seam in the last row and column of each.
        int bx = x % 10, by = y % 10;
        if (bx == 9 || by == 9) return Pal.Ink;
        // Each rivet has its shadow one pixel right and down, so (2, 7) is shaded at (3, 8). Both
        // tests come before the rust, which therefore can't eat into a rivet.
        if ((bx is 2 or 7) && (by is 2 or 7)) return Pal.Slate2;
        if ((bx is 3 or 8) && (by is 3 or 8)) return Pal.Ink;
        if (Rng.Hash01(x, y, 0x1A0u + v) < 0.06f) return Pal.Brown1;
        if (bx == 0 || by == 0) return Pal.Slate1;
        return Pal.Slate0;
    }

    // A wooden gallery beam on iron brackets, for scaffolds along the walls.
    private static void Beams(Atlas a)
    {
        // The flags l and r mark which end is closed. The middle piece has neither, so it can
        // repeat without an ink line at each join.
        foreach (var (name, l, r) in new[] { ("keep_beam_left", true, false), ("keep_beam", false, false), ("keep_beam_right", false, true) })
        {
            var c = new Canvas(T, T);
            for (int y = 0; y < 8; y++)
                for (int x = 0; x < T; x++)
                {
                    if (y == 0 || y == 7 || (l && x == 0) || (r && x == T - 1)) { c[x, y] = Pal.Ink; continue; }
                    // Row 1 is the lit edge and row 6 the shaded one. Between them the grain steps
                    // 3 pixels left per row, for example x 5 at y 2 and x 2 at y 3.
                    c[x, y] = y == 1 ? Pal.Tan : y == 6 ? Pal.Brown0 : (x + y * 3) % 11 == 0 ? Pal.Brown1 : Pal.Brown2;
                }
            for (int x = 2; x < T; x += 8) { c[x, 3] = Pal.Slate2; c[x, 4] = Pal.Slate0; }
            if (l || r)
            {
                // Only end pieces get a bracket, 3 pixels wide with its ink sides, hanging from
                // row 8 to row 15.
                int bx = l ? 3 : T - 4;
                for (int k = 0; k < 8; k++) { c[bx, 8 + k] = Pal.Slate1; c[bx - 1, 8 + k] = Pal.Ink; c[bx + 1, 8 + k] = Pal.Ink; }
            }
            a.Add(name, c);
        }
    }

    private static void Decor(Atlas a)
    {
        // The back wall of yards and halls: dark, so what stands in front reads.
        var wall = new Canvas(T, T);
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
            {
                // Blocks are 20 by 10 and alternate rows shift by 10, so two courses fill a
                // 20-pixel tile and the joints meet when it repeats.
                int row = y / 10, off = row % 2 == 0 ? 0 : 10;
                int bx = (x + off) % 20, by = y % 10;
                Rgba col = Pal.Slate0;
                if (by == 9 || bx == 19) col = Pal.Blue0;
                else if (by == 0 || bx == 0) col = Rng.Hash01(x, y, 0x2E0u) < 0.5f ? Pal.Slate1 : Pal.Slate0;
                else if (Rng.Hash01(x, y, 0x2E1u) < 0.06f) col = Pal.Blue0;
                wall[x, y] = col;
            }
        a.Add("keep_wall", wall);

        // Every wall variant starts from a fresh copy. Drawing on wall itself would carry the band
        // into the slit and window made after it.
        var band = Copy(wall);
        band.HLine(0, T - 1, 8, Pal.Ink); band.HLine(0, T - 1, 9, Pal.Slate1); band.HLine(0, T - 1, 10, Pal.Blue0); band.HLine(0, T - 1, 11, Pal.Ink);
        for (int x = 4; x < T; x += 10) band[x, 9] = Pal.Slate3;
        a.Add("keep_wall_band", band);

        // An arrow slit with the dusk behind it.
        var slit = Copy(wall);
        slit.FillRect(8, 2, 4, 16, Pal.Ink);
        slit.FillRect(9, 3, 2, 14, Pal.Purple1);
        slit.VLine(9, 3, 8, Pal.Pink);
        // The cross arm is laid over the finished upright, so its ink cuts the dusk at rows 9 and
        // 10 before row 9 is reopened.
        slit.FillRect(6, 9, 8, 2, Pal.Ink);
        slit.HLine(7, 12, 9, Pal.Purple1);
        a.Add("keep_wall_slit", slit);

        // A tower window lit from inside.
        var win = Copy(wall);
        var arch = new Mask(T, T).Rect(5, 7, 10, 10).Union(new Mask(T, T).Disc(10, 7.5f, 5));
        win.FillMask(arch, Pal.Ink);
        // The glass has the arch's shape, but one pixel smaller all round, and the ink left
        // showing becomes the frame.
        var glass = new Mask(T, T).Rect(6, 8, 8, 8).Union(new Mask(T, T).Disc(10, 7.5f, 4));
        win.FillMask(glass, Pal.Gold1);
        // The brighter gold fills the upper left of the pane, where x + y is under 16: (6, 9) is
        // lit and (8, 8) isn't.
        for (int y = 3; y < 16; y++) for (int x = 6; x < 14; x++) if (glass[x, y] && x + y < 16) win[x, y] = Pal.Gold2;
        win.VLine(10, 3, 15, Pal.Ink); win.HLine(6, 13, 11, Pal.Ink);
        win.HLine(4, 15, 17, Pal.Slate2); win.HLine(4, 15, 18, Pal.Ink);
        a.Add("keep_window", win);

        // Cell bars: iron rods over the dark of the cell, see-through between them.
        var bars = new Canvas(T, T);
        // Rods start at x 2, 8 and 14 and cover x - 1 to x + 2, so the writes stay within columns
        // 1 to 16. Columns between rods are left untouched.
        for (int x = 2; x < T; x += 6)
            for (int y = 0; y < T; y++) { bars[x - 1, y] = Pal.Ink; bars[x, y] = Pal.Slate2; bars[x + 1, y] = Pal.Slate0; bars[x + 2, y] = Pal.Ink; }
        a.Add("keep_bars", bars);
        var barsTop = Copy(bars);
        // The rail overwrites the top five rows of the copied bars, so the rivets at each rod must
        // be added after it.
        for (int y = 0; y < 5; y++) for (int x = 0; x < T; x++) barsTop[x, y] = y == 0 || y == 4 ? Pal.Ink : y == 1 ? Pal.Slate2 : Pal.Slate0;
        for (int x = 2; x < T; x += 6) barsTop[x, 2] = Pal.Slate3;
        a.Add("keep_bars_top", barsTop);

        // The portcullis: a lattice of iron with spikes along its foot.
        var gate = new Canvas(T, T);
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
            {
                // Bars run where a coordinate modulo 10 is 3, 4 or 5, two each way in a 20-pixel
                // tile, and the lattice carries on into the next tile.
                bool v = x % 10 is 3 or 4 or 5, h = y % 10 is 3 or 4 or 5;
                if (!v && !h) continue;
                int k = v ? x % 10 : y % 10;
                gate[x, y] = k == 3 ? Pal.Ink : k == 4 ? Pal.Slate1 : Pal.Ink;
                // Crossings are repainted over the bar colours, which removes the ink edges there
                // and leaves a bright stud at the centre.
                if (v && h) gate[x, y] = (x % 10 == 4 && y % 10 == 4) ? Pal.Slate3 : Pal.Slate0;
            }
        a.Add("keep_gate", gate);
        var gateFoot = Copy(gate);
        // The lower rows are wiped first, or the lattice's crossbar at rows 13 to 15 would show
        // between the spikes.
        for (int y = 12; y < T; y++) for (int x = 0; x < T; x++) gateFoot[x, y] = Rgba.Clear;
        foreach (int sx in new[] { 4, 14 })
            for (int k = 0; k < 8; k++)
            {
                // Integer division steps the spike inward: half is 2 for k 0 to 2, 1 for k 3 to 5,
                // and 0 for the last two rows. At 0 the single pixel counts as an edge, so the tip
                // is ink. The centres 4 and 14 match the upright bars.
                int half = (8 - k) / 3;
                for (int dx = -half; dx <= half; dx++) gateFoot[sx + dx, 12 + k] = Math.Abs(dx) == half ? Pal.Ink : Pal.Slate2;
            }
        a.Add("keep_gate_foot", gateFoot);

        // Banners of the keep's master: red cloth, gold trim, a dark lantern with a bar across it.
        for (int part = 0; part < 3; part++)
        {
            var c = new Canvas(T, T);
            for (int y = 0; y < T; y++)
                for (int x = 3; x < 17; x++)
                {
                    // The bottom piece ends in a swallowtail.
                    if (part == 2 && y > 9 + MathF.Abs(x - 9.5f) * 1.4f) continue;
                    // Colour depends on the column alone, so the cloth lines up when the three
                    // pieces are stacked.
                    Rgba col = x == 3 || x == 16 ? Pal.Ink : x == 4 || x == 15 ? Pal.Gold1 : x < 8 ? Pal.Red2 : Pal.Red1;
                    c[x, y] = col;
                }
            if (part == 0)
            {
                c.HLine(1, 18, 0, Pal.Ink); c.HLine(1, 18, 1, Pal.Gold2); c.HLine(1, 18, 2, Pal.Gold0); c.HLine(1, 18, 3, Pal.Ink);
                c[0, 1] = Pal.Ink; c[19, 1] = Pal.Ink; c[0, 2] = Pal.Ink; c[19, 2] = Pal.Ink;
            }
            if (part == 1)
            {
                // The emblem: a lantern gone dark, barred.
                var body = new Mask(T, T).Rect(7, 6, 6, 8);
                c.FillMask(body, Pal.Ink);
                c.FillRect(8, 7, 4, 6, Pal.Plum);
                c.HLine(6, 13, 5, Pal.Gold1); c.HLine(6, 13, 14, Pal.Gold1);
                c.VLine(9, 2, 4, Pal.Gold1); c.VLine(10, 2, 4, Pal.Gold1);
                // The bar is two lines side by side, drawn last so that it crosses the lantern.
                c.Line(5, 15, 14, 4, Pal.Gold2);
                c.Line(6, 15, 15, 4, Pal.Gold0);
            }
            // Inks the cut edge of the swallowtail. The clear test comes first, so neighbours are
            // read only around cloth, which ends at row 18 and columns 3 to 16. Inking in place is
            // harmless because the tests look for clear pixels, not for ink. Rows 0 to 4 are left
            // alone to join the piece above.
            if (part == 2)
                for (int y = 0; y < T; y++)
                    for (int x = 0; x < T; x++)
                        if (!c[x, y].IsClear && (c[x, y + 1].IsClear || c[x - 1, y].IsClear || c[x + 1, y].IsClear) && y > 4) c[x, y] = Pal.Ink;
            a.Add(part switch { 0 => "keep_banner_top", 1 => "keep_banner", _ => "keep_banner_bottom" }, c);
        }

        // Battlements along a wall top: merlons against the sky.
        var crenel = new Canvas(T, T);
        for (int y = 8; y < T; y++)
            for (int x = 0; x < T; x++)
            {
                bool merlon = x >= 2 && x < 12;
                if (!merlon && y < 14) continue;
                // Merlons start at row 8 and the gaps between them at row 14. Each gets an ink
                // line, then a pale row, then masonry: at x 15 those are rows 14, 15 and 16
                // onward.
                int top = merlon ? 8 : 14;
                crenel[x, y] = y == top || (merlon && (x == 2 || x == 11) && y < 14) ? Pal.Ink : y == top + 1 ? Pal.Slate3 : BoundStone(x, y, -1, 7);
            }
        a.Add("keep_crenel", crenel);

        // A wall torch: iron cup and a flame (warm light in the cold stone).
        var torch = new Canvas(T, T);
        var flame = new Mask(T, T).Ellipse(10, 7, 3, 5).Subtract(new Mask(T, T).Rect(0, 0, T, 3));
        torch.FillMask(flame, Pal.Orange);
        torch.FillMask(new Mask(T, T).Ellipse(10, 8, 1.6f, 3), Pal.Gold2);
        torch.FillMask(new Mask(T, T).Rect(7, 11, 7, 3), Pal.Slate1);
        torch.FillMask(new Mask(T, T).Rect(9, 14, 3, 5), Pal.Brown1);
        // Outlining comes after all the fills, so the ink follows the joined shape instead of
        // cutting between flame, cup and handle.
        torch.Outline(Pal.Ink);
        a.Add("keep_torch", torch);

        // A hanging chain and straw on a cell floor.
        var chain = new Canvas(T, T);
        for (int y = 0; y < T; y += 5)
        {
            // Links are spaced 5 rows apart but stand about 6 high, so neighbours overlap and the
            // chain continues into a tile below.
            var m = new Mask(T, T).Ellipse(10, y + 2.5f, 2f, 3f).Subtract(new Mask(T, T).Ellipse(10, y + 2.5f, 0.8f, 1.5f));
            chain.Shade(m, Ramp.Stone, null);
        }
        chain.Outline(Pal.Ink);
        a.Add("keep_chain", chain);
        var straw = new Canvas(T, T);
        for (int x = 0; x < T; x++)
        {
            // Gives heights of 2 to 6 pixels. A draw of 0.5 gives 4, so straw fills rows 16 to 19
            // with ink at row 15.
            int h = 2 + (int)(Rng.Hash01(x, 0, 0x57Au) * 5);
            for (int y = T - h; y < T; y++) straw[x, y] = (x + y) % 3 == 0 ? Pal.Gold0 : y == T - h ? Pal.Tan : Pal.Gold1;
            straw[x, T - h - 1] = Pal.Ink;
        }
        a.Add("keep_straw", straw);
    }

    /// <summary>
    /// Gives a separate canvas to draw on, leaving the source tile unchanged.
    /// </summary>
    private static Canvas Copy(Canvas src)
    {
        var c = new Canvas(src.Width, src.Height);
        c.Copy(src, 0, 0, src.Width, src.Height, 0, 0);
        return c;
    }

    // ---- Backdrops ----

    public const int W = 640, H = 360;

    /// <summary>
    /// Holds 0 to 15 once each. Dither turns them into thresholds from 0.03125 to 0.96875, so a
    /// coverage of 0 lights no pixel and a coverage of 1 lights them all.
    /// </summary>
    private static readonly int[,] Bayer = { { 0, 8, 2, 10 }, { 12, 4, 14, 6 }, { 3, 11, 1, 9 }, { 15, 7, 13, 5 } };
    private static float Dither(int x, int y) => (Bayer[y & 3, x & 3] + 0.5f) / 16f;

    /// <summary>
    /// Picks between two neighbouring colours by dithering the fraction. With six steps and t 0.5,
    /// f is 2.5, so half the pixels take step 3 and half step 2. Values of t outside 0 to 1 are
    /// clamped, and steps needs at least one colour.
    /// </summary>
    public static Rgba Ladder(Rgba[] steps, float t, int x, int y)
    {
        float f = Math.Clamp(t, 0, 0.9999f) * (steps.Length - 1);
        int i = (int)f;
        return f - i > Dither(x, y) ? steps[Math.Min(i + 1, steps.Length - 1)] : steps[i];
    }

    /// <summary>
    /// K counts whole waves across W, so it must stay an integer for the left and right edges of a
    /// strip to meet. No terms give 0.
    /// </summary>
    public static float Wave(float x, (int K, float A, float Phase)[] terms)
    {
        float v = 0;
        foreach (var (k, amp, ph) in terms) v += amp * MathF.Sin(2 * MathF.PI * k * x / W + ph);
        return v;
    }

    /// <summary>
    /// This is an iterator: each strip is painted only when reached, and again on every new
    /// enumeration.
    /// </summary>
    public static IEnumerable<(string, Canvas)> Backdrops()
    {
        yield return ("bg_keep_sky", Sky());
        yield return ("bg_keep_peaks", Peaks());
        yield return ("bg_keep_towers", Towers());
        yield return ("bg_keep_wall", CurtainWall());
    }

    // A cold overcast dusk: slate clouds over a thin band of embers at the horizon.
    private static Canvas Sky()
    {
        var c = new Canvas(W, H);
        Rgba[] ladder = [Pal.Blue0, Pal.Slate0, Pal.Slate1, Pal.Purple1, Pal.Pink, Pal.Peach];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // The power holds the dark colours longer: halfway down, t is only about 0.38.
                float t = MathF.Pow(y / (float)(H - 1), 1.4f);
                // Long cloud bands, periodic in the width.
                float band = Wave(x, [(2, 6, 0.4f), (3, 4, 2.2f), (7, 2, 1.0f)]);
                float cl = MathF.Sin((y + band) * 0.07f);
                // Clouds recur about every 90 rows. Adding 0.12 moves them 0.6 of a step along the
                // six-colour ladder, and the limit at 250 keeps them off the embers.
                if (cl > 0.82f && y < 250) t += 0.12f;
                c[x, y] = Ladder(ladder, t, x, y);
            }
        return c;
    }

    private static Canvas Peaks()
    {
        var c = new Canvas(W, H);
        (int, float, float)[] ridge = [(1, 20, 0.9f), (2, 16, 2.1f), (3, 12, 4.4f), (5, 9, 1.2f), (9, 5, 0.3f), (17, 2, 2.8f)];
        for (int x = 0; x < W; x++)
        {
            // The absolute value only ever raises the ridge and puts sharp notches where its wave
            // crosses zero.
            float top = 190 - Wave(x, ridge) - MathF.Abs(Wave(x, [(4, 18, 0.1f)]));
            // Positive where the ridge climbs to the right, so slopes facing left get the lighter
            // grey.
            float slope = Wave(x + 2, ridge) - Wave(x - 2, ridge);
            for (int y = (int)top; y < H; y++)
            {
                float d = y - top;
                Rgba col = d < 1 ? Pal.Ink : d < 10 && slope > 0 ? Pal.Slate2 : d < 10 ? Pal.Slate1 : Pal.Slate0;
                // Haze starts 40 pixels below the ridge, covers half the pixels at 80 and all of
                // them at 120.
                if (d > 40 && (d - 40) / 80f > Dither(x, y)) col = Pal.Purple0;
                c[x, y] = col;
            }
        }
        return c;
    }

    // The keep's far towers: square keeps with pointed roofs and a few lit windows.
    private static Canvas Towers()
    {
        var c = new Canvas(W, H);
        // One seeded sequence sets every tower, so an extra draw in the loop would move all that
        // follow.
        var rng = new Rng(0x7A3Eu);
        var body = new Mask(W, H);
        var roofs = new Mask(W, H);
        var lit = new List<(int X, int Y)>();
        for (int k = 0; k < 7; k++)
        {
            int cx = k * (W / 7) + rng.Range(10, 60), w = rng.Range(26, 44), top = rng.Range(120, 190);
            body.Rect(cx - w / 2, top, w, H - top);
            roofs.Polygon((cx - w / 2 - 4, top), (cx + w / 2 + 4, top), (cx, top - w));
            for (int j = 0; j < 3; j++) lit.Add((cx - w / 4 + rng.Range(0, w / 2), top + 12 + rng.Range(0, 60)));
        }
        // The base joins the same mask as the towers, so no outline is drawn where they meet.
        body.Rect(0, 250, W, H - 250);
        // Roofs are tested first so the eaves cover the tower tops. A pixel is rim when the one
        // above, left or right is outside its mask, so undersides get no ink.
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                if (roofs[x, y]) c[x, y] = !roofs[x, y - 1] || !roofs[x - 1, y] || !roofs[x + 1, y] ? Pal.Ink : x % 7 == 0 ? Pal.Ink : Pal.Plum;
                else if (body[x, y]) c[x, y] = !body[x, y - 1] || !body[x - 1, y] || !body[x + 1, y] ? Pal.Ink : (y / 8 + x / 12) % 5 == 0 && y % 8 == 0 ? Pal.Ink : Pal.Blue0;
            }
        // Windows go on last, and one is dropped unless its corner and a point just past its far
        // corner both lie in the towers.
        foreach (var (lx, ly) in lit)
            if (body[lx, ly] && body[lx + 2, ly + 4]) { c.FillRect(lx, ly, 2, 4, Pal.Gold1); c[lx, ly] = Pal.Gold2; }
        return c;
    }

    // The near curtain wall, dark against the dusk: battlements, an iron band and banners between buttresses.
    private static Canvas CurtainWall()
    {
        var c = new Canvas(W, H);
        const int top = 250;
        for (int y = top; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                bool merlon = x % 24 < 14;
                if (y < top + 10 && !merlon) continue;
                // Merlons are 14 wide in every 24 columns and rise 10 rows above the gaps, so the
                // wall begins at row 250 or 260.
                int rowTop = merlon ? top : top + 10;
                Rgba col;
                if (y == rowTop || (y < top + 10 && (x % 24 == 0 || x % 24 == 13))) col = Pal.Ink;
                else
                {
                    int row = (y - top) / 6, off = row % 2 == 0 ? 0 : 6;
                    int bx = (x + off) % 12, by = (y - top) % 6;
                    col = by == 5 || bx == 11 ? Pal.Ink : by == 0 ? Pal.Slate0 : Pal.Blue0;
                    // The iron band replaces the block colour on rows 280 to 282, with studs every
                    // 10 columns.
                    if (y is >= top + 30 and < top + 33) col = y == top + 30 ? Pal.Ink : x % 10 == 0 ? Pal.Slate1 : Pal.Ink;
                }
                c[x, y] = col;
            }
        // Four banners 160 apart divide the 640 width evenly, so their spacing holds across the
        // wrap.
        for (int bx = 40; bx < W; bx += 160)
        {
            for (int y = top + 14; y < top + 60; y++)
                for (int x = bx; x < bx + 12; x++)
                {
                    // Notches the foot wider each row: one pixel is skipped at y 305 and nine at y
                    // 309.
                    if (y > top + 54 && Math.Abs(x - (bx + 6)) < (y - top - 54)) continue;
                    c[x, y] = x == bx || x == bx + 11 || y == top + 14 ? Pal.Ink : x < bx + 4 ? Pal.Red0 : Pal.Plum;
                }
        }
        return c;
    }
}
