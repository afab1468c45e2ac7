/*
 * Paints a tower's tiles and four dusk backdrops in code. Build passes the Stone, Boards and Iron
 * colour functions to the shared Village.Tile for each entry of Village.Pieces, then adds the wall
 * variants and what is built on them: Rune, Shelf and Window start from a Wall canvas. Backdrops
 * yields its layers from the far sky to the near treetops; Ridge fills the mountains and woods
 * from an outline function, with Wave giving the shape and Ladder the dithered colour. The noise
 * comes from positions and constant seeds.
 */
using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>
/// The wizard's tower: a tile sheet of crooked blue-grey stone, worn floorboards and iron grates, the
/// tower's dark inner wall with its tall glass windows (clear panes, so the backdrops show through), shelves
/// and runes; and four backdrop strips of the valley at dusk, from the treetops up to the stars.
/// </summary>
public static class Tower
{
    private const int T = Village.T;

    /// <summary>The footstep surface of a tower tile, or null for scenery.</summary>
    public static string? Surface(string tag) => tag.Split('_')[0] switch
    {
        "tstone" => "Rock",
        "boards" => "Wood",
        "iron" => "Metal",
        _ => null,
    };

    public static Atlas Build()
    {
        var a = new Atlas("tower", T, T, 0, 0);
        // The material name becomes the tag's first segment, which Surface maps to a footstep. A
        // new material therefore needs an entry both here and there.
        foreach (var (name, fill) in new (string, Village.Fill)[] { ("tstone", Stone), ("boards", Boards), ("iron", Iron) })
            foreach (var (piece, flags) in Village.Pieces)
                a.Add($"{name}_{piece}", Village.Tile(flags, fill, 0, Pal.Ink));
        // The first variant is tagged plain "wall", the others "wall_2" and "wall_3".
        for (int v = 0; v < 3; v++) a.Add(v == 0 ? "wall" : $"wall_{v + 1}", Wall(v));
        a.Add("wall_rune", Rune());
        Windows(a);
        a.Add("shelf", Shelf(0));
        a.Add("shelf_2", Shelf(1));
        a.Add("banner", Banner(false));
        a.Add("banner_end", Banner(true));
        return a;
    }

    // Ashlar of uneven courses: the tower was built crooked, so each course is offset by its own amount.
    private static Rgba Stone(int x, int y, int depth)
    {
        if (depth == 1) return Pal.Slate3;
        if (depth == 2) return Pal.Slate2;
        int row = y / 6;
        // Hashes the row alone, so a course shifts as a whole by 0 to 12 pixels and its joints
        // stay upright.
        int off = (int)(Rng.Hash01(row, 0, 0x70u) * 13);
        int bx = (x + off) % 13, by = y % 6;
        // The order of these tests settles the overlaps: mortar beats the lit top and left edges,
        // which beat the shaded bottom and right ones.
        if (by == 5 || bx == 12) return Pal.Ink;
        if (by == 0 || bx == 0) return Pal.Slate2;
        if (by == 4 || bx == 11) return Pal.Slate0;
        float h = Rng.Hash01(x, y, 0x71u);
        if (h < 0.06f) return Pal.Purple1;
        if (h > 0.94f) return Pal.Slate0;
        return Pal.Slate1;
    }

    private static Rgba Boards(int x, int y, int depth)
    {
        if (depth == 1) return Pal.Brown3;
        if (depth == 2) return Pal.Brown2;
        int by = y % 4;
        if (by == 3) return Pal.Brown0;
        // Staggers the butt joints by 9 pixels per board: 3 for the first, 12 for the second, and
        // so on, wrapped at the tile width. A nail sits two pixels to the right of each joint.
        int joint = (y / 4 * 9 + 3) % T;
        if (x == joint) return Pal.Brown0;
        if (x == (joint + 2) % T && by == 1) return Pal.Slate2;
        return Rng.Hash01(x / 4, y, 0x72u) < 0.25f ? Pal.Brown2 : Pal.Brown1;
    }

