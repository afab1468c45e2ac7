/*
 * Paints the village tiles pixel by pixel and gathers them in one Atlas under string tags. Build
 * is the entry point: it crosses the surfaces with the edge pieces through Tile, then lets
 * Platforms, Walls, Interior and Shadows add their own tiles to the same atlas. Tile decides
 * shape, outline and rim light, and asks a Fill such as Dirt or Planks for the remaining colours;
 * ledges, decks, stairs and interior floors reuse those fills. The static _variant is the one
 * piece of changing state, set and cleared by Build around the variant tiles. Surface stands apart
 * and reads only a tag.
 */
using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>
/// The village tile sheet (20x20, pivot top-left): ground auto-tiles for the five footstep
/// surfaces, platforms, the lift, walls, interior tiles, stairs and the shadow-zone darkness.
/// </summary>
public static class Village
{
    /// <summary>
    /// Many patterns repeat every 4, 5, 10 or 20 pixels and meet at tile borders because those
    /// numbers divide 20. Positions such as bracket columns 4 and 15 are also written for this
    /// size, so changing T means revisiting the painters.
    /// </summary>
    public const int T = 20;

    /// <summary>
    /// A set bit means the neighbour on that side is empty. N, S, W and E open a whole edge; the
    /// diagonal bits cut only a small notch in a corner whose two adjoining sides are covered.
    /// </summary>
    [Flags]
    internal enum Open { None = 0, N = 1, S = 2, W = 4, E = 8, NW = 16, NE = 32, SW = 64, SE = 128 }

    /// <summary>Colour of a solid pixel: x, y in the tile, depth below the top surface (or -1 when covered).</summary>
    internal delegate Rgba Fill(int x, int y, int depth);

    /// <summary>Seed offset for the texture variants of the filled tiles, so long runs do not repeat.</summary>
    private static uint _variant;

    /// <summary>
    /// Names become tag suffixes and flags drive Tile. Order matters: Interior takes the first nine
    /// entries as its floor set, so new pieces belong after them.
    /// </summary>
    internal static readonly (string Name, Open Flags)[] Pieces =
    [
        ("top_left", Open.N | Open.W), ("top", Open.N), ("top_right", Open.N | Open.E),
        ("left", Open.W), ("inner", Open.None), ("right", Open.E),
        ("bottom_left", Open.S | Open.W), ("bottom", Open.S), ("bottom_right", Open.S | Open.E),
        ("inner_top_left", Open.NW), ("inner_top_right", Open.NE),
        ("inner_bottom_left", Open.SW), ("inner_bottom_right", Open.SE),
        ("thin_left", Open.N | Open.S | Open.W), ("thin", Open.N | Open.S), ("thin_right", Open.N | Open.S | Open.E),
        ("column_top", Open.N | Open.W | Open.E), ("column", Open.W | Open.E), ("column_bottom", Open.S | Open.W | Open.E),
        ("single", Open.N | Open.S | Open.W | Open.E),
    ];

    /// <summary>The physics layer (footstep surface) a tile of this sheet stands for, or null for scenery.</summary>
    public static string? Surface(string tag)
    {
        // Only the text before the first underscore counts, and case matters: grass_top_2 gives
        // Grass, plank gives Wood, wall_brick falls through to null. A new entry in Surfaces needs
        // a matching case here.
        string family = tag.Split('_')[0];
        return family switch
        {
            "ground" => "Ground", "grass" => "Grass", "wood" => "Wood", "rock" => "Rock", "metal" => "Metal",
            "plank" => "Wood", "lift" => "Metal",
            _ => null,
        };
    }

    public static Atlas Build()
    {
        var a = new Atlas("village", T, T, 0, 0);
        foreach (var (surface, fill, top) in Surfaces())
        {
            foreach (var (piece, flags) in Pieces)
                a.Add($"{surface}_{piece}", Tile(flags, fill, top, Pal.Ink));
            // Two more looks of the top and the inner tile to break up long runs.
            for (uint v = 1; v <= 2; v++)
            {
                // Fills read _variant at the moment Tile calls them, so it must be set before the
                // two Tile calls below. Dirt, Grass, Stone and the tufts in Tile add it to their
                // hash seeds.
                _variant = v * 0x9E37u;
                // The plain tile counts as the first look, so v = 1 and 2 give the suffixes 2 and
                // 3, as in ground_top_2.
                a.Add($"{surface}_top_{v + 1}", Tile(Open.N, fill, top, Pal.Ink));
                a.Add($"{surface}_inner_{v + 1}", Tile(Open.None, fill, top, Pal.Ink));
                // Back to zero before the next surface and before Platforms, whose ledges also
                // paint through Stone; otherwise they would take on the last variant's texture.
                _variant = 0;
            }
        }

        Platforms(a);
        Walls(a);
        Interior(a);
        Shadows(a);
        return a;
    }

