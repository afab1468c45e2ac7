/*
 * Paints the marsh tiles and its three backdrop strips in code. Build fills one atlas: the mud,
 * bank and bark painters go to Village.AutoTiles, which needs a colour for a position and depth,
 * and the other helpers draw whole tiles and add them by name. Backdrops yields sky, trees and
 * reeds, using W, H, Ladder, Wave and Dither from Backgrounds. The ground painters also read the
 * shared Village.Variant, so it must hold the wanted variant before they run.
 */
using Lanternvale.ArtGen.Core;
using static Lanternvale.ArtGen.Art.Backgrounds;

namespace Lanternvale.ArtGen.Art;

/// <summary>
/// The marsh (20x20 tiles, pivot top-left): wet mud and mossy banks, dead trunks to slide down, a
/// boardwalk, still water, reeds and fog; and its backdrops of a pale sky, drowned trees and reed beds.
/// </summary>
public static class Marsh
{
    private const int T = Village.T;

    /// <summary>
    /// Only the piece before the first underscore counts, so "walk_left" gives Wood. Tags not
    /// listed, such as "water_top" or "reeds", give null.
    /// </summary>
    public static string? Surface(string tag) => tag.Split('_')[0] switch
    {
        "mud" => "Ground",
        "bank" => "Grass",
        "trunk" => "Wood",
        "walk" => "Wood",
        "raft" => "Wood",
        _ => null,
    };

    public static Atlas Build()
    {
        var a = new Atlas("marsh", T, T, 0, 0);
        Village.AutoTiles(a, "mud", Mud, 0);
        Village.AutoTiles(a, "bank", Bank, 2);
        Trunks(a);
        Boards(a);
        Water(a);
        Plants(a);
        return a;
    }

    // Black-brown mud with wet glints and sunk twigs.
    private static Rgba Mud(int x, int y, int depth)
    {
        if (depth is 1) return Rng.Hash01(x, 1, 0x90Au + Village.Variant) < 0.3f ? Pal.Slate1 : Pal.Brown1;
        if (depth is 2) return Pal.Brown0;
        // One draw serves both tails: about 5% of pixels become wet grey and 7% lighter brown.
        float h = Rng.Hash01(x, y, 0x90Bu + Village.Variant);
        if (h < 0.05f) return Pal.Slate0;
        if (h > 0.93f) return Pal.Brown1;
        // Twigs lie on steep diagonals, broken up because only about 40% of the 4 by 4 cells show
        // them. This seed leaves out the variant, so twigs stay in the same places in all
        // variants.
        if ((x * 2 + y) % 13 == 0 && Rng.Hash01(x / 4, y / 4, 0x90Cu) < 0.4f) return Pal.Brown1;
        // Mottles the mud in patches 7 wide and 5 high, one in three plum: (0, 0) gives 0 and is
        // plum, (7, 0) gives 1 and is brown.
        return (y / 5 + x / 7) % 3 == 0 ? Pal.Plum : Pal.Brown0;
    }

    // Moss over mud: teal-green, never the bright grass of the village.
    private static Rgba Bank(int x, int y, int depth)
    {
        // Outside the moss the mud painter takes over. The 9 stands for deep mud: it is neither 1
        // nor 2, so the wet rim isn't drawn again under the moss.
        if (depth < 0 || depth > 6) return Mud(x, y, depth < 0 ? -1 : 9);
        if (depth == 1) return Rng.Hash01(x, 2, 0x90Du + Village.Variant) < 0.35f ? Pal.Teal2 : Pal.Green2;
        // The moss alternates on a slant because depth shifts the column, and depth 4 then closes
        // it with a dark line.
        if (depth < 4) return (x + depth) % 3 == 0 ? Pal.Teal1 : Pal.Green1;
        if (depth == 4) return Pal.Green0;
        return Mud(x, y, 9);
    }

    // Grey dead wood, the grain running up the trunk.
    private static Rgba Bark(int x, int y, int depth)
    {
        if (depth is 1) return Pal.Slate3;
        if (depth is 2) return Pal.Slate2;
        // The jitter of 0 to 2 changes only every 6 rows, so grooves run upright with small
        // breaks. Multiplying by 5 scatters them: with no jitter, x 0 gives 0 (plum) and x 3 gives
        // 1 (dark brown).
        int groove = (x * 5 + (int)(Rng.Hash01(x, y / 6, 0x90Eu) * 3)) % 7;
        if (groove == 0) return Pal.Plum;
        if (groove == 1) return Pal.Brown0;
        // Dividing y by 3 makes the grey flecks short upright streaks instead of dots.
        return Rng.Hash01(x, y / 3, 0x90Fu + Village.Variant) < 0.2f ? Pal.Slate1 : Pal.Brown1;
    }

