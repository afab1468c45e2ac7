/*
 * Builds the rift level's tile atlas and its four backdrop strips entirely from arithmetic and
 * hashes of pixel coordinates. Build hands two per-pixel colour functions to StoneAutoTile for the
 * solid stone, then adds the lava and decoration tiles to the same atlas. Backdrops is a separate
 * entry point that paints full-size canvases using Keep's dimensions, waves and colour ladders.
 * The atlas and the backdrops share no state. Seeds are fixed constants, so changing one, or the
 * order of random draws, changes the art.
 */
using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>
/// The sunken gate: basalt cracked with the rift's glow, the pale stone of the drowned ruin, lava,
/// broken columns and rune walls, and four parallax strips (a storm sky lit from below, the chasm's far
/// cliffs, the ruin's towers, near rocks over the glow).
/// </summary>
public static class Rift
{
    private const int T = StoneAutoTile.T;

    /// <summary>
    /// Only the second underscore-separated piece is tested, so "rift_basalt" and "rift_basalt_x"
    /// both give "Rock", while "rift_lava" or a tag without an underscore gives null.
    /// </summary>
    public static string? Surface(string tag) => tag.Split('_') switch
    {
        [_, "basalt", ..] => "Rock",
        [_, "ruin", ..] => "Rock",
        _ => null,
    };

    public static Atlas Build()
    {
        var a = new Atlas("rift", T, T, 0, 0);
        StoneAutoTile.AddMaterial(a, "rift_basalt", Basalt, Pal.Purple1, Pal.Ink);
        StoneAutoTile.AddMaterial(a, "rift_ruin", RuinStone, Pal.Slate3, Pal.Slate0);
        Lava(a);
        Decor(a);
        return a;
    }

    // Dark basalt; deeper down thin cracks glow with the rift's heat.
    private static Rgba Basalt(int x, int y, int depth, uint v)
    {
        if (depth == 1) return Pal.Purple1;
        if (depth is 2 or 3) return Pal.Purple0;
        // Integer division makes blocks 7 wide and 5 high, and block 0 of each four is the dark
        // one. With v = 0, the block at (0, 0) gives 0, (7, 0) gives 1 and (7, 5) gives 1 + 3 = 4,
        // which wraps to 0, so the dark blocks step diagonally.
        int cell = (x / 7 + y / 5 * 3 + (int)(v % 3)) % 4;
        // The sum of two sines is near zero only along thin curves, so small values of its
        // magnitude trace the cracks. Below 0.06 is the orange core, and up to 0.14 its red
        // fringe.
        float crack = MathF.Abs(MathF.Sin((x + v % 7) * 0.37f + y * 0.61f) + MathF.Sin(y * 0.23f - x * 0.29f + 0.7f));
        // Heat is decided per 6 by 6 patch, so a crack glows in some stretches and goes dark in
        // others.
        bool hot = Rng.Hash01(x / 6, y / 6, 0xBA6u + v) < 0.45f;
        if (hot && crack < 0.06f) return Pal.Orange;
        if (hot && crack < 0.14f) return Pal.Red0;
        float h = Rng.Hash01(x, y, 0xBA5u + v);
        if (h < 0.06f) return Pal.Purple1;
        return cell == 0 ? Pal.Ink : Pal.Plum;
    }

    // The ruin's pale dressed stone, worn, with teal moss from the rain.
    private static Rgba RuinStone(int x, int y, int depth, uint v)
    {
        // The hash takes the column and a constant instead of y, so moss varies along a level edge
        // but keeps one colour down a column.
        if (depth == 1) return Rng.Hash01(x, 1, 0x7C1u + v) < 0.35f ? Pal.Teal2 : Pal.Slate3;
        if (depth == 2) return Rng.Hash01(x, 2, 0x7C1u + v) < 0.3f ? Pal.Teal1 : Pal.Slate2;
        // Courses are 10 rows high and blocks 14 wide, with odd courses shifted by 7 so the joints
        // stagger: the upright joint falls at x = 13 in course 0 and at x = 6 in course 1. The
        // wall tile in Decor repeats this layout and must change with it.
        int row = y / 10, off = row % 2 == 0 ? 0 : 7;
        int bx = (x + off) % 14, by = y % 10;
        if (by == 9 || bx == 13) return Pal.Slate0;
        if (by == 0 || bx == 0) return Pal.Slate2;
        float h = Rng.Hash01(x, y, 0x7C2u + v);
        if (h < 0.08f) return Pal.Teal1;
        if (h > 0.93f) return Pal.Slate0;
        return Pal.Slate1;
    }