    /// <summary>
    /// Each entry is the tag prefix, the fill, and the number of rows left free above the surface
    /// line. Grass alone asks for free rows, which Tile uses for its tufts.
    /// </summary>
    private static IEnumerable<(string, Fill, int)> Surfaces()
    {
        yield return ("ground", Dirt, 0);
        yield return ("grass", Grass, 2);
        yield return ("wood", Planks, 0);
        yield return ("rock", Stone, 0);
        yield return ("metal", Metal, 0);
    }

    /// <summary>
    /// Paints one auto-tile: solid everywhere except where open edges cut it, a dark outline along
    /// open edges, lit top and left rims, shadowed bottom and right rims.
    /// </summary>
    internal static Canvas Tile(Open o, Fill fill, int topInset, Rgba outline)
    {
        var c = new Canvas(T, T);
        bool n = o.HasFlag(Open.N), s = o.HasFlag(Open.S), w = o.HasFlag(Open.W), e = o.HasFlag(Open.E);
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
            {
                // 99 stands for a closed side. It exceeds any distance inside the tile, so closed
                // sides drop out of the Math.Min below and cannot trigger the outline. On open
                // sides the distance is 0 at the edge; with an inset of 2, row 2 is the surface
                // line.
                int top = n ? y - topInset : 99;
                int left = w ? x : 99, right = e ? T - 1 - x : 99, bottom = s ? T - 1 - y : 99;
                // Rows above the surface line stay clear. The corner test that follows drops three
                // pixels per outer corner, at top left (0,0), (1,0) and (0,1).
                if (top < 0) continue;
                // Rounded outer corners.
                if ((n && w && top + left < 2) || (n && e && top + right < 2) || (s && w && bottom + left < 2) || (s && e && bottom + right < 2)) continue;
                // Inner corners: the diagonal neighbour is empty, a small notch of surface shows.
                int corner = 99;
                // Measures the distance from the notch in square rings, with the two pixels beside
                // the corner pulled in by one. At top left, (0,0) gives -1 and stays clear, (1,0)
                // and (0,1) give 0 and become outline, (1,1) gives 1 and is filled. The next three
                // lines mirror this for the other corners.
                if (o.HasFlag(Open.NW)) corner = Math.Min(corner, Math.Max(x, y + topInset * 0) + (x + y < 2 ? -1 : 0));
                if (o.HasFlag(Open.NE)) corner = Math.Min(corner, Math.Max(T - 1 - x, y) + (T - 1 - x + y < 2 ? -1 : 0));
                if (o.HasFlag(Open.SW)) corner = Math.Min(corner, Math.Max(x, T - 1 - y) + (x + T - 1 - y < 2 ? -1 : 0));
                if (o.HasFlag(Open.SE)) corner = Math.Min(corner, Math.Max(T - 1 - x, T - 1 - y) + (T - 1 - x + T - 1 - y < 2 ? -1 : 0));
                if (corner < 0) continue;
                int edge = Math.Min(Math.Min(top, bottom), Math.Min(left, right));
                if (edge == 0 || corner == 0) { c[x, y] = outline; continue; }

                // A notch at the top acts as a small surface: rings 1 to 3 pass their distance as
                // depth, so grass or a lit edge wraps around it. Farther in, or with no open top,
                // the fill gets -1. Outline pixels have already left the loop, so a fill called
                // from here never sees depth 0.
                int depth = n ? top : o.HasFlag(Open.NW) || o.HasFlag(Open.NE) ? (corner < 4 ? corner : -1) : -1;
                var col = fill(x, y, depth);
                // The left rim is one pixel wide and the right and bottom rims two. Where they
                // meet, the left wins and the pixel is lightened. The lit top row comes from the
                // fill at depth 1, not from here.
                if (left == 1 || (right >= 1 && right <= 2) || (bottom >= 1 && bottom <= 2))
                    col = left == 1 ? Lighten(col) : Darken(col);
                c[x, y] = col;
            }
        // Grass tufts poke above the surface line.
        if (n && topInset > 0)
            for (int x = 0; x < T; x++)
            {
                // Skips the two columns beside an open side, where the rounded corner has cut the
                // surface line and a tuft would float.
                if (w && x < 2 || e && x > T - 3) continue;
                float h = Rng.Hash01(x, 7, 0x6A55u + _variant);
                // A hash below 0.45 puts one ink pixel just above the surface line.
                if (h < 0.45f) c[x, topInset - 1] = Pal.Ink;
                // Below 0.18 the tuft grows to two pixels, green with an ink tip, replacing the
                // ink just set. This writes at topInset - 2, so a non-zero inset must be at least
                // 2.
                if (h < 0.18f) { c[x, topInset - 2] = Pal.Ink; c[x, topInset - 1] = Pal.Green3; }
            }
        return c;
    }

