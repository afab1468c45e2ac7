/*
 * Draws the short effect clips and packs them into one atlas through Build, which asks a drawing
 * method for one canvas per frame index. A frame is computed from its index alone, with nothing
 * carried over from the frame before; motion comes from formulas in f and from random generators
 * restarted with chosen seeds. Twinkle, DustPuff and Sparks paint onto a canvas the caller owns,
 * while Coin and Glow return a new one. Where a frame is outlined, the order matters: shapes drawn
 * before Outline get an ink edge, and twinkles added after it do not.
 */
using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>Blood, dust, the alert mark, the treasure bag and coins; plus small helpers the characters use.</summary>
public static class Effects
{
    public const int Cell = 48;
    /// <summary>
    /// 24, both the point the effects are drawn around and the atlas pivot, so moving one without
    /// the other would shift the effects in the game.
    /// </summary>
    private const int C = Cell / 2;

    public static Atlas Build()
    {
        var a = new Atlas("effects", Cell, Cell, C, C);
        a.Add("blood", Enumerable.Range(0, 7).Select(i => (Blood(i), i < 2 ? 50 : 70)), once: true);
        a.Add("landDust", Enumerable.Range(0, 6).Select(i => (LandDust(i), 70)), once: true);
        a.Add("runDust", Enumerable.Range(0, 6).Select(i => (RunDust(i), 70)), once: true);
        // Added without once, unlike the bursts around it, because the grains in WallDust wrap
        // round and fall again.
        a.Add("wallDust", Enumerable.Range(0, 4).Select(i => (WallDust(i), 80)));
        a.Add("slideDust", Enumerable.Range(0, 6).Select(i => (SlideDust(i), 60)), once: true);
        a.Add("alert", Enumerable.Range(0, 6).Select(i => (Alert(i), i < 3 ? 60 : 150)), once: true);
        a.Add("treasureBag", Enumerable.Range(0, 8).Select(i => (Bag(i), 90)), once: true);
        a.Add("coin", Enumerable.Range(0, 8).Select(i => (Coin(i), 80)));
        a.Add("hitSpark", Enumerable.Range(0, 4).Select(i => (HitSpark(i), 50)), once: true);
        a.Add("pickupSparkle", Enumerable.Range(0, 7).Select(i => (PickupSparkle(i), i == 0 ? 50 : 80)), once: true);
        return a;
    }

    /// <summary>Droplets thrown to the right in a fan, arcing down and thinning out.</summary>
    private static Canvas Blood(int f)
    {
        var c = new Canvas(Cell, Cell);
        // The seed does not depend on f, so droplet k has the same angle, speed, size and life in
        // every frame and only t moves it. All four values must be drawn before the continue
        // below, or a dead droplet would change the ones after it.
        var rng = new Rng(0xB100Du);
        // Runs from 0.9 to 6.3 over the seven frames. Lives start at 4, so the first frame that
        // can lose a droplet is f = 4, where t = 4.5.
        float t = (f + 1) * 0.9f;
        for (int k = 0; k < 34; k++)
        {
            // From -60 to 25 degrees; y grows downwards, so most droplets start upwards and the
            // last term of y pulls them down, by about 18 pixels at t = 6.3.
            float ang = -60 + rng.Float() * 85;
            float sp = 3 + rng.Float() * 5;
            float size = rng.Float();
            float life = 4 + rng.Float() * 3.5f;
            if (t > life) continue;
            var d = (MathF.Cos(ang * MathF.PI / 180), MathF.Sin(ang * MathF.PI / 180));
            float x = C - 3 + d.Item1 * sp * t;
            float y = C + d.Item2 * sp * t + 0.45f * t * t;
            int ix = (int)x, iy = (int)y;
            Rgba col = size > 0.6f ? Pal.Red2 : Pal.Red1;
            // Bigger drops are two pixels square until 80% of their life has passed, then shrink
            // to one pixel. The pink highlight goes on last because it overwrites the drop's top
            // left pixel.
            if (size > 0.45f && t < life * 0.8f)
            {
                c[ix, iy] = col; c[ix + 1, iy] = col; c[ix, iy + 1] = Pal.Red1; c[ix + 1, iy + 1] = Pal.Red0;
                c[ix, iy] = Pal.Pink;
            }
            else c[ix, iy] = col;
            // A short streak behind fast drops in the first frames.
            if (f < 3) c[ix - (int)MathF.Round(d.Item1), iy - (int)MathF.Round(d.Item2)] = Pal.Red0;
        }
        // The splash at the wound lasts two frames, growing from 4x3 to 6x4 in radius and moving 3
        // pixels to the right.
        if (f < 2)
        {
            var m = new Mask(Cell, Cell).Ellipse(C + 2 + f * 3, C, 4 + f * 2, 3 + f);
            c.Shade(m, new Ramp(Pal.Red0, Pal.Red0, Pal.Red1, Pal.Red2), null);
        }
        return c;
    }

