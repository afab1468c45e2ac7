using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>
/// The caves under the tower: a tile sheet of wet dark rock, packed mud and plank bridges, the cave's back
/// wall, a cover of rock for hidden passages (drawn in front, faded away when found), hanging roots and
/// glowing moss; and three backdrop strips of deep cave, darker than any other level's.
/// </summary>
public static class Caves
{
    private const int T = Village.T;

    public static string? Surface(string tag) => tag.Split('_')[0] switch
    {
        "crock" => "Rock",
        "mud" => "Ground",
        "bridge" => "Wood",
        _ => null,
    };

    public static Atlas Build()
    {
        var a = new Atlas("caves", T, T, 0, 0);
        foreach (var (name, fill) in new (string, Village.Fill)[] { ("crock", Rock), ("mud", Mud), ("bridge", Bridge) })
            foreach (var (piece, flags) in Village.Pieces)
                a.Add($"{name}_{piece}", Village.Tile(flags, fill, 0, Pal.Ink));
        for (int v = 0; v < 3; v++) a.Add(v == 0 ? "back" : $"back_{v + 1}", Back(v));
        for (int v = 0; v < 2; v++) a.Add(v == 0 ? "cover" : "cover_2", Cover(v));
        a.Add("cover_crack", Crack());
        a.Add("stalactite", Stalactite(false));
        a.Add("stalactite_small", Stalactite(true));
        a.Add("roots", Roots());
        a.Add("moss_glow", Moss());
        return a;
    }

    private static Rgba Rock(int x, int y, int depth)
    {
        if (depth == 1) return Pal.Slate2;
        if (depth == 2) return Pal.Slate1;
        // Tilted strata with a few dark seams and wet specks.
        int band = (y + x / 7) % 7;
        if (band == 0) return Pal.Ink;
        if (band == 1) return Pal.Slate1;
        float fine = Rng.Hash01(x, y, 0xC2u);
        if (fine < 0.04f) return Pal.Teal0;
        if (fine > 0.93f) return Pal.Plum;
        return Pal.Slate0;
    }

    private static Rgba Mud(int x, int y, int depth)
    {
        if (depth == 1) return Pal.Brown2;
        if (depth is 2 or 3) return Pal.Brown1;
        float h = Rng.Hash01(x, y, 0xC3u);
        if (h < 0.08f) return Pal.Slate0;
        if ((y + x / 5) % 6 == 0) return Pal.Plum;
        return Pal.Brown0;
    }

    private static Rgba Bridge(int x, int y, int depth)
    {
        if (depth == 1) return Pal.Brown3;
        int px = x % 5;
        if (px == 4) return Pal.Ink;
        if (y % 10 == 5 && px == 2) return Pal.Slate2;
        return px == 0 ? Pal.Brown2 : Pal.Brown1;
    }

    // The back wall: barely lighter than the darkness, so lamps and the way on read against it.
    private static Canvas Back(int v)
    {
        var c = new Canvas(T, T);
        uint seed = 0xD0u + (uint)v * 7u;
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
            {
                // Mostly one dark tone, with a few seams and specks, so creatures read against it.
                int seam = (y + (x + v * 7) / 6) % 9;
                float h = Rng.Hash01(x, y, seed);
                c[x, y] = seam == 0 && h < 0.7f ? Pal.Ink : h > 0.985f ? Pal.Slate0 : h < 0.04f ? Pal.Ink : Pal.Plum;
            }
        return c;
    }