    /// <summary>
    /// Runs dark to light, as Shift needs. It must stay above Ladders, because static fields are
    /// initialised in textual order and Ladders copies this reference.
    /// </summary>
    private static readonly Rgba[] Ladder =
    [
        Pal.Ink, Pal.Plum, Pal.Brown0, Pal.Brown1, Pal.Brown2, Pal.Brown3, Pal.Tan, Pal.Cream,
    ];

    /// <summary>
    /// Moves a colour by steps along the first ladder that holds it and clamps at the ends, so the
    /// lightest entry lightens to itself. A colour found in no ladder comes back unchanged.
    /// </summary>
    private static Rgba Shift(Rgba c, int by, Rgba[][] ladders)
    {
        foreach (var l in ladders)
        {
            int i = Array.IndexOf(l, c);
            if (i >= 0) return l[Math.Clamp(i + by, 0, l.Length - 1)];
        }
        return c;
    }

    /// <summary>
    /// Order decides for shared colours: Ink begins all four ladders, but the brown one is searched
    /// first, so lightening Ink gives Plum.
    /// </summary>
    private static readonly Rgba[][] Ladders =
    [
        Ladder,
        [Pal.Ink, Pal.Green0, Pal.Green1, Pal.Green2, Pal.Green3],
        [Pal.Ink, Pal.Slate0, Pal.Slate1, Pal.Slate2, Pal.Slate3, Pal.White],
        [Pal.Ink, Pal.Blue0, Pal.Blue1, Pal.Blue2, Pal.Blue3],
    ];

    private static Rgba Lighten(Rgba c) => Shift(c, 1, Ladders);
    private static Rgba Darken(Rgba c) => Shift(c, -1, Ladders);

    /// <summary>
    /// Depths 1 to 3 form the packed top crust; other depths, including -1, get stones, specks and
    /// strata. Grass relies on this and passes 9 to get dirt without the crust.
    /// </summary>
    private static Rgba Dirt(int x, int y, int depth)
    {
        if (depth is 1) return Pal.Brown3;
        if (depth is 2) return Pal.Brown2;
        if (depth is 3) return Pal.Brown0;
        // Buried stones on a 10-pixel grid, each an outlined lump lit from the upper left.
        int gx = x / 10, gy = y / 10;
        // One hash per 10-pixel cell decides whether it holds a stone and how large: 0.75 gives
        // radii of 2.2 by 1.6. Pixels look only at their own cell, so a stone reaching over the
        // cell border is cut there.
        float sh = Rng.Hash01(gx, gy, 0xD3u + _variant);
        if (sh > 0.55f)
        {
            float cx = gx * 10 + 2.5f + Rng.Hash01(gx, gy, 0xD4u + _variant) * 5, cy = gy * 10 + 2.5f + Rng.Hash01(gx, gy, 0xD5u + _variant) * 5;
            float rx = 1.2f + (sh - 0.55f) * 5f, ry = 1.0f + (sh - 0.55f) * 3f;
            float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
            float d = dx * dx + dy * dy;
            if (d <= 1)
            {
                if (dx + dy < -0.6f) return Pal.Tan;
                if (dx + dy > 0.7f) return Pal.Brown1;
                return Pal.Brown3;
            }
            // A ring just outside the lower half of the stone is darkened as its cast shadow.
            if (d <= 1.9f && dy > 0) return Pal.Brown0;
        }
        float h = Rng.Hash01(x, y, 0xD1u + _variant);
        if (h < 0.07f) return Pal.Brown2;
        if (h > 0.94f) return Pal.Brown0;
        // Faint strata.
        if ((y + (int)(Rng.Hash01(x / 4, y / 6, 0xD6u) * 2)) % 7 == 0 && Rng.Hash01(x, y / 7, 0xD7u) < 0.6f) return Pal.Brown0;
        return Pal.Brown1;
    }