    private static void Lava(Atlas a)
    {
        // The crest of a lava pool and its body; three looks of each so a pool shimmers along its length.
        for (uint v = 0; v < 3; v++)
        {
            var top = new Canvas(T, T);
            var body = new Canvas(T, T);
            for (int x = 0; x < T; x++)
            {
                // The wave repeats every 20 pixels, and the cast truncates toward zero, which
                // flattens it around row 5. With v = 0, x = 2 gives 2 * 0.59 = 1.18, so the crest
                // is row 6.
                int crest = 5 + (int)(2 * MathF.Sin((x + v * 6) * MathF.PI / 10));
                for (int y = crest; y < T; y++)
                {
                    int d = y - crest;
                    top[x, y] = d == 0 ? Pal.Gold2 : d == 1 ? Pal.Cream : d < 4 ? Pal.Orange : LavaBody(x, y, v);
                }
                for (int y = 0; y < T; y++) body[x, y] = LavaBody(x, y + 7, v);
            }
            // A bubble on the crest.
            int bxp = 4 + (int)(v * 5);
            top.FillMask(new Mask(T, T).Disc(bxp, 5, 2), Pal.Orange);
            top[bxp - 1, 4] = Pal.Cream;
            // The first look has no suffix and the others end in _2 and _3, so v = 1 is stored as
            // "rift_lava_top_2".
            a.Add(v == 0 ? "rift_lava_top" : $"rift_lava_top_{v + 1}", top);
            a.Add(v == 0 ? "rift_lava" : $"rift_lava_{v + 1}", body);
        }
    }

    private static Rgba LavaBody(int x, int y, uint v)
    {
        // The sum lies between -2 and 2 and is cut into bands from hottest to coolest, so the
        // tests must stay in descending order. Only the first wave moves with v, which makes the
        // bands change shape between looks instead of merely sliding.
        float flow = MathF.Sin((x + v * 4) * 0.5f + y * 0.35f) + MathF.Sin(x * 0.23f - y * 0.5f);
        if (flow > 1.3f) return Pal.Gold2;
        if (flow > 0.5f) return Pal.Orange;
        if (flow > -0.6f) return Pal.Red2;
        return Pal.Red1;
    }

    /// <summary>
    /// Coordinates here are literals reaching 19, and the column is centred on 9.5, so changing T
    /// would not rescale these pictures.
    /// </summary>
    private static void Decor(Atlas a)
    {
        // The ruin's back wall, dim and cool; a rune course that glows.
        var wall = new Canvas(T, T);
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
            {
                int row = y / 10, off = row % 2 == 0 ? 0 : 7;
                int bx = (x + off) % 14, by = y % 10;
                wall[x, y] = by == 9 || bx == 13 ? Pal.Blue0 : by == 0 ? Pal.Slate1 : Rng.Hash01(x, y, 0x7D0u) < 0.07f ? Pal.Teal0 : Pal.Slate0;
            }
        a.Add("rift_wall", wall);
        // The runes are drawn on a copy so that the plain wall keeps its own pixels.
        var runes = Copy(wall);
        foreach (var (rx, ry) in new[] { (3, 6), (10, 12), (15, 5) })
        {
            runes.VLine(rx, ry, ry + 4, Pal.Pink);
            runes.Line(rx - 1, ry + 1, rx + 2, ry + 3, Pal.Purple2);
            runes[rx + 1, ry] = Pal.Pink;
        }
        a.Add("rift_wall_runes", runes);

        // A broken column: capital, shaft and base.
        foreach (var part in new[] { "top", "mid", "base" })
        {
            var c = new Canvas(T, T);
            int half = part == "mid" ? 5 : 8;
            for (int y = 0; y < T; y++)
                for (int x = 10 - half; x < 10 + half; x++)
                {
                    bool capital = part == "top" && y < 7, foot = part == "base" && y > 13;
                    // The shaft covers x = 5 to 14 in all three parts, so they line up when
                    // stacked; the capital and foot widen to x = 2 to 17.
                    int hw = capital || foot ? 8 : 5;
                    if (Math.Abs(x - 9.5f) > hw) continue;
                    // Hashing on x alone removes all three top rows of a column together, giving a
                    // jagged break instead of scattered holes.
                    if (part == "top" && y < 3 && Rng.Hash01(x, 0, 0xC01u) < 0.5f) continue;
                    int fl = (x - (10 - hw)) % 3;
                    c[x, y] = fl == 0 && !capital && !foot ? Pal.Slate1 : x < 8 ? Pal.Slate3 : Pal.Slate2;
                    if (capital && y == 6 || foot && y == 14) c[x, y] = Pal.Slate0;
                }
            c.Outline(Pal.Ink);
            a.Add("rift_column_" + part, c);
        }

        // Rift crystals growing from cracks, and embers in the air near lava.
        var crystal = new Canvas(T, T);
        crystal.FillMask(new Mask(T, T).Polygon((6, 19), (9, 4), (12, 19)), Pal.Purple2);
        crystal.FillMask(new Mask(T, T).Polygon((11, 19), (15, 9), (17, 19)), Pal.Purple1);
        crystal.FillMask(new Mask(T, T).Polygon((2, 19), (4, 12), (7, 19)), Pal.Purple1);
        crystal.VLine(9, 6, 17, Pal.Pink);
        crystal[9, 5] = Pal.White;
        crystal.Outline(Pal.Ink);
        a.Add("rift_crystal", crystal);
        var embers = new Canvas(T, T);
        foreach (var (ex, ey) in new[] { (3, 15), (9, 7), (15, 12), (12, 2), (6, 10) })
        {
            embers[ex, ey] = Pal.Gold2;
            embers[ex, ey + 1] = Pal.Orange;
        }
        a.Add("rift_embers", embers);

        // The veil of the dark hall: no lightning and no lamp reach in, so the stone behind the hero sinks.
        var veil = new Canvas(T, T);
        // An alpha of 170 out of 255 is two thirds ink, so about a third of what lies behind still
        // shows.
        veil.Fill(Pal.Ink.WithAlpha(170));
        a.Add("rift_dark", veil);

        // Hanging roots and a rusted chain of the old gate.
        var roots = new Canvas(T, T);
        foreach (var (rx, len) in new[] { (4, 14), (9, 19), (15, 10) })
            for (int y = 0; y < len; y++) { int xx = rx + (int)(MathF.Sin(y * 0.5f + rx) * 1.2f); roots[xx, y] = Pal.Green1; roots[xx + 1, y] = Pal.Green0; }
        roots.Outline(Pal.Ink);
        a.Add("rift_roots", roots);
    }