    private static void Trunks(Atlas a)
    {
        Village.AutoTiles(a, "trunk", Bark, 0);
        // A broken branch stub on the side of a trunk, and the roots where it meets the water.
        var stub = new Canvas(T, T);
        // The stub starts at the left edge, row 10, and thins as it rises to the right, so it fits
        // against a trunk on its left.
        stub.Shade(new Mask(T, T).Taper(0, 10, 16, 4, 3, 1.2f), new Ramp(Pal.Plum, Pal.Brown0, Pal.Brown1, Pal.Slate2), null);
        stub.Outline(Pal.Ink);
        a.Add("branch", stub);
        var roots = new Canvas(T, T);
        // Two tapers spread from the top centre to the lower corners, and the block above them
        // gives a broad join with the trunk.
        roots.Shade(new Mask(T, T).Taper(10, 0, 1, 19, 4, 1).Taper(10, 0, 19, 18, 4, 1).Rect(6, 0, 8, 6), new Ramp(Pal.Plum, Pal.Brown0, Pal.Brown1, Pal.Slate2), null);
        roots.Outline(Pal.Ink);
        a.Add("roots", roots);
        // A bare crown of crooked twigs for the top of a dead tree.
        var crown = new Canvas(T * 2, T);
        // The crown is drawn, shaded and outlined across two tiles before it is cut, so twigs and
        // ink run unbroken over the seam. Its stem is centred on x 20, the cut itself, so the
        // halves must be placed side by side.
        var cm = new Mask(T * 2, T).Taper(20, 19, 20, 6, 3, 1.5f).Taper(20, 12, 6, 3, 1.6f, 0.6f).Taper(20, 10, 34, 1, 1.6f, 0.6f)
            .Taper(12, 7, 9, 0, 0.9f, 0.5f).Taper(29, 5, 33, 9, 0.9f, 0.5f);
        crown.Shade(cm, new Ramp(Pal.Plum, Pal.Brown0, Pal.Brown1, Pal.Slate2), null);
        crown.Outline(Pal.Ink);
        a.Add("deadtree_crown_left", crown.Crop(0, 0, T, T));
        a.Add("deadtree_crown_right", crown.Crop(T, 0, T, T));
    }

    private static void Boards(Atlas a)
    {
        // Boardwalk planks on posts, silvered by the damp.
        foreach (var (name, l, r) in new[] { ("walk_left", true, false), ("walk", false, false), ("walk_right", false, true) })
        {
            var c = new Canvas(T, T);
            for (int y = 1; y < 7; y++)
                for (int x = 0; x < T; x++)
                {
                    // The tests run from strongest to weakest: ink edges, the lit and shaded rows,
                    // plank joints at x 6 and 13, then noise in pixel pairs.
                    Rgba col = y == 6 || (l && x == 0) || (r && x == T - 1) ? Pal.Ink : y == 1 ? Pal.Slate2 : y == 5 ? Pal.Plum
                        : x % 7 == 6 ? Pal.Brown0 : Rng.Hash01(x / 2, y, 0x91Au) < 0.2f ? Pal.Slate1 : Pal.Brown1;
                    c[x, y] = col;
                }
            // The top line stops one pixel short at a closed end, which rounds that corner.
            c.HLine(l ? 1 : 0, r ? T - 2 : T - 1, 0, Pal.Ink);
            // Posts hang from the left and middle pieces but not the right one, in columns 13 to
            // 17 with their ink.
            if (!r) { c.FillRect(14, 7, 3, 13, Pal.Brown0); c.VLine(13, 7, 19, Pal.Ink); c.VLine(17, 7, 19, Pal.Ink); }
            a.Add(name, c);
        }
        // The ferry raft: lashed logs, their round ends showing.
        foreach (var (name, l, r) in new[] { ("raft_left", true, false), ("raft", false, false), ("raft_right", false, true) })
        {
            var c = new Canvas(T, T);
            // A closed end is inset by 2 pixels to leave room for the round log end drawn there
            // later.
            var m = new Mask(T, T).Rect(l ? 2 : 0, 1, T - (l ? 2 : 0) - (r ? 2 : 0), 8);
            c.Shade(m, Ramp.Wood, null);
            // Row 4 parts the upper and lower log, and the lashings sit at x 2, 8 and 14. The log
            // ends come afterwards and cover what they overlap.
            for (int x = 0; x < T; x++) { c[x, 4] = Pal.Brown1; if (x % 6 == 2) { c[x, 2] = Pal.Tan; c[x, 6] = Pal.Tan; } }
            if (l) { c.Shade(new Mask(T, T).Disc(3, 5, 3.5f), Ramp.Wood, null); c[3, 5] = Pal.Brown0; }
            if (r) { c.Shade(new Mask(T, T).Disc(16, 5, 3.5f), Ramp.Wood, null); c[16, 5] = Pal.Brown0; }
            c.Outline(Pal.Ink);
            a.Add(name, c);
        }
        var pole = new Canvas(T, T);
        // Fills the full height of the tile, so poles can be stacked.
        pole.FillRect(9, 0, 3, T, Pal.Brown1); pole.VLine(9, 0, T - 1, Pal.Brown2);
        pole.Outline(Pal.Ink);
        a.Add("pole", pole);
    }