    private static Rgba Grass(int x, int y, int depth)
    {
        // Turf reaches down to depth 7 at most; beyond that, or when covered, plain dirt takes
        // over.
        if (depth < 0 || depth > 7) return Dirt(x, y, depth < 0 ? -1 : 9);
        // The hash uses a fixed second argument, so a whole column shares one value and gets one
        // turf length. With 0.4 the band is 6: blades down to depth 5, a dark green hem at 6 and a
        // brown shadow at 7.
        float h = Rng.Hash01(x, 3, 0x6A5u + _variant);
        int band = 5 + (h < 0.25f ? 3 : h < 0.55f ? 1 : 0);
        if (depth == 1) return Pal.Green3;
        if (depth == 2) return h < 0.5f ? Pal.Green3 : Pal.Green2;
        if (depth < band) return (x + depth) % 4 == 0 ? Pal.Green1 : Pal.Green2;
        if (depth == band) return Pal.Green0;
        return depth == band + 1 ? Pal.Brown0 : Dirt(x, y, 9);
    }

    /// <summary>
    /// Boards are five rows high with a dark seam in the last. Only depth 1 is special, so callers
    /// that draw their own top edge pass -1.
    /// </summary>
    private static Rgba Planks(int x, int y, int depth)
    {
        if (depth == 1) return Pal.Tan;
        int row = y / 5;
        if (y % 5 == 4) return Pal.Brown0;
        // Shifts the butt joint by 7 per board so joints do not line up: columns 0, 7, 14 and 1
        // for the four boards of a tile. A nail sits one pixel to the right.
        int joint = (row * 7) % T;
        if (x == joint) return Pal.Brown0;
        if (x == (joint + 1) % T && y % 5 == 1) return Pal.Slate2;
        // Each board is split into two 10-pixel halves counted from its joint, and the parity of
        // the row swaps their tones. Adding T keeps the remainder non-negative. In row 1, with its
        // joint at 7, columns 7 to 16 take the lighter tone.
        bool alt = ((x - joint + T) % T < 10) ^ (row % 2 == 0);
        var b = alt ? Pal.Brown2 : Pal.Brown1;
        if (y % 5 == 0) return alt ? Pal.Brown3 : Pal.Brown2;
        if (Rng.Hash01(x / 3, y, 0xA7u) < 0.18f) return Pal.Brown1 == b ? Pal.Brown0 : Pal.Brown1;
        return b;
    }

    private static Rgba Stone(int x, int y, int depth)
    {
        // A capstone course on top, with moss creeping over its edge.
        if (depth == 1) return Rng.Hash01(x, 0, 0x5Fu + _variant) < 0.3f ? Pal.Green3 : Pal.Slate3;
        // The depth doubles as a hash coordinate, so moss is drawn afresh per row and thins out
        // from 0.3 to 0.12.
        if (depth is 2 or 3) return Rng.Hash01(x, depth, 0x5Fu + _variant) < (depth == 2 ? 0.3f : 0.12f) ? Pal.Green2 : Pal.Slate2;
        if (depth == 4) return Rng.Hash01(x, 4, 0x60u + _variant) < 0.1f ? Pal.Green1 : Pal.Slate1;
        if (depth == 5) return Pal.Plum;
        int row = y / 7;
        // Odd courses shift by half a block, which staggers the upright joints.
        int off = row % 2 == 0 ? 0 : 5;
        int bx = (x + off) % 10, by = y % 7;
        if (by == 6 || bx == 9) return Pal.Plum;
        if (by == 0 || bx == 0) return Pal.Slate2;
        if (by == 5 || bx == 8) return Pal.Slate0;
        float h = Rng.Hash01(x, y, 0x5Eu + _variant);
        if (h < 0.08f) return Pal.Slate2;
        if (h > 0.95f) return Pal.Slate0;
        return Pal.Slate1;
    }

