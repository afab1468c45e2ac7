/*
 * Paints the five background strips pixel by pixel: sky, mountains, hills, trees and an interior
 * wall. Build hands them out by name, and each painter fills its own new canvas from back to
 * front, later shapes covering earlier ones. Gradients go through Ladder, which mixes neighbouring
 * colours by the Dither threshold of the pixel, and skylines come from Wave. Rows grow downward,
 * so a smaller height value means a higher crest. Shapes that cross the left or right edge are
 * wrapped by taking the column modulo W.
 */
using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>
/// Parallax strips, 640x360, each wrapping horizontally without a seam: every shape is built
/// from functions periodic in the strip's width.
/// </summary>
public static class Backgrounds
{
    public const int W = 640, H = 360;

    /// <summary>
    /// Holds the numbers 0 to 15 once each, so a colour fraction of n/16 lights n of the 16 cells
    /// in every 4x4 block.
    /// </summary>
    private static readonly int[,] Bayer =
    {
        { 0, 8, 2, 10 }, { 12, 4, 14, 6 }, { 3, 11, 1, 9 }, { 15, 7, 13, 5 },
    };

    /// <summary>
    /// The &amp; 3 repeats the table every four pixels. Results run from 0.031 (value 0) to 0.969
    /// (value 15), never 0 or 1, so a fraction of exactly 0 always keeps the lower colour.
    /// </summary>
    internal static float Dither(int x, int y) => (Bayer[y & 3, x & 3] + 0.5f) / 16f;

    /// <summary>Picks from a colour ladder at position t (0..1) with ordered dithering between steps.</summary>
    internal static Rgba Ladder(Rgba[] steps, float t, int x, int y)
    {
        // With six steps, t = 0.5 gives f = 2.5: index 2, and half the cells move on to index 3.
        // The clamp stops just short of 1, so for t of 1 or more f is 4.9995 and every cell picks
        // the last colour.
        float f = Math.Clamp(t, 0, 0.9999f) * (steps.Length - 1);
        int i = (int)f;
        return f - i > Dither(x, y) ? steps[Math.Min(i + 1, steps.Length - 1)] : steps[i];
    }

    /// <summary>A sum of sines with whole-number frequencies: periodic in the strip width.</summary>
    internal static float Wave(float x, (int K, float A, float Phase)[] terms)
    {
        float v = 0;
        // A whole K makes the sine at x + W equal the one at x; a fractional K would leave a step
        // at the seam.
        foreach (var (k, a, ph) in terms) v += a * MathF.Sin(2 * MathF.PI * k * x / W + ph);
        return v;
    }

    /// <summary>
    /// Being an iterator, it draws each strip only when the caller reaches it.
    /// </summary>
    public static IEnumerable<(string, Canvas)> Build()
    {
        yield return ("bg_sky", Sky());
        yield return ("bg_mountains", Mountains());
        yield return ("bg_hills", Hills());
        yield return ("bg_trees", Trees());
        yield return ("bg_interior", Interior());
    }