    private static Canvas LandDust(int f)
    {
        var c = new Canvas(Cell, Cell);
        // Reaches 1 in the last of the six frames; the 5 has to follow the frame count in Build,
        // here and in the other dust clips.
        float fade = f / 5f;
        // The two puffs slide apart from 3 to 18 pixels either side of the centre while their size
        // drops from 6 to 4.
        int spread = 3 + f * 3;
        DustPuff(c, C - spread, C + 6, Math.Max(2, 6 - f / 2), 0x1A0u + (uint)f, fade);
        DustPuff(c, C + spread, C + 6, Math.Max(2, 6 - f / 2), 0x2A0u + (uint)f, fade);
        if (f < 2) DustPuff(c, C, C + 6, 4, 0x3A0u, fade);
        return c;
    }

    private static Canvas RunDust(int f)
    {
        var c = new Canvas(Cell, Cell);
        float fade = f / 5f;
        for (int k = 0; k < 3; k++)
        {
            // The puffs start at 18, 24 and 30 and move 2, 3 and 4 pixels a frame, so the cloud
            // stretches as it travels right. Only the third one rises.
            int x = C - 6 + k * 6 + f * (2 + k);
            int y = C + 6 - (k == 2 ? f / 2 : 0);
            // f * 3 + k gives each puff of each frame its own seed, so the shapes churn instead of
            // sliding along unchanged.
            DustPuff(c, x, y, Math.Max(2, 5 - k - f / 2), 0x4B0u + (uint)(f * 3 + k), fade);
        }
        return c;
    }

    private static Canvas WallDust(int f)
    {
        var c = new Canvas(Cell, Cell);
        var rng = new Rng(0x3A11u);
        for (int k = 0; k < 9; k++)
        {
            float ox = rng.Float() * 7, oy = rng.Float() * 20, r = 0.8f + rng.Float() * 1.6f;
            // A grain falls 5 pixels a frame and wraps at 22: one with oy = 10 shows at 10, 15, 20
            // and then 3.
            float y = (oy + f * 5) % 22;
            float x = C + 8 - ox - y * 0.25f;
            // y stays under 22, so the factor stays above a quarter and a grain shrinks without
            // its radius reaching zero.
            var m = new Mask(Cell, Cell).Disc(x, C - 10 + y, r * (1 - y / 30f));
            var layer = new Canvas(Cell, Cell);
            layer.Shade(m, new Ramp(Pal.Brown3, Pal.Tan, Pal.Tan, Pal.Cream), null);
            c.Draw(layer, 0, 0);
        }
        return c;
    }

    private static Canvas SlideDust(int f)
    {
        var c = new Canvas(Cell, Cell);
        float fade = f / 5f;
        for (int k = 0; k < 4; k++)
        {
            int x = C + 6 - k * 7 - f * 2;
            // The extra pixel in the first two frames gives the nearest puff sizes 6, 6, 4, 4, 3,
            // 3; the floor of 2 keeps the far ones from vanishing.
            DustPuff(c, x, C + 6, Math.Max(2, 5 - k + (f < 2 ? 1 : 0) - f / 2), 0x5C0u + (uint)(f * 4 + k), fade);
        }
        return c;
    }