    /// <summary>
    /// Order settles overlaps: the rivets and their shadows, one pixel down and right, are tested
    /// before the panel bevel, so the shadow at (8,8) is not painted over by the bevel tone.
    /// </summary>
    private static Rgba Metal(int x, int y, int depth)
    {
        if (depth == 1) return Pal.White;
        if (depth == 2) return Pal.Slate3;
        int bx = x % 10, by = y % 10;
        if (bx == 9 || by == 9) return Pal.Slate0;
        if ((bx is 2 or 7) && (by is 2 or 7)) return Pal.Slate3;
        if ((bx is 3 or 8) && (by is 3 or 8)) return Pal.Slate0;
        if (bx == 0 || by == 0) return Pal.Slate3;
        if (bx == 8 || by == 8) return Pal.Slate1;
        if ((x + y * 2) % 9 == 0 && bx > 1 && by > 1) return Pal.Slate3;
        return Pal.Slate2;
    }

    private static void Platforms(Atlas a)
    {
        // One-way plank platform: a 7-pixel board on two brackets.
        foreach (var (name, l, r) in new[] { ("plank_left", true, false), ("plank", false, false), ("plank_right", false, true), ("plank_single", true, true) })
        {
            var c = new Canvas(T, T);
            for (int y = 1; y < 7; y++)
                for (int x = 0; x < T; x++)
                {
                    if ((l && x == 0) || (r && x == T - 1)) { c[x, y] = Pal.Ink; continue; }
                    // Only rows 3 and 4 ask Planks, at its rows 4 and 5. Row 3 falls on the seam
                    // and becomes Brown1 throughout; row 4 is Brown2 except at the joint in column
                    // 7.
                    c[x, y] = y == 1 ? Pal.Tan : y == 2 ? Pal.Brown3 : y == 6 ? Pal.Ink : y == 5 ? Pal.Brown1 : Planks(x, y + 1, -1) == Pal.Brown0 ? Pal.Brown1 : Pal.Brown2;
                }
            // The top outline stops one pixel short at a finished end, leaving the corner pixel
            // clear for a rounded look.
            c.HLine(l ? 1 : 0, r ? T - 2 : T - 1, 0, Pal.Ink);
            for (int x = 3; x < T; x += 10) c[x, 3] = Pal.Slate2;
            // Brackets under the ends.
            foreach (int bx in new[] { 4, 15 })
            {
                // A bracket belongs to a finished end: plank gets none, plank_left and plank_right
                // one, plank_single both.
                if ((bx == 4 && !l) || (bx == 15 && !r)) continue;
                // The brace runs inward as it drops, from (4,7) to (8,11) on the left, mirrored on
                // the right. The upright is drawn afterwards so it covers the brace's ink where
                // the two meet.
                for (int k = 0; k < 5; k++) { c[bx + (bx == 4 ? k : -k), 7 + k] = Pal.Brown1; c[bx + (bx == 4 ? k : -k) + (bx == 4 ? -1 : 1), 7 + k] = Pal.Ink; }
                c.VLine(bx, 7, 12, Pal.Brown2);
                c.VLine(bx + (bx == 4 ? -1 : 1), 7, 12, Pal.Ink);
            }
            a.Add(name, c);
        }

        // Stone ledge.
        foreach (var (name, l, r) in new[] { ("ledge_left", true, false), ("ledge", false, false), ("ledge_right", false, true) })
            a.Add(name, Tile(Open.N | Open.S | (l ? Open.W : 0) | (r ? Open.E : 0), (x, y, d) => Stone(x, y, d), 0, Pal.Ink).Crop(0, 0, T, T) is var t ? CutBelow(t, 9) : null!);

        // The lift: an iron-framed wooden car deck and its chain.
        foreach (var (name, l, r) in new[] { ("lift_left", true, false), ("lift", false, false), ("lift_right", false, true) })
        {
            var c = new Canvas(T, T);
            for (int y = 0; y < 9; y++)
                for (int x = 0; x < T; x++)
                {
                    Rgba col;
                    if (y == 0 || y == 8 || (l && x == 0) || (r && x == T - 1)) col = Pal.Ink;
                    else if (y == 1) col = Pal.Slate3;
                    else if (y == 2 || y == 7) col = Pal.Slate1;
                    else col = Planks(x, y + 2, -1);
                    if ((y == 2 || y == 7) && x % 5 == 2) col = Pal.Slate3;
                    c[x, y] = col;
                }
            if (l || r)
            {
                // The hanger sits three pixels in from the finished end and runs to the tile's
                // bottom edge. The single pixel set at row 0 below breaks the ink edge in the same
                // column.
                int hx = l ? 3 : T - 4;
                for (int y = 9; y < T; y++) { c[hx, y] = Pal.Slate2; c[hx - 1, y] = Pal.Ink; c[hx + 1, y] = Pal.Ink; }
                // Chain link posts up to the hoist.
                c.VLine(hx, 0, 0, Pal.Slate2);
            }
            a.Add(name, c);
        }
        var chain = new Canvas(T, T);
        for (int y = 0; y < T; y += 5)
        {
            // Links are about six pixels tall on a five-pixel pitch, so neighbours overlap into
            // one chain. The outline comes after the loop so it follows the chain as a whole
            // rather than each link.
            var m = new Mask(T, T).Ellipse(10, y + 2.5f, 2f, 3f).Subtract(new Mask(T, T).Ellipse(10, y + 2.5f, 0.8f, 1.5f));
            chain.Shade(m, Ramp.Steel, null);
        }
        chain.Outline(Pal.Ink);
        a.Add("lift_chain", chain);
        var hoist = new Canvas(T, T);
        var wheel = new Mask(T, T).Disc(10, 9, 8);
        hoist.Shade(wheel, Ramp.Wood, null);
        hoist.Shade(new Mask(T, T).Disc(10, 9, 5.5f).Subtract(new Mask(T, T).Disc(10, 9, 2)), Ramp.Wood.Darker(), null);
        hoist.Line(4, 9, 16, 9, Pal.Brown3); hoist.Line(10, 3, 10, 15, Pal.Brown3);
        // The hub goes on after the spokes to hide their crossing, and the outline last so it
        // takes in the rope as well.
        hoist.Shade(new Mask(T, T).Disc(10, 9, 2), Ramp.Steel, null);
        hoist.VLine(10, 17, 19, Pal.Slate2);
        hoist.Outline(Pal.Ink);
        a.Add("lift_hoist", hoist);
    }