    // Cover rock over a secret passage: it looks like the solid rock around it.
    private static Canvas Cover(int v)
    {
        var c = new Canvas(T, T);
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++) c[x, y] = Rock(x + v * 7, y + v * 3, -1);
        return c;
    }

    // The hint: a thin crack of light-catching stone.
    private static Canvas Crack()
    {
        var c = Cover(1);
        int x = 9;
        for (int y = 2; y < 18; y++)
        {
            x += Rng.Hash01(0, y, 0xD7u) < 0.3f ? 1 : Rng.Hash01(1, y, 0xD7u) < 0.3f ? -1 : 0;
            c[x, y] = Pal.Ink;
            c[x + 1, y] = Pal.Slate2;
        }
        return c;
    }

    private static Canvas Stalactite(bool small)
    {
        var c = new Canvas(T, T);
        var m = new Mask(T, T).Polygon((3, 0), (17, 0), (10, small ? 10 : 19));
        if (!small) m.Union(new Mask(T, T).Polygon((12, 0), (18, 0), (16, 9)));
        c.Shade(m, new Ramp(Pal.Ink, Pal.Slate0, Pal.Slate1, Pal.Slate2), null);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Roots()
    {
        var c = new Canvas(T, T);
        foreach (var (x0, len) in new[] { (4, 16), (9, 11), (14, 18) })
        {
            int x = x0;
            for (int y = 0; y < len; y++)
            {
                if (y % 5 == 4) x += (x0 % 2 == 0) ? 1 : -1;
                c[x, y] = Pal.Brown1;
                c[x + 1, y] = Pal.Ink;
            }
        }
        return c;
    }

    private static Canvas Moss()
    {
        var c = Back(1);
        for (int k = 0; k < 14; k++)
        {
            int x = (int)(Rng.Hash01(k, 0, 0xE1u) * T), y = 12 + (int)(Rng.Hash01(k, 1, 0xE1u) * 8);
            c[Math.Min(T - 1, x), Math.Min(T - 1, y)] = k % 3 == 0 ? Pal.Teal2 : Pal.Teal1;
        }
        return c;
    }

    // ------------------------------------------------------------------ backdrops

    public const int W = 640, H = 360;

    private static float Wave(float x, params (int K, float A, float Phase)[] terms)
    {
        float v = 0;
        foreach (var (k, amp, ph) in terms) v += amp * MathF.Sin(2 * MathF.PI * k * x / W + ph);
        return v;
    }

    public static IEnumerable<(string, Canvas)> Backdrops()
    {
        yield return ("bg_cave_deep", Deep());
        yield return ("bg_cave_pillars", Pillars());
        yield return ("bg_cave_teeth", Teeth());
    }

    private static readonly int[,] Bayer = { { 0, 8, 2, 10 }, { 12, 4, 14, 6 }, { 3, 11, 1, 9 }, { 15, 7, 13, 5 } };

    private static Canvas Deep()
    {
        var c = new Canvas(W, H);
        // A far cave wall: slow folds of rock, lit faintly from the middle of the strip's height.
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float fold = Wave(x, (3, 0.5f, 0.2f), (7, 0.3f, 1.4f)) + MathF.Sin((y + Wave(x, (5, 14, 0.9f))) / 23f) * 0.5f;
                float light = 1f - MathF.Abs(y - H * 0.55f) / (H * 0.55f);
                float t = light * 0.7f + fold * 0.25f;
                float d = (Bayer[y & 3, x & 3] + 0.5f) / 16f;
                c[x, y] = t > 0.55f + d * 0.2f ? Pal.Purple0 : t > 0.2f + d * 0.2f ? Pal.Plum : Pal.Ink;
            }
        // Far glints of crystal in the dark.
        for (int k = 0; k < 60; k++)
        {
            int x = (int)(Rng.Hash01(k, 0, 0xF2u) * W), y = (int)(Rng.Hash01(k, 1, 0xF2u) * H);
            c[x, y] = k % 4 == 0 ? Pal.Teal2 : Pal.Teal1;
        }
        return c;
    }

    private static Canvas Pillars()
    {
        var c = new Canvas(W, H);
        // Columns where stalactites met stalagmites, periodic in the strip's width.
        for (int p = 0; p < 5; p++)
        {
            float cx = p * W / 5f + 40;
            for (int y = 0; y < H; y++)
            {
                float waist = 1f - MathF.Sin(y / (float)H * MathF.PI) * 0.6f;
                float half = (12 + Wave(y * 2, (3, 3, p))) * waist;
                for (int x = (int)(cx - half); x <= (int)(cx + half); x++)
                {
                    int wx = ((x % W) + W) % W;
                    bool edge = x <= (int)(cx - half) || x >= (int)(cx + half);
                    c[wx, y] = edge ? Pal.Ink : (x < cx - half * 0.4f ? Pal.Purple1 : Pal.Purple0);
                }
            }
        }
        return c;
    }

    private static Canvas Teeth()
    {
        var c = new Canvas(W, H);
        // Stalactites from the roof and stalagmites from the floor, near and dark.
        for (int x = 0; x < W; x++)
        {
            int top = (int)(40 + Wave(x, (5, 10, 0.3f), (11, 6, 1.2f)) + MathF.Abs(Wave(x, (23, 28, 0.8f))) * 1.4f);
            int bottom = (int)(310 - MathF.Abs(Wave(x, (19, 26, 2.1f))) - Wave(x, (4, 8, 0.6f)));
            for (int y = 0; y <= top; y++) c[x, y] = y == top ? Pal.Slate0 : Pal.Ink;
            for (int y = bottom; y < H; y++) c[x, y] = y == bottom ? Pal.Slate0 : Pal.Ink;
        }
        return c;
    }
}