    private static Canvas Sky()
    {
        var c = new Canvas(W, H);
        Rgba[] ladder = [Pal.Blue1, Pal.Blue2, Pal.Blue3, Pal.Sky, Pal.Peach, Pal.Cream];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // The power keeps the upper colours longer and the 1.05 lets the last one fill the
                // bottom rows. At y = 180, t is about 0.44, or 2.2 steps along: mostly Blue3 with
                // some Sky.
                float t = MathF.Pow(y / (float)(H - 1), 1.25f) * 1.05f;
                c[x, y] = Ladder(ladder, t, x, y);
            }
        // Soft clouds: banks of discs, drawn wrapped so the strip stays seamless.
        var rng = new Rng(0xC10Du);
        // Position, size and shape of each cloud come from successive rng calls, so an added or
        // removed call moves all the clouds after it.
        for (int k = 0; k < 9; k++)
        {
            float cx = rng.Float() * W, cy = 50 + rng.Float() * 150;
            float size = 10 + rng.Float() * 14;
            // The mask has 100 spare columns on each side because a cloud of the largest size, 24,
            // reaches about 72 pixels from its centre.
            var m = new Mask(W + 200, H);
            for (int p = 0; p < 7; p++)
                m.Disc(100 + cx + (p - 3) * size * 0.8f, cy - MathF.Sin(p / 6f * MathF.PI) * size * 0.7f, size * (0.6f + 0.5f * MathF.Sin(p / 6f * MathF.PI)));
            for (int y = 0; y < H; y++)
                for (int xx = 0; xx < W + 200; xx++)
                {
                    if (!m[xx, y]) continue;
                    // Takes off the 100-column margin and wraps: mask column 0 is x = -100, which
                    // lands on 540. Adding W before the second modulo is needed because % keeps
                    // the minus sign.
                    int x = ((xx - 100) % W + W) % W;
                    bool top = !m[xx, y - 2], bottom = !m[xx, y + 3];
                    // Falls from 1 at the cloud's top to 0 at its foot. For size 20 and cy 100,
                    // row 88 gives 0.75, which turns 11 of 16 cells white and the rest cream.
                    float lit = 1 - (y - (cy - size * 1.2f)) / (size * 2.4f);
                    Rgba col = bottom ? (y > 190 ? Pal.Peach : Pal.Sky) : top ? Pal.White : lit > 0.55f + Dither(x, y) * 0.3f ? Pal.White : Pal.Cream;
                    // Low clouds take the warm horizon colours: below row 170 only the top rim
                    // keeps the colour chosen above.
                    if (y > 170 && !top) col = bottom ? Pal.Peach : Pal.Cream;
                    c[x, y] = col;
                }
        }
        // A low warm sun.
        var sun = new Mask(W, H).Disc(470, 250, 16);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Distance from the sun's centre sets white core, cream rim and dithered glow. At
                // d = 20 the glow takes 4 of 16 cells, and the 0.25 offset ends it before d = 29.
                float d = MathF.Sqrt((x - 470) * (x - 470) + (y - 250) * (y - 250));
                if (sun[x, y]) c[x, y] = d < 13 ? Pal.White : Pal.Cream;
                else if (d < 40 && (40 - d) / 40 > Dither(x, y) + 0.25f) c[x, y] = Pal.Cream;
            }
        return c;
    }

    private static Canvas Mountains()
    {
        var c = new Canvas(W, H);
        (int, float, float)[] ridge = [(1, 24, 0.3f), (2, 18, 1.7f), (3, 14, 4.1f), (5, 10, 2.2f), (8, 6, 0.9f), (13, 3, 5.0f), (21, 2, 1.3f)];
        // The absolute value folds the second wave at its zero crossings, which makes sharp
        // notches between rounded rises. The amplitudes add up to keep the crest between rows 57
        // and 242.
        float Height(float x) => 165 - Wave(x, ridge) - MathF.Abs(Wave(x, [(4, 22, 0.5f), (7, 9, 2.0f)]));
        var tops = new float[W];
        for (int x = 0; x < W; x++) tops[x] = Height(x);
        // Peaks: local highest points; each splits into a lit face on its left and a shaded one on its right.
        var peaks = new List<int>();
        for (int x = 0; x < W; x++)
        {
            bool peak = true;
            // The nearest 12 columns on both sides are compared, wrapping at the edges. The left
            // test also rejects equal heights, so a flat top yields one peak, its leftmost column.
            for (int d = 1; d <= 12 && peak; d++)
                if (tops[(x + d) % W] < tops[x] || tops[(x - d + W) % W] <= tops[x]) peak = false;
            if (peak) peaks.Add(x);
        }
        Rgba[] haze = [Pal.Purple1, Pal.Purple2, Pal.Pink, Pal.Peach];
        for (int x = 0; x < W; x++)
        {
            float top = tops[x];
            int best = peaks[0];
            float bestD = float.MaxValue;
            foreach (int pk in peaks)
            {
                float d = MathF.Abs(x - pk);
                // Measures the short way round the strip: from x = 630 to a peak at 10 is 20
                // columns, not 620.
                d = MathF.Min(d, W - d);
                if (d < bestD) { bestD = d; best = pk; }
            }
            for (int y = (int)top; y < H; y++)
            {
                float depth = y - top;
                // The ridge line runs down and to the right from the peak, wandering a little.
                float dx = x - best;
                // Brings the offset into -320 to 320, so x = 630 lies 20 to the left of a peak at
                // 10 and gets its lit side.
                if (dx > W / 2) dx -= W;
                if (dx < -W / 2) dx += W;
                // The divide moves 0.45 columns right per row. A pixel 30 right of the peak and
                // 100 rows below it is still lit, as the divide is then at least 42 columns out.
                float ridgeX = (y - tops[best]) * 0.45f + MathF.Sin(y * 0.21f + best) * 2.5f;
                bool lit = dx < ridgeX;
                Rgba col;
                if (depth < 1) col = Pal.Purple0;
                else if (y < tops[best] + 18 + Rng.Hash01(x / 3, 0, 0x5A0u) * 9 + MathF.Sin(x * 0.13f) * 4 && tops[best] < 150) col = lit ? Pal.White : Pal.Slate3;
                else col = lit ? Pal.Purple2 : Pal.Purple1;
                // Haze starts below row 175 and, from row 250 down, covers every pixel, whatever
                // rock or snow was chosen before.
                float hz = (y - 175) / 110f;
                if (hz > 0 && hz > Dither(x, y) * 0.7f) col = Ladder(haze, hz, x, y);
                c[x, y] = col;
            }
        }
        return c;
    }

    private static Canvas Hills()
    {
        var c = new Canvas(W, H);
        (int, float, float)[] t1 = [(1, 14, 1.0f), (2, 12, 3.0f), (3, 8, 0.4f), (6, 4, 2.5f), (11, 2, 1.1f)];
        (int, float, float)[] t2 = [(1, 10, 4.0f), (2, 9, 0.2f), (4, 7, 1.6f), (7, 3, 3.3f), (15, 1.5f, 0.7f)];
        // Two rolling bands: the far one lighter and bluer.
        Layer(c, x => 225 - Wave(x, t1), [Pal.Teal1, Pal.Teal2], Pal.Teal0, Pal.Teal1, 0x71u);
        // Has to come after the far band, since each Layer call paints from its crest to the
        // bottom of the canvas and covers what lies there.
        Layer(c, x => 262 - Wave(x, t2), [Pal.Green1, Pal.Green2], Pal.Green0, Pal.Teal0, 0x72u);
        return c;
    }

    /// <summary>
    /// Fills everything below a crest line. The height function is also asked for columns -2 to W +
    /// 1, so it must accept them and repeat every W columns, or the slope shading breaks at the
    /// seam.
    /// </summary>
    internal static void Layer(Canvas c, Func<float, float> height, Rgba[] lit, Rgba rim, Rgba body, uint seed)
    {
        for (int x = 0; x < W; x++)
        {
            float top = height(x);
            // Positive where the ground falls away to the right, because rows grow downward.
            float slope = height(x + 2) - height(x - 2);
            for (int y = (int)top; y < H; y++)
            {
                float d = y - top;
                Rgba col;
                if (d < 1) col = rim;
                else if (d < 4) col = slope > 0 ? lit[1] : lit[0];
                else if (d < 30) col = (d - 4) / 26f > Dither(x, y) ? body : (slope > 0 ? lit[0] : body);
                else col = body;
                c[x, y] = col;
            }
            // Tiny far trees along the crest.
            if (Rng.Hash01(x / 5, 0, seed) < 0.25f && x % 5 == 2)
            {
                // Trees stand at columns 2, 7, 12 and so on, so the side pixels stay on the
                // canvas: one column four rows tall, three wide in its lower two rows.
                int ty = (int)top;
                for (int k = 1; k <= 4; k++) { c[x, ty - k] = rim; if (k < 3) { c[x - 1, ty - k] = rim; c[x + 1, ty - k] = rim; } }
            }
        }
    }

    private static Canvas Trees()
    {
        var c = new Canvas(W, H);
        // Two periods wide, and the loop below reads the middle one, from W/2 to 3W/2. A crown
        // that crosses the seam is whole there, so no copy to the left is needed.
        var crown = new Mask(W * 2, H);
        var rng = new Rng(0x7EE5u);
        var trunks = new List<(int X, int Top)>();
        // Crowns placed on a loose grid over one period, then repeated once to wrap.
        for (int k = 0; k < 22; k++)
        {
            float x = k * (W / 22f) + rng.Float() * 12;
            float r = 14 + rng.Float() * 12;
            float y = 290 - r - rng.Float() * 26;
            for (int rep = 0; rep < 2; rep++)
            {
                float cx = x + rep * W;
                crown.Disc(cx, y, r);
                crown.Disc(cx - r * 0.6f, y + r * 0.35f, r * 0.7f);
                crown.Disc(cx + r * 0.6f, y + r * 0.3f, r * 0.75f);
                crown.Disc(cx + r * 0.1f, y - r * 0.5f, r * 0.6f);
            }
            trunks.Add(((int)x, (int)(y + r * 0.6f)));
        }
        crown.Rect(0, 296, W * 2, H - 296);
        for (int y = 0; y < H; y++)
            for (int xx = W / 2; xx < W / 2 + W; xx++)
            {
                if (!crown[xx, y]) continue;
                int x = xx % W;
                // The tests run in order of priority: ink on top and side edges, then light from
                // the upper left, then shade. Undersides get no ink, only the darker green.
                bool edge = !crown[xx, y - 1] || !crown[xx - 1, y] || !crown[xx + 1, y];
                bool litEdge = !crown[xx - 2, y - 2];
                bool lowEdge = !crown[xx + 2, y + 3];
                Rgba col = edge ? Pal.Ink : litEdge ? Pal.Green2 : lowEdge ? Pal.Green0 : Pal.Green1;
                // Leaf clumps: a speckle of lighter leaves on the upper half of each mass.
                if (col == Pal.Green1 && Rng.Hash01(x / 2, y / 2, 0x1EAFu) < 0.16f && !crown[xx - 4, y - 5]) col = Pal.Green2;
                if (col == Pal.Green1 && Rng.Hash01(x / 2, y / 2, 0x1EB0u) < 0.12f) col = Pal.Green0;
                // Replaces everything chosen above for the solid undergrowth: row 301 is a light
                // line, the rows below are dark with sparse specks.
                if (y > 300) col = y < 302 ? Pal.Green1 : Rng.Hash01(x, y, 0x3u) < 0.05f ? Pal.Green1 : Pal.Green0;
                c[x, y] = col;
            }
        // Trunks peeking below the crowns.
        foreach (var (tx, top) in trunks)
            for (int y = top; y < 300; y++)
                for (int dx = -2; dx <= 2; dx++)
                {
                    int x = ((tx + dx) % W + W) % W;
                    // Trunks fill clear pixels and cross ink outlines but stay behind leaves.
                    if (!c[x, y].IsClear && c[x, y] != Pal.Ink) continue;
                    c[x, y] = Math.Abs(dx) == 2 ? Pal.Ink : dx < 0 ? Pal.Brown1 : Pal.Brown0;
                }
        return c;
    }

    /// <summary>Backdrop behind interiors: cool stone in the dark, a few beams.</summary>
    private static Canvas Interior()
    {
        var c = new Canvas(W, H);
        Rgba[] ladder = [Pal.Blue0, Pal.Slate0, Pal.Slate1];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Bricks are 32 by 16, every other row shifted by half a brick. W holds exactly 20
                // bricks, so the courses meet at the seam.
                int row = y / 16, off = row % 2 == 0 ? 0 : 16;
                int bx = (x + off) % 32, by = y % 16;
                // Brightest at mid height, with two light pools across the strip: at y = 180 light
                // is 0.8 at x = 0 and 0.53 at x = 160.
                float light = 0.35f + 0.45f * MathF.Sin(MathF.PI * y / H) * (0.7f + 0.3f * MathF.Cos(2 * MathF.PI * x / W * 2));
                var col = Ladder(ladder, light, x, y);
                if (by == 15 || bx == 31) col = Pal.Blue0;
                else if ((by == 0 || bx == 0) && light > 0.5f) col = Pal.Slate1;
                c[x, y] = col;
            }
        // Four posts, 160 columns apart, so the spacing carries on over the seam.
        for (int bx = 0; bx < W; bx += 160)
            for (int y = 0; y < H; y++)
                for (int dx = 0; dx < 10; dx++)
                    c[bx + 40 + dx, y] = dx == 0 || dx == 9 ? Pal.Ink : dx < 3 ? Pal.Brown1 : Pal.Brown0;
        // Drawn last so that the crossbeam lies over the posts.
        for (int x = 0; x < W; x++)
            for (int dy = 0; dy < 12; dy++)
                c[x, 30 + dy] = dy == 0 || dy == 11 ? Pal.Ink : dy < 3 ? Pal.Brown1 : Pal.Brown0;
        return c;
    }
}