    /// <summary>
    /// Keeps the top rows and inks the last one kept. Clear pixels in it stay clear, so rounded or
    /// empty parts gain no stray outline. The row count must lie between 1 and T.
    /// </summary>
    private static Canvas CutBelow(Canvas c, int rows)
    {
        var o = new Canvas(T, T);
        o.Copy(c, 0, 0, T, rows, 0, 0);
        for (int x = 0; x < T; x++) if (!o[x, rows - 1].IsClear) o[x, rows - 1] = Pal.Ink;
        return o;
    }

    private static void Walls(Atlas a)
    {
        // Village wall of big warm stones (a backdrop, not solid).
        var sw = new Canvas(T, T);
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
            {
                // Stones are 20 by 10 and odd courses shift by half a stone, so the upright joint
                // is at column 19 in the upper course and column 9 in the lower.
                int row = y / 10, off = row % 2 == 0 ? 0 : 10;
                int bx = (x + off) % 20, by = y % 10;
                Rgba col = Pal.Brown2;
                if (by == 9 || bx == 19) col = Pal.Brown0;
                else if (by == 0 || bx == 0) col = Pal.Brown3;
                else if (by == 8 || bx == 18) col = Pal.Brown1;
                else if (Rng.Hash01(x, y, 0x3Cu) < 0.1f) col = Pal.Brown3;
                else if (Rng.Hash01(x, y, 0x3Du) < 0.06f) col = Pal.Brown1;
                sw[x, y] = col;
            }
        a.Add("wall_stone", sw);

        var top = new Canvas(T, T);
        top.Copy(sw, 0, 0, T, T, 0, 0);
        for (int y = 0; y < 6; y++) for (int x = 0; x < T; x++) top[x, y] = Rgba.Clear;
        // Raises the left half six rows above the right to make a crenel. Reading from y + 10
        // takes the other course but keeps the same y % 10, so the bevel shading carries on
        // unbroken into row 6.
        for (int y = 0; y < 6; y++) for (int x = 0; x < 10; x++) top[x, y] = sw[x, y + 10];
        top.HLine(0, 9, 0, Pal.Tan); top.VLine(9, 0, 5, Pal.Brown0);
        top.HLine(10, 19, 6, Pal.Tan);
        top.Outline(Pal.Ink);
        a.Add("wall_stone_top", top);

        var brick = new Canvas(T, T);
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
            {
                int row = y / 5, off = row % 2 == 0 ? 0 : 5;
                int bx = (x + off) % 10, by = y % 5;
                brick[x, y] = by == 4 || bx == 9 ? Pal.Brown1 : by == 0 ? Pal.Red2 : Rng.Hash01(x, y, 0x4Bu) < 0.12f ? Pal.Red0 : Pal.Red1;
            }
        a.Add("wall_brick", brick);

        // Plaster between timber beams, the house walls.
        var plaster = new Canvas(T, T);
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
                plaster[x, y] = Rng.Hash01(x, y, 0x9Au) < 0.07f ? Pal.Tan : Rng.Hash01(x, y, 0x9Bu) < 0.05f ? Pal.Brown3 : Pal.Peach;
        a.Add("wall_plaster", plaster);
        var timber = new Canvas(T, T);
        timber.Copy(plaster, 0, 0, T, T, 0, 0);
        for (int k = 0; k < T; k++)
        {
            // Each diagonal is three pixels thick downwards. Math.Min holds the lower pixels on
            // the last row near the corner, where the last write, Brown0, wins. The second
            // diagonal covers the first at the crossing.
            timber[k, k] = Pal.Brown1; timber[k, Math.Min(T - 1, k + 1)] = Pal.Brown1; timber[k, Math.Min(T - 1, k + 2)] = Pal.Brown0;
            timber[T - 1 - k, k] = Pal.Brown1; timber[T - 1 - k, Math.Min(T - 1, k + 1)] = Pal.Brown1; timber[T - 1 - k, Math.Min(T - 1, k + 2)] = Pal.Brown0;
        }
        // Drawn last so the horizontal beam lies over the ends of the diagonals.
        timber.HLine(0, T - 1, 0, Pal.Brown2); timber.HLine(0, T - 1, 1, Pal.Brown1); timber.HLine(0, T - 1, 2, Pal.Brown0);
        a.Add("wall_timber", timber);
        var beam = new Canvas(T, T);
        beam.Copy(plaster, 0, 0, T, T, 0, 0);
        beam.VLine(8, 0, T - 1, Pal.Brown2); beam.VLine(9, 0, T - 1, Pal.Brown1); beam.VLine(10, 0, T - 1, Pal.Brown1); beam.VLine(11, 0, T - 1, Pal.Brown0);
        a.Add("wall_beam", beam);
    }