    private static Rgba Iron(int x, int y, int depth)
    {
        if (depth == 1) return Pal.Slate3;
        if (depth == 2) return Pal.Slate2;
        int bx = x % 5, by = y % 5;
        // A lattice with a pitch of 5. The crossing has to be tested before the single lines, or
        // it would take their lighter colour.
        if (bx == 4 && by == 4) return Pal.Ink;
        if (bx == 4 || by == 4) return Pal.Slate0;
        if (bx == 2 && by == 2) return Pal.Slate2;
        return Pal.Slate1;
    }

    // The inner wall: darker than any floor so the way on always reads against it.
    private static Canvas Wall(int v)
    {
        var c = new Canvas(T, T);
        // Seeds are 0x11 apart between variants, so the variants don't share speckles. seed + 1
        // below gives the purple flecks a draw of their own.
        uint seed = 0x80u + (uint)v * 0x11u;
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
            {
                // Courses are shifted by 7 pixels each and variants by 3, so the upright joints
                // line up neither between neighbouring courses nor between variants.
                int row = y / 5, off = (row * 7 + v * 3) % 10;
                int bx = (x + off) % 10, by = y % 5;
                Rgba col = Pal.Plum;
                if (by == 4 || bx == 9) col = Pal.Ink;
                else if (by == 0) col = Rng.Hash01(x, y, seed) < 0.4f ? Pal.Slate0 : Pal.Plum;
                else if (Rng.Hash01(x, y, seed + 1) < 0.08f) col = Pal.Purple0;
                c[x, y] = col;
            }
        if (v == 2)
        {
            // A crack running across the stones.
            int cy = 6;
            // The crack moves down by 0 or 1 pixel per column and never up. Fourteen columns from
            // row 6 could reach row 20, hence the cap at the last row.
            for (int x = 3; x < 17; x++) { cy += Rng.Hash01(x, 0, 0x83u) < 0.5f ? 1 : 0; c[x, Math.Min(T - 1, cy)] = Pal.Ink; }
        }
        return c;
    }

    private static Canvas Rune()
    {
        var c = Wall(0);
        // A glowing sigil the wizard carved: a circle and a star.
        var ring = new Mask(T, T).Disc(10, 10, 7).Subtract(new Mask(T, T).Disc(10, 10, 5.8f));
        c.FillMask(ring, Pal.Purple2);
        for (int k = 0; k < 5; k++)
        {
            // A step of 4π/5 is 144 degrees, two fifths of a turn, so the strokes skip every other
            // point and draw a five-pointed star. Five steps make two full turns, which closes the
            // figure at the top where it began.
            float a0 = -MathF.PI / 2 + k * 4 * MathF.PI / 5, a1 = a0 + 4 * MathF.PI / 5;
            c.Line((int)(10 + MathF.Cos(a0) * 5), (int)(10 + MathF.Sin(a0) * 5), (int)(10 + MathF.Cos(a1) * 5), (int)(10 + MathF.Sin(a1) * 5), Pal.Pink);
        }
        return c;
    }

    // A window is two tiles wide: an arch on top, sides, and a sill. The panes are clear, crossed by lead.
    private static void Windows(Atlas a)
    {
        foreach (var part in new[] { "top", "mid", "sill" })
            foreach (var side in new[] { "left", "right" })
                a.Add($"window_{part}_{side}", Window(part, side == "right"));
    }