    private static void Water(Atlas a)
    {
        // Still, dark water: a lit skin with slow ripples, then depth. Two frames for a slow shimmer.
        var frames = new List<(Canvas, int)>();
        for (int f = 0; f < 2; f++)
        {
            var c = new Canvas(T, T);
            for (int y = 4; y < T; y++)
                for (int x = 0; x < T; x++)
                {
                    // Rows 0 to 3 stay unpainted above the surface. The ripple repeats every 10
                    // pixels, and the second frame shifts it by 5, half a cycle, so light and dark
                    // largely trade places.
                    Rgba col = y == 4 ? Pal.Slate2 : y == 5 ? ((x + f * 5) % 10 < 6 ? Pal.Teal1 : Pal.Slate1) : y < 9 ? Pal.Teal0 : Pal.Blue0;
                    // Glints move between frames, from x 0, 9 and 18 to x 2 and 11.
                    if (y == 7 && (x + f * 7) % 9 == 0) col = Pal.Teal1;
                    // The frame number is part of the seed, so the specks change place too.
                    if (y > 10 && Rng.Hash01(x, y, 0x92Au + (uint)f) < 0.04f) col = Pal.Teal0;
                    c[x, y] = col;
                }
            frames.Add((c, 600));
        }
        a.Add("water_top", frames);
        var deep = new Canvas(T, T);
        // Uses the same base blue as the lower rows of the surface tile, so the two join without a
        // line.
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
                deep[x, y] = Rng.Hash01(x, y, 0x92Bu) < 0.05f ? Pal.Teal0 : Pal.Blue0;
        a.Add("water", deep);
        // Fog: a thin veil to lay over the middle distance, and its soft upper edge.
        var veil = Pal.Slate3.WithAlpha(90);
        var fog = new Canvas(T, T);
        fog.Fill(veil);
        a.Add("fog", fog);
        var fogTop = new Canvas(T, T);
        // Coverage grows with y, and the sine shifts the threshold by up to 0.1 to make the edge
        // uneven.
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
                if (y / (float)T > Dither(x, y) + (MathF.Sin(x * 0.6f) * 0.1f)) fogTop[x, y] = veil;
        a.Add("fog_top", fogTop);
    }