    // Cool interior materials: blue-grey stone, plum wood.
    private static Rgba InPlanks(int x, int y, int depth)
    {
        // Recolours the finished Planks pixel. Each test returns at once, so a colour moves only
        // one step; nails match no test and keep their tone. Tile's rims then shift the new
        // colour: Brown1 becomes Plum, and on a dark rim Ink.
        var c = Planks(x, y, depth);
        if (c == Pal.Tan) return Pal.Slate2;
        if (c == Pal.Brown3) return Pal.Brown2;
        if (c == Pal.Brown2) return Pal.Brown1;
        if (c == Pal.Brown1) return Pal.Plum;
        if (c == Pal.Brown0) return Pal.Ink;
        return c;
    }

    private static void Interior(Atlas a)
    {
        // Relies on the first nine Pieces being the corners, edges and middle of a solid block.
        foreach (var (piece, flags) in Pieces.Take(9))
            a.Add($"in_floor_{piece}", Tile(flags, InPlanks, 0, Pal.Ink));

        var wall = new Canvas(T, T);
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
            {
                int row = y / 10, off = row % 2 == 0 ? 0 : 10;
                int bx = (x + off) % 20, by = y % 10;
                Rgba col = Pal.Slate1;
                if (by == 9 || bx == 19) col = Pal.Slate0;
                else if (by == 0 || bx == 0) col = Rng.Hash01(x, y, 0x2Cu) < 0.5f ? Pal.Slate2 : Pal.Slate1;
                else if (Rng.Hash01(x, y, 0x2Du) < 0.07f) col = Pal.Slate0;
                wall[x, y] = col;
            }
        a.Add("in_wall", wall);

        var paper = new Canvas(T, T);
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
                paper[x, y] = x % 5 == 0 ? Pal.Blue1 : (x % 5 == 2 && y % 4 == 1) ? Pal.Slate2 : Pal.Slate1;
        a.Add("in_wallpaper", paper);

        var panel = new Canvas(T, T);
        panel.Copy(paper, 0, 0, T, T, 0, 0);
        for (int y = 8; y < T; y++)
            for (int x = 0; x < T; x++)
            {
                int bx = x % 10;
                panel[x, y] = y == 8 ? Pal.Brown2 : y == 9 ? Pal.Brown1 : bx == 0 ? Pal.Plum : bx == 1 ? Pal.Brown1 : y == 12 || y == 17 ? Pal.Plum : Pal.Brown0;
            }
        a.Add("in_wall_panel", panel);

        var window = new Canvas(T, T);
        window.Copy(wall, 0, 0, T, T, 0, 0);
        window.FillRect(3, 2, 14, 15, Pal.Ink);
        window.FillRect(4, 3, 12, 13, Pal.Blue1);
        // Lightens the upper left triangle of the glass as a reflection. It precedes the glazing
        // bars, which must stay on top.
        for (int y = 3; y < 16; y++) for (int x = 4; x < 16; x++) if (x + y < 12) window[x, y] = Pal.Blue2;
        window[12, 5] = Pal.Sky; window[6, 11] = Pal.Blue3;
        window.VLine(9, 3, 15, Pal.Brown1); window.VLine(10, 3, 15, Pal.Brown0);
        window.HLine(4, 15, 9, Pal.Brown1);
        window.HLine(2, 17, 17, Pal.Slate3); window.HLine(2, 17, 18, Pal.Slate0);
        a.Add("in_wall_window", window);

        // Stairs: 4-pixel steps rising to the right (mirror for the other way), and the fill below.
        foreach (var (name, cool) in new[] { ("stairs", false), ("in_stairs", true) })
        {
            Fill f = cool ? InPlanks : Planks;
            var st = new Canvas(T, T);
            for (int y = 0; y < T; y++)
                for (int x = 0; x < T; x++)
                {
                    // Steps are four wide and four high: columns 0 to 3 start at row 16, columns
                    // 16 to 19 at row 0. Tiles placed diagonally therefore continue the flight
                    // without a jump.
                    int stepTop = T - 4 - (x / 4) * 4;
                    if (y < stepTop) continue;
                    int d = y - stepTop;
                    // The lit tread is chosen here, so the fill gets -1 and adds no highlight of
                    // its own.
                    st[x, y] = d == 0 ? Pal.Ink : d == 1 ? (cool ? Pal.Slate2 : Pal.Tan) : f(x, y, -1);
                    // Inks the riser only for the rows that stand above the step to the left,
                    // which begins four rows lower.
                    if (x % 4 == 0 && d > 0 && d < 4) st[x, y] = Pal.Ink;
                }
            a.Add(name + "_up_right", st);
            a.Add(name + "_up_left", st.FlipX());
            var fill = new Canvas(T, T);
            for (int y = 0; y < T; y++) for (int x = 0; x < T; x++) fill[x, y] = f(x, y, -1);
            a.Add(name + "_fill", fill);
        }
    }