    private static Canvas Copy(Canvas src)
    {
        var c = new Canvas(src.Width, src.Height);
        c.Copy(src, 0, 0, src.Width, src.Height, 0, 0);
        return c;
    }

    // ---- Backdrops ----

    private const int W = Keep.W, H = Keep.H;

    /// <summary>
    /// Strips come in order from farthest to nearest, and each is painted only when the caller
    /// enumerates to it.
    /// </summary>
    public static IEnumerable<(string, Canvas)> Backdrops()
    {
        yield return ("bg_rift_sky", Sky());
        yield return ("bg_rift_cliffs", Cliffs());
        yield return ("bg_rift_ruins", Ruins());
        yield return ("bg_rift_rocks", Rocks());
    }

    // A storm sky, dark above and lit from below by the rift.
    private static Canvas Sky()
    {
        var c = new Canvas(W, H);
        Rgba[] ladder = [Pal.Ink, Pal.Blue0, Pal.Purple0, Pal.Purple1, Pal.Red1, Pal.Red2, Pal.Orange];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // The power keeps the upper sky dark: halfway down, t is about 0.29 instead of
                // 0.5.
                float t = MathF.Pow(y / (float)(H - 1), 1.8f);
                float billow = Keep.Wave(x, [(3, 10, 0.2f), (5, 6, 1.9f), (11, 3, 0.7f)]);
                // Cloud bands recur about every 70 rows and step slightly up the ladder; stopping
                // at row 200 leaves the glow below unbroken.
                if (MathF.Sin((y + billow) * 0.09f) > 0.7f && y < 200) t += 0.08f;
                c[x, y] = Keep.Ladder(ladder, t, x, y);
            }
        return c;
    }

    private static Canvas Cliffs()
    {
        var c = new Canvas(W, H);
        (int, float, float)[] ridge = [(1, 26, 1.4f), (2, 14, 0.3f), (4, 10, 2.6f), (7, 6, 4.0f), (13, 3, 1.1f)];
        for (int x = 0; x < W; x++)
        {
            float top = 170 - Wave(x, ridge);
            // Starting at the truncated height makes the ink rim two rows thick when top has a
            // fraction: for 150.4, rows 150 and 151 both have d below 1.
            for (int y = (int)top; y < H; y++)
            {
                float d = y - top;
                Rgba col = d < 1 ? Pal.Ink : Pal.Purple0;
                // The glow climbs the cliff foot.
                float glow = (y - 240) / 120f;
                // The glow starts below row 240 and reaches full strength at row 360, so row 300
                // is halfway up the ladder.
                if (glow > 0) col = Keep.Ladder([Pal.Purple0, Pal.Red0, Pal.Red1], glow, x, y);
                if (d > 1 && (x * 3 + y) % 37 == 0) col = Pal.Plum;
                c[x, y] = col;
            }
        }
        return c;
    }

    private static float Wave(float x, (int K, float A, float Phase)[] terms) => Keep.Wave(x, terms);

    // Sunken towers of the ruin, leaning, with glowing windows.
    private static Canvas Ruins()
    {
        var c = new Canvas(W, H);
        var rng = new Rng(0x5B6Eu);
        var m = new Mask(W, H);
        var windows = new List<(int, int)>();
        for (int k = 0; k < 5; k++)
        {
            // Every tower draws from the same generator, so an added or reordered draw alters all
            // the towers after it.
            int cx = k * (W / 5) + rng.Range(20, 90), w = rng.Range(30, 50), top = rng.Range(150, 210);
            float lean = (rng.Float() - 0.5f) * 0.25f;
            for (int y = top; y < H; y++)
            {
                // The shift shrinks to nothing toward the bottom, so a tower leans from a fixed
                // foot.
                int shift = (int)((H - y) * lean);
                bool broken = y < top + 8 && Rng.Hash01((cx + shift) / 4, k, 0x5B7u) < 0.5f;
                // Broken rows lose alternate six-pixel strips. The double modulo wraps negative
                // columns too, so x = -3 lands on W - 3 and a tower crossing one side continues on
                // the other.
                for (int x = cx - w / 2 + shift; x < cx + w / 2 + shift; x++)
                    if (!(broken && (x / 6) % 2 == 0)) m[((x % W) + W) % W, y] = true;
            }
            // Uses the lean at row top + 30, within the window's height, and steps back 3 to
            // centre its 6-pixel width on the tilted tower.
            windows.Add((cx + (int)((H - top - 30) * lean) - 3, top + 24));
        }
        // The ground joins the mask before edges are found, so no ink line is drawn where a tower
        // enters it.
        m.Rect(0, 300, W, H - 300);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                if (!m[x, y]) continue;
                // Side neighbours wrap, which avoids a false ink edge at the picture's border.
                // Towers start at row 150 or below, so y - 1 stays inside the mask.
                bool edge = !m[x, y - 1] || !m[(x + W - 1) % W, y] || !m[(x + 1) % W, y];
                c[x, y] = edge ? Pal.Ink : y % 10 == 0 ? Pal.Blue0 : Pal.Slate0;
            }
        foreach (var (wx, wy) in windows)
        {
            var win = new Mask(W, H).Rect(wx, wy, 6, 10).Union(new Mask(W, H).Disc(wx + 3, wy, 3));
            // Testing the tower mask as well keeps the light from spilling into open sky.
            for (int y = 0; y < H; y++) for (int x = 0; x < W; x++) if (win[x, y] && m[x, y]) c[x, y] = y < wy + 2 ? Pal.Gold2 : Pal.Orange;
        }
        return c;
    }

    // Near rocks, black against the glow, with lava seams.
    private static Canvas Rocks()
    {
        var c = new Canvas(W, H);
        (int, float, float)[] t = [(1, 10, 2.0f), (3, 12, 0.6f), (5, 8, 3.3f), (9, 5, 1.2f), (16, 2, 0.2f)];
        for (int x = 0; x < W; x++)
        {
            // The absolute value can only raise the rocks, and its zero crossings cut sharp
            // notches between rounded humps.
            float top = 275 - Wave(x, t) - MathF.Abs(Wave(x, [(6, 10, 0.9f)]));
            for (int y = (int)top; y < H; y++)
            {
                float d = y - top;
                Rgba col = d < 1 ? Pal.Ink : d < 3 ? Pal.Purple0 : Pal.Ink;
                float seam = MathF.Abs(MathF.Sin(2 * MathF.PI * 5 * x / W + y * 0.08f) * 14 + 3 * MathF.Sin(2 * MathF.PI * 13 * x / W) - (y - top) + 25);
                if (d > 6 && seam < 0.8f) col = Pal.Orange;
                else if (d > 6 && seam < 2f) col = Pal.Red1;
                c[x, y] = col;
            }
        }
        return c;
    }
}