    private static void Plants(Atlas a)
    {
        var reedRamp = new Ramp(Pal.Green0, Pal.Teal0, Pal.Teal1, Pal.Green2);
        foreach (var (name, seed) in new[] { ("reeds", 0x93Au), ("reeds_2", 0x93Bu) })
        {
            var c = new Canvas(T, T);
            var rng = new Rng(seed);
            var m = new Mask(T, T);
            for (int k = 0; k < 6; k++)
            {
                // Blades root about 3 pixels apart along row 19, and each draws its offset, lean
                // and height from rng in turn. An extra draw would reshape the blades after it.
                float x = 2 + k * 3 + rng.Float() * 2, lean = (rng.Float() - 0.5f) * 6;
                m.Taper(x, 19, x + lean, 3 + rng.Float() * 8, 1.1f, 0.3f);
            }
            c.Shade(m, reedRamp, null);
            c.Outline(Pal.Ink);
            a.Add(name, c);
        }
        var cattail = new Canvas(T, T);
        cattail.Shade(new Mask(T, T).Taper(8, 19, 9, 4, 0.8f, 0.5f).Taper(13, 19, 14, 7, 0.8f, 0.5f), reedRamp, null);
        // The heads are shaded after the stems, in a separate pass, so they cover the stem tips in
        // their own colours.
        cattail.Shade(new Mask(T, T).Ellipse(9, 6, 1.6f, 3).Ellipse(14, 9, 1.6f, 3), Ramp.Leather, null);
        cattail.Outline(Pal.Ink);
        a.Add("cattail", cattail);
        var lily = new Canvas(T, T);
        // The wedge taken from the centre to the right edge makes the notch in the leaf, and the
        // flower is then drawn over it.
        lily.Shade(new Mask(T, T).Ellipse(9, 17, 7, 2).Subtract(new Mask(T, T).Polygon((9, 17), (16, 15), (16, 19))), Ramp.Grass, null);
        lily.Shade(new Mask(T, T).Disc(13, 15, 1.6f), new Ramp(Pal.Purple1, Pal.Purple2, Pal.Pink, Pal.White), null);
        lily.Outline(Pal.Ink);
        a.Add("lily", lily);
        var stump = new Canvas(T, T);
        // Two uneven triangles on top of the block make the splintered break.
        stump.Shade(new Mask(T, T).Rect(5, 8, 10, 12).Polygon((5, 8), (8, 5), (11, 8)).Polygon((11, 8), (14, 4), (15, 8)), new Ramp(Pal.Plum, Pal.Brown0, Pal.Brown1, Pal.Slate2), null);
        stump.Outline(Pal.Ink);
        a.Add("stump", stump);
        // A warning stake with a rag: where the boardwalk ends and the water begins.
        var stake = new Canvas(T, T);
        stake.Shade(new Mask(T, T).Rect(9, 4, 2, 16), Ramp.Wood, null);
        // The rag begins at column 11, directly beside the stake's columns 9 and 10.
        stake.Shade(new Mask(T, T).Polygon((11, 4), (18, 6), (11, 9)), Ramp.Cloth, null);
        stake.Outline(Pal.Ink);
        a.Add("stake", stake);
    }

    /// <summary>
    /// Strips are painted lazily, one each time the caller asks for the next, and again if
    /// enumerated twice.
    /// </summary>
    public static IEnumerable<(string, Canvas)> Backdrops()
    {
        yield return ("bg_marsh_sky", Sky());
        yield return ("bg_marsh_trees", DrownedTrees());
        yield return ("bg_marsh_reeds", ReedBeds());
    }