    private static Canvas Window(string part, bool right)
    {
        var c = new Canvas(T, T);
        // Wall variant 1 fills the area around the opening. Panes are never written except for
        // lead and sheen, which is what leaves them transparent.
        var wall = Wall(1);
        const int frame = 3;
        for (int y = 0; y < T; y++)
            for (int xx = 0; xx < T; xx++)
            {
                // Draw the left half; the right tile is its mirror.
                int x = xx;
                // Inside the opening: distance from the window's centre line (the tile's right edge).
                int fromCentre = T - 1 - x;
                // Leaves a jamb of 3 columns at the left and opens the rest up to the centre line.
                bool opening = fromCentre < T - frame;
                if (part == "top")
                {
                    // The arch is a circle whose centre lies just below the tile, so dy is still 3
                    // on the bottom row. At the centre line the opening starts at row 6, where dy
                    // first falls below r.
                    float r = T - frame, dy = T - y + 2, dx = fromCentre + 0.5f;
                    opening = dx * dx + dy * dy < r * r;
                }
                // Rows from 12 down are wall again, which ends the glass above the sill.
                if (part == "sill" && y >= 12) opening = false;
                if (!opening) { c[x, y] = wall[x, y]; continue; }
                // Lead lines: a diamond lattice across clear glass, with a faint sheen.
                bool lead = (x + y) % 8 == 0 || (x - y + 64) % 8 == 0 || x == T - 1;
                // Two diagonals at a pitch of 8 cross into diamonds; the added 64 is a multiple of
                // 8 and doesn't move them. The last column is lead too, so the mirrored halves
                // meet in a bar two pixels wide.
                if (lead) c[x, y] = Pal.Plum;
                else if ((x + 2 * y) % 23 == 0) c[x, y] = Pal.Blue3.WithAlpha(90);
            }
        // The stone frame's rim.
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
            {
                bool inside = c[x, y].A < 255 || c[x, y] == Pal.Plum;
                bool wallHere = !inside;
                if (!wallHere) continue;
                bool nextToGlass = x + 1 < T && (c[x + 1, y].A < 255 || c[x + 1, y] == Pal.Plum) || y + 1 < T && (c[x, y + 1].A < 255 || c[x, y + 1] == Pal.Plum) || y > 0 && (c[x, y - 1].A < 255 || c[x, y - 1] == Pal.Plum);
                if (nextToGlass) c[x, y] = Pal.Slate2;
            }
        if (part == "sill")
        {
            // Drawn after the rim pass, so the sill keeps its own colours across the full width.
            c.HLine(0, T - 1, 12, Pal.Slate3);
            c.HLine(0, T - 1, 13, Pal.Slate2);
            c.HLine(0, T - 1, 14, Pal.Ink);
        }
        // Flipping comes last, so the wall, lattice and rim of the right half all mirror the left.
        return right ? c.FlipX() : c;
    }

    private static Canvas Shelf(int v)
    {
        var c = Wall(v);
        var rng = new Rng(0x90u + (uint)v);
        Rgba[] covers = [Pal.Red1, Pal.Blue1, Pal.Green1, Pal.Purple1, Pal.Gold0, Pal.Teal1];
        foreach (int shelfY in new[] { 9, 19 })
        {
            int x = 1;
            // Stopping at T - 2 leaves room for the widest book: one that starts at T - 3 and is 3
            // wide ends on the last column.
            while (x < T - 2)
            {
                // Books are 2 or 3 wide and 5 to 7 high, as long as Float() stays below 1. The
                // tallest on the lower shelf starts at row 12, clear of the upper plank at row 9.
                int w = 2 + (int)(rng.Float() * 2), h = 5 + (int)(rng.Float() * 3);
                // The remainder keeps the index inside the array even if the product should round
                // up to its length.
                var col = covers[(int)(rng.Float() * covers.Length) % covers.Length];
                for (int yy = shelfY - h; yy < shelfY; yy++)
                    for (int k = 0; k < w; k++) c[x + k, yy] = k == 0 ? Pal.Ink : col;
                c[x + w - 1, shelfY - h + 1] = Pal.Gold2;
                x += w;
            }
            c.HLine(0, T - 1, shelfY, Pal.Brown2);
        }
        return c;
    }

    private static Canvas Banner(bool end)
    {
        var c = new Canvas(T, T);
        var cloth = new Mask(T, T).Rect(4, 0, 12, end ? 14 : T);
        // Union changes the mask in place, so its result can be dropped here. The end piece stops
        // its rectangle at row 14 and tapers to a point at row 19; the plain piece fills the
        // tile's height so that banners can be stacked.
        if (end) cloth.Union(new Mask(T, T).Polygon((4, 13), (16, 13), (10, 19)));
        c.Shade(cloth, Ramp.Cloth, null);
        // A dark eye: the sign of whoever darkens the valley.
        if (end)
        {
            c.FillMask(new Mask(T, T).Ellipse(10, 8, 4, 2.2f), Pal.Ink);
            c.FillMask(new Mask(T, T).Disc(10, 8, 1.2f), Pal.Gold2);
        }
        c.Outline(Pal.Ink);
        return c;
    }