    /// <summary>
    /// Five by nine characters, matching the canvas made for it in Alert; its letters must be keys
    /// of the legend there.
    /// </summary>
    private const string AlertMark = """
        .ggg.
        .gWg.
        .gGg.
        .gGg.
        .gGg.
        ..g..
        .....
        .ggg.
        .gGg.
        """;

    private static Canvas Alert(int f)
    {
        var legend = new Dictionary<char, Rgba> { ['g'] = Pal.Gold1, ['G'] = Pal.Gold2, ['W'] = Pal.Cream };
        var mark = new Canvas(5, 9);
        mark.Grid(0, 0, AlertMark, legend);
        // Both tables are indexed by f, so they need an entry for each alert frame in Build. The
        // mark appears small, doubles while jumping 3 pixels, then settles.
        int[] scale = [1, 2, 2, 2, 2, 2];
        int[] lift = [0, 3, 1, 0, 0, 0];
        var big = scale[f] == 1 ? mark : mark.Scale(2);
        var c = new Canvas(Cell, Cell);
        c.Draw(big, C - big.Width / 2, C - big.Height / 2 - lift[f]);
        if (f == 1) { c[C - 7, C - 10] = Pal.White; c[C + 7, C - 10] = Pal.White; c[C - 8, C - 3] = Pal.Cream; c[C + 8, C - 3] = Pal.Cream; }
        c.Outline(Pal.Ink);
        if (f == 4) for (int i = 0; i < c.Pixels.Length; i++) if (c.Pixels[i] == Pal.Gold1) c.Pixels[i] = Pal.Orange;
        return c;
    }

    private const string BagGrid = """
        ....bBb....
        .....d.....
        ....dTd....
        ...bTTTb...
        ..bTTTTTb..
        .bTTTyTTTb.
        .bTTyYyTTb.
        bTTTTyTTTTb
        bTTTTTTTTTb
        bbTTTTTTTbb
        .bbbbbbbbb.
        """;

    private static Canvas Bag(int f)
    {
        var legend = new Dictionary<char, Rgba>
        {
            ['b'] = Pal.Brown1, ['B'] = Pal.Gold1, ['d'] = Pal.Brown0, ['T'] = Pal.Brown2, ['y'] = Pal.Gold1, ['Y'] = Pal.Gold2,
        };
        var c = new Canvas(Cell, Cell);
        // The bag sits one pixel low in frame 0, before the jump, then climbs 4, 7 and 8 pixels
        // and stays there.
        int[] rise = [0, 4, 7, 8, 8, 8, 8, 8];
        int[] squash = [1, 0, 0, 0, 0, 0, 0, 0];
        var bag = new Canvas(11, 11);
        bag.Grid(0, 0, BagGrid, legend);
        // Light from the upper left: brighten the left flank.
        for (int y = 3; y < 10; y++) if (bag[2, y] == Pal.Brown2 || bag[1, y] == Pal.Brown2) bag[y < 7 ? 3 : 2, y] = Pal.Brown3;
        c.Draw(bag, C - 5, C - 2 - rise[f] + squash[f]);
        c.Outline(Pal.Ink);
        // Sparkles once it hangs in the air.
        if (f >= 3)
        {
            // s steps the twinkles through three positions, and the parity of f makes the left and
            // right one large in turn.
            int s = f % 3;
            Twinkle(c, C - 8 + s * 3, C - 12 - rise[f] / 2 + s, f % 2 == 0);
            Twinkle(c, C + 8 - s * 2, C - 2 - s * 2, f % 2 == 1);
        }
        return c;
    }