    // A low pale sky, grey-green, the sun a smudge behind the haze.
    private static Canvas Sky()
    {
        var c = new Canvas(W, H);
        // Repeating the last colour keeps the lowest part of the sky flat.
        Rgba[] ladder = [Pal.Slate1, Pal.Slate2, Pal.Teal1, Pal.Slate3, Pal.Slate3];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                c[x, y] = Ladder(ladder, y / (float)(H - 1) + Wave(x, [(2, 0.04f, 0.3f), (5, 0.03f, 1.1f)]), x, y);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Weighting the vertical distance by 1.6 flattens the sun: it reaches 30 pixels
                // sideways but only about 24 up or down. Coverage thins towards the rim, and the
                // core within 14 is white.
                float d = MathF.Sqrt((x - 200) * (x - 200) + (y - 150) * (y - 150) * 1.6f);
                if (d < 30 && (30 - d) / 30 > Dither(x, y) * 0.9f) c[x, y] = d < 14 ? Pal.White : Pal.Slate3;
            }
        // Thin haze bands.
        for (int b = 0; b < 3; b++)
            for (int x = 0; x < W; x++)
            {
                // The three bands centre on rows 180, 225 and 270, each with its own phases so
                // they don't run parallel. The dither test below leaves gaps for the sky to show.
                float y0 = 180 + b * 45 + Wave(x, [(3, 6, b * 1.7f), (7, 3, b * 0.4f)]);
                for (int y = (int)y0; y < y0 + 6; y++) if (Dither(x, y) < 0.5f) c[x, y] = Pal.Slate3;
            }
        return c;
    }

    // Dead trees standing in the water at a distance, grey in the fog.
    private static Canvas DrownedTrees()
    {
        var c = new Canvas(W, H);
        // The mask is twice the strip's width and each tree goes in twice, W apart. Only the
        // middle W columns are read, so the strip's own left and right edges meet at x W, inside
        // the mask, where branches can cross freely.
        var m = new Mask(W * 2, H);
        var rng = new Rng(0x94Au);
        for (int k = 0; k < 11; k++)
        {
            float x = k * (W / 11f) + rng.Float() * 20, h = 120 + rng.Float() * 90;
            for (int rep = 0; rep < 2; rep++)
            {
                float cx = x + rep * W, top = 300 - h;
                m.Taper(cx, 300, cx + (rng.Float() - 0.5f) * 4, top, 5, 1.5f);
                for (int br = 0; br < 4; br++)
                {
                    // Branches alternate left and right down the trunk, each longer than the last.
                    // With h 120 the top is 180, and they leave the trunk at rows 195, 213, 231
                    // and 249.
                    float by = top + 15 + br * h * 0.15f, dir = br % 2 == 0 ? -1 : 1;
                    m.Taper(cx, by, cx + dir * (18 + br * 4), by - 16 - br * 3, 2.2f, 0.6f);
                }
            }
        }
        // The water begins just above the trunk feet at row 300 and joins their mask, so no
        // outline is drawn around the feet.
        m.Rect(0, 296, W * 2, H - 296);
        for (int y = 0; y < H; y++)
            for (int xx = W / 2; xx < W / 2 + W; xx++)
            {
                if (!m[xx, y]) continue;
                // Folds the window back onto the strip: mask column 640 becomes x 0, and 959
                // becomes x 319.
                int x = xx % W;
                bool edge = !m[xx, y - 1] || !m[xx - 1, y] || !m[xx + 1, y];
                // A pixel just inside the left outline is lighter, as if lit from that side. Below
                // row 298 the water streaks replace this shading.
                Rgba col = edge ? Pal.Slate0 : !m[xx - 2, y] ? Pal.Slate2 : Pal.Slate1;
                if (y > 298) col = (y + x / 9) % 7 == 0 ? Pal.Slate2 : Pal.Slate1;
                c[x, y] = col;
            }
        // Fog lies over the foot of the trees.
        for (int y = 260; y < H; y++)
            for (int x = 0; x < W; x++)
                if ((y - 260) / 60f > Dither(x, y) && !c[x, y].IsClear) c[x, y] = Pal.Slate2;
        return c;
    }

    // Near reed beds and a bank of black water in front of them.
    private static Canvas ReedBeds()
    {
        var c = new Canvas(W, H);
        (int, float, float)[] crest = [(2, 10, 0.8f), (5, 6, 2.4f), (9, 4, 1.0f), (16, 2, 3.1f)];
        for (int x = 0; x < W; x++)
        {
            float top = 270 - Wave(x, crest);
            // Each reed a thin stalk of its own height on top of the bed.
            float stalk = Rng.Hash01(x, 0, 0x95Au);
            // About 40% of columns rise above the bed, by 40 times their draw: 0.3 adds 12 pixels,
            // and 16 is the limit. Cattail heads use draws under 0.06, so they sit close to the
            // crest.
            int tip = (int)(top - (stalk < 0.4f ? stalk * 40 : 0));
            for (int y = tip; y < H; y++)
            {
                Rgba col;
                if (y < top) col = (x % 2 == 0) ? Pal.Teal1 : Pal.Ink;
                else if (y < top + 1) col = Pal.Ink;
                else if (y < top + 4) col = Pal.Teal1;
                else if (y < 318) col = (x * 3 + y) % 7 == 0 ? Pal.Teal1 : Pal.Teal0;
                else if (y < 320) col = Pal.Ink;
                else col = (y + x / 5) % 9 == 0 ? Pal.Teal0 : Pal.Blue0;
                // Odd columns stay empty above the crest, so stalks are one pixel wide with gaps
                // between them.
                if (y >= tip && y < top && x % 2 == 1) continue;
                c[x, y] = col;
            }
            // Cattail heads on a few of the tallest stalks.
            if (stalk < 0.06f && x % 2 == 0) { c[x, tip] = Pal.Brown1; c[x, tip + 1] = Pal.Brown1; c[x, tip + 2] = Pal.Brown0; }
        }
        return c;
    }
}