    // ------------------------------------------------------------------ backdrops

    public const int W = 640, H = 360;

    private static readonly int[,] Bayer = { { 0, 8, 2, 10 }, { 12, 4, 14, 6 }, { 3, 11, 1, 9 }, { 15, 7, 13, 5 } };

    /// <summary>
    /// Dithers between neighbouring steps for t from 0 to 1. With the three colours of Peaks and a
    /// depth of 120, 30 rows down gives f = 0.5 and an even mix of the first two, and 60 rows down
    /// gives the second colour pure. Larger t stays on the last step.
    /// </summary>
    private static Rgba Ladder(Rgba[] steps, float t, int x, int y)
    {
        float f = Math.Clamp(t, 0, 0.9999f) * (steps.Length - 1);
        int i = (int)f;
        return f - i > (Bayer[y & 3, x & 3] + 0.5f) / 16f ? steps[Math.Min(i + 1, steps.Length - 1)] : steps[i];
    }

    /// <summary>
    /// Adds up sines with K cycles across W. Whole numbers for K make the left and right edges
    /// meet. Callers add the result to a row number, so positive values lower the outline.
    /// </summary>
    private static float Wave(float x, params (int K, float A, float Phase)[] terms)
    {
        float v = 0;
        foreach (var (k, amp, ph) in terms) v += amp * MathF.Sin(2 * MathF.PI * k * x / W + ph);
        return v;
    }

    /// <summary>
    /// The canvases are painted lazily, one for each step of the enumeration.
    /// </summary>
    public static IEnumerable<(string, Canvas)> Backdrops()
    {
        yield return ("bg_tower_sky", DuskSky());
        yield return ("bg_tower_peaks", Peaks());
        yield return ("bg_tower_clouds", Clouds());
        yield return ("bg_tower_valley", Valley());
    }

    private static Canvas DuskSky()
    {
        var c = new Canvas(W, H);
        // Ordered from the top of the sky to the horizon. The power of 1.4 below slows the start
        // of the gradient, so the dark colours take up more of the height.
        Rgba[] ladder = [Pal.Blue0, Pal.Purple0, Pal.Purple1, Pal.Purple2, Pal.Pink, Pal.Peach];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                c[x, y] = Ladder(ladder, MathF.Pow(y / (float)(H - 1), 1.4f), x, y);
        // Stars in the dark top half.
        for (int k = 0; k < 140; k++)
        {
            // Squaring the hash crowds the stars towards the top: 0.5 lands at row 49 where an
            // even spread would give 99. No star lies lower than row 197.
            int x = (int)(Rng.Hash01(k, 1, 0xA1u) * W), y = (int)(MathF.Pow(Rng.Hash01(k, 2, 0xA1u), 2f) * H * 0.55f);
            c[x, y] = Rng.Hash01(k, 3, 0xA1u) < 0.2f ? Pal.Cream : Pal.Slate3;
            if (k % 17 == 0) { c[x - 1, y] = Pal.Slate2; c[x + 1, y] = Pal.Slate2; c[x, y - 1] = Pal.Slate2; c[x, y + 1] = Pal.Slate2; }
        }
        // The pale moon, low.
        var moon = new Mask(W, H).Disc(150, 210, 18).Subtract(new Mask(W, H).Disc(158, 204, 16));
        c.FillMask(moon, Pal.Cream);
        return c;
    }

    /// <summary>
    /// Fills each column from top(x) down: an ink line, one row of rim, then body colours that
    /// reach their last step shadeDepth rows below the line. Rows above the outline are left
    /// untouched, so layers behind show through.
    /// </summary>
    private static void Ridge(Canvas c, Func<int, float> top, Rgba[] body, Rgba rim, float shadeDepth)
    {
        for (int x = 0; x < W; x++)
        {
            int t = (int)top(x);
            // An outline above the canvas is clipped here. Its ink and rim rows are then lost, but
            // the shading still counts from the real top.
            for (int y = Math.Max(0, t); y < H; y++)
            {
                if (y == t) { c[x, y] = Pal.Ink; continue; }
                if (y == t + 1) { c[x, y] = rim; continue; }
                c[x, y] = Ladder(body, (y - t) / shadeDepth, x, y);
            }
        }
    }