    private static void Shadows(Atlas a)
    {
        // Darkness of a shadow zone: a flat veil, and ramps that fade it in with an ordered dither.
        var veil = Pal.Ink.WithAlpha(180);
        // Thresholds 0 to 15 for a 4 by 4 ordered dither. Since 4 divides T, the pattern runs on
        // across neighbouring tiles.
        int[,] bayer = { { 0, 8, 2, 10 }, { 12, 4, 14, 6 }, { 3, 11, 1, 9 }, { 15, 7, 13, 5 } };
        var full = new Canvas(T, T);
        full.Fill(veil);
        a.Add("shadow", full);
        // Each function gives coverage from 0 to 1, and the name tells which side fades out:
        // shadow_left is clear at its left edge.
        foreach (var (name, f) in new (string, Func<int, int, float>)[]
        {
            ("shadow_left", (x, y) => x / (float)T), ("shadow_right", (x, y) => 1 - x / (float)T),
            ("shadow_top", (x, y) => y / (float)T), ("shadow_bottom", (x, y) => 1 - y / (float)T),
        })
        {
            var c = new Canvas(T, T);
            // The fade varies how many pixels are veiled, not their alpha. For shadow_left, column
            // 0 gives 0 and passes no threshold, column 10 gives 8 and veils half its pixels, and
            // column 19 gives 15.2 and veils them all.
            for (int y = 0; y < T; y++)
                for (int x = 0; x < T; x++)
                    if (f(x, y) * 16 > bayer[y % 4, x % 4]) c[x, y] = veil;
            a.Add(name, c);
        }
    }
}