    public static void Twinkle(Canvas c, int x, int y, bool big)
    {
        // Paints one pixel out from the centre, or two when big, and replaces what is there.
        c[x, y] = Pal.White;
        c[x - 1, y] = Pal.Cream; c[x + 1, y] = Pal.Cream; c[x, y - 1] = Pal.Cream; c[x, y + 1] = Pal.Cream;
        if (big) { c[x - 2, y] = Pal.Gold2; c[x + 2, y] = Pal.Gold2; c[x, y - 2] = Pal.Gold2; c[x, y + 2] = Pal.Gold2; }
    }

    /// <summary>A coin turning about its vertical axis.</summary>
    public static Canvas Coin(int f, int cell = Cell)
    {
        var c = new Canvas(cell, cell);
        int cc = cell / 2;
        // Half-widths through the turn: full face, nearly edge-on at index 3, and back. Indices 6,
        // 7 and 0 are all full width, so a looping coin rests on its face for three frames.
        float[] widths = [5f, 4.2f, 2.6f, 0.9f, 2.6f, 4.2f, 5f, 5f];
        float rx = widths[f % 8];
        var m = new Mask(cell, cell).Ellipse(cc, cc, Math.Max(0.8f, rx), 5f);
        c.Shade(m, Ramp.Gold, null);
        // Only the 5 and 4.2 widths have room for relief; 2.6 gets a single bright line and the
        // edge-on 0.9 stays plain.
        if (rx > 3)
        {
            var inner = new Mask(cell, cell).Ellipse(cc, cc, rx - 1.6f, 3.4f);
            var ring = m.Clone().Subtract(inner);
            for (int y = 0; y < cell; y++)
                for (int x = 0; x < cell; x++)
                    if (inner[x, y] && !ring[x, y] && (x + y) % 5 == 0) c[x, y] = Pal.Gold0;
            c.VLine(cc, cc - 2, cc + 2, Pal.Gold0);
            c[cc - 1, cc - 2] = Pal.Cream;
        }
        else if (rx > 1.5f) c.VLine(cc, cc - 3, cc + 3, Pal.Gold2);
        c.Outline(Pal.Ink);
        if (f == 6) Twinkle(c, cc - 3, cc - 4, false);
        return c;
    }

    private static Canvas HitSpark(int f)
    {
        var c = new Canvas(Cell, Cell);
        int r = 3 + f * 3;
        // The ring's outer radius goes 3, 6, 9, 12 and its inner one 1, 4, 8, 11, so it thins from
        // two pixels to one as it spreads.
        var ring = new Mask(Cell, Cell).Disc(C, C, r).Subtract(new Mask(Cell, Cell).Disc(C, C, Math.Max(0, r - 2 + f / 2)));
        c.FillMask(ring, f < 2 ? Pal.White : Pal.Cream.WithAlpha((byte)(255 - f * 50)));
        if (f < 3) Sparks(c, C, C, 8 - f * 2, 0xF00u + (uint)f);
        return c;
    }

    /// <summary>A flash where an item lay, then twinkles that rise and go out one after another.</summary>
    private static Canvas PickupSparkle(int f)
    {
        var c = new Canvas(Cell, Cell);
        if (f == 0)
        {
            Twinkle(c, C, C, true);
            return c;
        }
        // Each twinkle: start x, how fast it climbs, the frame it goes out after.
        (int x, int y0, int rise, int last)[] twinkles = [(C, C, 4, 6), (C - 8, C + 2, 3, 4), (C + 8, C + 1, 3, 5), (C - 4, C - 3, 4, 3), (C + 4, C - 2, 4, 6)];
        foreach (var (x, y0, rise, last) in twinkles)
        {
            // With last = 4 a twinkle is a full cross in frames 1 and 2, a cream dot in 3, a gold
            // dot in 4 and gone in 5.
            if (f > last) continue;
            int y = y0 - rise * f;
            if (f < last - 1) Twinkle(c, x, y, f < 3);
            else c[x, y] = f == last ? Pal.Gold2 : Pal.Cream;
        }
        return c;
    }