    private static Canvas Peaks()
    {
        var c = new Canvas(W, H);
        Ridge(c, x => 210 + Wave(x, (2, 26, 0.3f), (5, 14, 1.1f), (11, 6, 2.0f), (23, 2.5f, 0.4f)) - MathF.Abs(Wave(x, (7, 18, 0.9f))),
            [Pal.Purple1, Pal.Purple0, Pal.Plum], Pal.Pink, 120);
        // A dark keep on the farthest ridge: where the shadow over the valley comes from.
        int kx = 460, ky = (int)(210 + Wave(kx, (2, 26, 0.3f), (5, 14, 1.1f), (11, 6, 2.0f), (23, 2.5f, 0.4f)) - MathF.Abs(Wave(kx, (7, 18, 0.9f))));
        // The hall and both towers reach 4 rows below ky, which buries their feet where the slope
        // falls away to the side.
        var keep = new Mask(W, H).Rect(kx - 14, ky - 30, 28, 34).Union(new Mask(W, H).Rect(kx - 20, ky - 44, 9, 48)).Union(new Mask(W, H).Rect(kx + 11, ky - 40, 9, 44));
        keep.Union(new Mask(W, H).Polygon((kx - 21, ky - 44), (kx - 15.5f, ky - 54), (kx - 10, ky - 44))).Union(new Mask(W, H).Polygon((kx + 10, ky - 40), (kx + 15.5f, ky - 50), (kx + 21, ky - 40)));
        c.FillMask(keep, Pal.Ink);
        c.FillMask(new Mask(W, H).Rect(kx - 2, ky - 22, 3, 4), Pal.Red2);
        c.FillMask(new Mask(W, H).Rect(kx - 17, ky - 36, 2, 3), Pal.Red1);
        // A smear of dark cloud rising from it.
        for (int k = 0; k < 6; k++)
            c.FillMask(new Mask(W, H).Ellipse(kx + 10 + k * 14, ky - 60 - k * 9, 16 + k * 3, 5 + k), k % 2 == 0 ? Pal.Plum : Pal.Purple0);
        return c;
    }

    private static Canvas Clouds()
    {
        var c = new Canvas(W, H);
        for (int x = 0; x < W; x++)
        {
            // The outline stays between rows 205 and 246, so no clamp to the canvas is needed.
            int t = (int)(230 + Wave(x, (3, 8, 0.5f), (9, 5, 1.7f), (17, 3, 0.2f)) - MathF.Abs(Wave(x, (13, 9, 2.2f))));
            for (int y = t; y < H; y++)
            {
                if (y == t) { c[x, y] = Pal.Plum; continue; }
                // Naming the last colour twice ends the blend halfway: from 45 rows down the cloud
                // is solid Purple1.
                c[x, y] = y < t + 3 ? Pal.Pink : Ladder([Pal.Purple2, Pal.Purple1, Pal.Purple1], (y - t) / 90f, x, y);
            }
        }
        return c;
    }

    private static Canvas Valley()
    {
        var c = new Canvas(W, H);
        // Treetops of the marsh wood around the tower's foot, and far lights of Lanternvale.
        Ridge(c, x => 270 + Wave(x, (4, 8, 0.2f), (10, 5, 1.3f)) - MathF.Abs(Wave(x, (29, 7, 0.7f))) - MathF.Abs(Wave(x, (47, 4, 1.9f))),
            [Pal.Green1, Pal.Green0, Pal.Teal0], Pal.Teal1, 60);
        for (int k = 0; k < 18; k++)
        {
            // Rows 300 to 349 lie below the lowest treetop outline, near row 283, so the lights
            // fall on the woods and never in the sky.
            int x = (int)(Rng.Hash01(k, 0, 0xB1u) * W), y = 300 + (int)(Rng.Hash01(k, 1, 0xB1u) * 50);
            if (y < H) { c[x, y] = Pal.Gold2; if (x + 1 < W) c[x + 1, y] = Pal.Gold1; }
        }
        return c;
    }
}