    /// <summary>A warm pool of light, brightest in the middle, in four dithered steps that fade to nothing.</summary>
    public static Canvas Glow(int size = 160)
    {
        var c = new Canvas(size, size);
        float r = size / 2f;
        byte[] alphas = [0, 24, 44, 64, 84];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                if (d >= 1f) continue;
                // The steps' edges are dithered, so the rings read as light and not as bands.
                float level = (1f - d) * 4f + (Dither[y % 4, x % 4] / 16f - 0.5f) * 0.6f;
                // Halfway out, d = 0.5, the level lies between 1.7 and about 2.26, so neighbouring
                // pixels fall in band 2 or 3. The clamp catches the centre, where the dither can
                // push the level past 4.
                int band = Math.Clamp((int)MathF.Ceiling(level), 0, 4);
                if (band > 0) c[x, y] = (band >= 3 ? Pal.Gold2 : Pal.Orange).WithAlpha(alphas[band]);
            }
        return c;
    }

    /// <summary>
    /// A 4x4 ordered dither matrix holding 0 to 15 once each; Glow scales it to a shift of about a
    /// third of a band either way.
    /// </summary>
    private static readonly int[,] Dither = { { 0, 8, 2, 10 }, { 12, 4, 14, 6 }, { 3, 11, 1, 9 }, { 15, 7, 13, 5 } };

    /// <summary>A cluster of round dust puffs sitting on the ground row gy.</summary>
    public static void DustPuff(Canvas c, int cx, int gy, int size, uint seed, float fade = 0)
    {
        var rng = new Rng(seed);
        var m = new Mask(c.Width, c.Height);
        int n = 2 + size / 2;
        for (int i = 0; i < n; i++)
        {
            float ox = (i - (n - 1) / 2f) * size * 0.7f + rng.Range(-1, 2);
            float r = size * (0.45f + rng.Float() * 0.35f) * (1 - fade * 0.5f);
            // Subtracting r puts the bottom of every disc at the same height, so big and small
            // puffs rest on one ground line.
            m.Disc(cx + ox, gy - r + 1, r);
        }
        var layer = new Canvas(c.Width, c.Height);
        layer.Shade(m, new Ramp(Pal.Brown2, Pal.Brown3, Pal.Tan, Pal.Cream));
        // fade is expected between 0 and 1, and at 1 the dust keeps about 40% opacity. Taking the
        // larger alpha below stops faint dust from making an opaque figure under it see-through.
        byte a = (byte)(255 * (1 - fade * 0.6f));
        // Keep palette colours: the puff replaces what is under it rather than mixing with it.
        for (int i = 0; i < layer.Pixels.Length; i++)
            if (!layer.Pixels[i].IsClear) c.Pixels[i] = layer.Pixels[i].WithAlpha(Math.Max(a, c.Pixels[i].A));
    }

    /// <summary>Short bright streaks flying out from a point (steel on steel, sword on stone).</summary>
    public static void Sparks(Canvas c, int cx, int cy, int n, uint seed)
    {
        var rng = new Rng(seed);
        for (int i = 0; i < n; i++)
        {
            // Streaks span 140 degrees, and about a third of the odd ones are flipped to the other
            // side. Chance is called for even i too, so each streak uses the same number of random
            // values.
            float a = -160 + rng.Float() * 140 + (i % 2) * 180 * (rng.Chance(0.3f) ? 1 : 0);
            var d = Figure.Dir(a + 180);
            float len = 2 + rng.Range(1, 4);
            float r0 = 1 + rng.Float() * 2;
            int x0 = (int)(cx + d.X * r0), y0 = (int)(cy + d.Y * r0);
            int x1 = (int)(cx + d.X * (r0 + len)), y1 = (int)(cy + d.Y * (r0 + len));
            c.Line(x0, y0, x1, y1, i % 3 == 0 ? Pal.Gold2 : Pal.Cream);
            // Drawn after the line, so the inner end of the streak is white hot.
            c[x0, y0] = Pal.White;
        }
        c[cx, cy] = Pal.White;
    }
}
