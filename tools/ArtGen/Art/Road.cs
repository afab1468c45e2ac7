/*
 * Paints the road tile sheet and three wide backdrops in code. Build creates one atlas and passes
 * it in turn to Village.AutoTiles, for the two ground materials, and to Bridge, Fences, Shelter
 * and Wayside, which draw small canvases and add them under tag names. Surface later reads the
 * first part of such a tag to name what it is made of. Backdrops is a separate path that yields W
 * by H canvases. Meadow, Soil and Earth also read Village.Variant, so the ground they paint
 * depends on its value at the time of the call.
 */
using Lanternvale.ArtGen.Core;
using static Lanternvale.ArtGen.Art.Backgrounds;

namespace Lanternvale.ArtGen.Art;

/// <summary>
/// The old road east of the village (20x20 tiles, pivot top-left): meadow and road earth, the bridge,
/// fences, the storm shelter and wayside props; and its backdrops of storm clouds, fields and woods.
/// </summary>
public static class Road
{
    /// <summary>
    /// Much of the drawing below uses literal coordinates that fit a 20 pixel cell, such as a fence
    /// post of 17 rows from row 3, so a new value here would not rescale the art.
    /// </summary>
    private const int T = Village.T;

    /// <summary>
    /// Only the text before the first underscore counts: "bridge_left" and "bridge" both give Wood,
    /// while "fence_post" gives null. Renaming a tag's first part in the drawing methods therefore
    /// changes the answer here.
    /// </summary>
    public static string? Surface(string tag) => tag.Split('_')[0] switch
    {
        "meadow" => "Grass",
        "earth" => "Ground",
        "bridge" => "Wood",
        "loft" => "Wood",
        _ => null,
    };

    public static Atlas Build()
    {
        var a = new Atlas("road", T, T, 0, 0);
        Village.AutoTiles(a, "meadow", Meadow, 3);
        Village.AutoTiles(a, "earth", Earth, 0);
        Bridge(a);
        Fences(a);
        Shelter(a);
        Wayside(a);
        return a;
    }

    // Long wet grass over dark soil: darker than the village lawns, as the storm takes the light.
    private static Rgba Meadow(int x, int y, int depth)
    {
        // Covered pixels come in with a negative depth and get plain soil, as does anything deeper
        // than the longest blade, 8.
        if (depth < 0 || depth > 8) return Soil(x, y);
        // The hash takes x and a constant, not y, so a whole column shares one value and grows as
        // one blade. The blade ends at depth 8, 6 or 5. With h = 0.7 it ends at 5 in Green0, has
        // Brown0 at 6 and soil from 7.
        float h = Rng.Hash01(x, 5, 0x80Au + Village.Variant);
        int band = 5 + (h < 0.3f ? 3 : h < 0.6f ? 1 : 0);
        if (depth == 1) return h < 0.4f ? Pal.Green3 : Pal.Green2;
        if (depth < band) return (x * 3 + depth) % 5 == 0 ? Pal.Green1 : Pal.Green2;
        if (depth == band) return Pal.Green0;
        return depth == band + 1 ? Pal.Brown0 : Soil(x, y);
    }

    /// <summary>
    /// Meadow and Earth both end in this soil, so the two materials match underground for the same
    /// variant. One hash value serves all the tests: below 0.06 is a light speck, above 0.9 a dark
    /// one, and the plum lattice only shows where the value lies between 0.06 and 0.5.
    /// </summary>
    private static Rgba Soil(int x, int y)
    {
        float h = Rng.Hash01(x, y, 0x80Bu + Village.Variant);
        if (h < 0.06f) return Pal.Brown2;
        if (h > 0.9f) return Pal.Brown0;
        if ((x + y * 3) % 11 == 0 && h < 0.5f) return Pal.Plum;
        return Pal.Brown1;
    }

    // Packed road earth: a pale crust with cart ruts and pebbles, darker soil below.
    private static Rgba Earth(int x, int y, int depth)
    {
        if (depth is 1) return Pal.Tan;
        // Ruts are two pixels wide and nine apart: columns 3, 4, 12 and 13 of a 20 pixel tile.
        if (depth is 2 or 3) return (x % 9 == 3 || x % 9 == 4) ? Pal.Brown2 : Pal.Brown3;
        if (depth is 4) return Rng.Hash01(x, 4, 0x80Cu + Village.Variant) < 0.3f ? Pal.Brown2 : Pal.Brown1;
        // Dividing by 3 gives each 3x3 block one hash value, so a pebble appears whole or not at
        // all. The sum test drops three pixels at the block's lower right to round it, and the
        // left column is lighter.
        float p = Rng.Hash01(x / 3, y / 3, 0x80Du + Village.Variant);
        if (p > 0.86f && (x % 3) + (y % 3) < 3) return (x % 3 == 0) ? Pal.Slate2 : Pal.Slate1;
        return Soil(x, y);
    }

    private static void Bridge(Atlas a)
    {
        // Deck planks laid across, on a heavy beam; the ends sit on stone abutments.
        foreach (var (name, l, r) in new[] { ("bridge_left", true, false), ("bridge", false, false), ("bridge_right", false, true) })
        {
            var c = new Canvas(T, T);
            for (int y = 0; y < 10; y++)
                for (int x = 0; x < T; x++)
                {
                    Rgba col;
                    // Ink is set by hand, with side edges only on the end pieces, so that middle
                    // pieces join without a dark seam. Planks are five wide with the gap in the
                    // last column: x = 7 is in plank 1 and gets Brown2, x = 9 is a gap. Four
                    // planks fill a tile, so the two tones keep alternating into the next one.
                    if (y == 0 || y == 9 || (l && x == 0) || (r && x == T - 1)) col = Pal.Ink;
                    else if (y == 1) col = Pal.Tan;
                    else if (y < 5) col = x % 5 == 4 ? Pal.Brown0 : (x / 5) % 2 == 0 ? Pal.Brown3 : Pal.Brown2;
                    else if (y == 5) col = Pal.Brown0;
                    else col = y == 6 ? Pal.Brown2 : Pal.Brown1;
                    c[x, y] = col;
                }
            // One bolt under the middle of each five-pixel plank, at x = 2, 7, 12 and 17.
            for (int x = 2; x < T; x += 5) c[x, 7] = Pal.Slate2;
            a.Add(name, c);
        }
        // Railing and the posts under the deck (scenery).
        var rail = new Canvas(T, T);
        rail.FillRect(0, 4, T, 3, Pal.Brown2); rail.HLine(0, T - 1, 4, Pal.Brown3); rail.HLine(0, T - 1, 6, Pal.Brown1);
        // The post is painted after the rail, so it covers the rail where they cross.
        rail.FillRect(8, 4, 4, T - 4, Pal.Brown1); rail.VLine(8, 4, T - 1, Pal.Brown2);
        rail.Outline(Pal.Ink);
        a.Add("rail", rail);
        var pile = new Canvas(T, T);
        pile.FillRect(6, 0, 8, T, Pal.Brown1); pile.VLine(7, 0, T - 1, Pal.Brown2); pile.VLine(12, 0, T - 1, Pal.Brown0);
        for (int y = 3; y < T; y += 7) pile.HLine(6, 13, y, Pal.Brown0);
        pile.Outline(Pal.Ink);
        a.Add("pile", pile);
        // The brook under the bridge: a shallow, muddy run of water to wade through.
        var frames = new List<(Canvas, int)>();
        for (int f = 0; f < 2; f++)
        {
            var w = new Canvas(T, T);
            // Rows above 8 stay clear. The ripple in row 9 repeats every 12 pixels and moves by 6,
            // half a period, in the second frame: at x = 2 it is Blue3 first, then Slate2. The top
            // two rows are less transparent than the water below.
            for (int y = 8; y < T; y++)
                for (int x = 0; x < T; x++)
                    w[x, y] = (y == 8 ? Pal.Slate3 : y == 9 ? ((x + f * 6) % 12 < 7 ? Pal.Blue3 : Pal.Slate2) : (x * 3 + y + f * 5) % 17 == 0 ? Pal.Blue2 : Pal.Blue1).WithAlpha(y < 10 ? (byte)230 : (byte)200);
            frames.Add((w, 500));
        }
        a.Add("brook", frames);
    }

    private static void Fences(Atlas a)
    {
        // Split-rail field fence: a post with two rails, a rail-only span and a leaning broken span.
        foreach (var (name, post, broken) in new[] { ("fence_post", true, false), ("fence", false, false), ("fence_broken", false, true) })
        {
            var c = new Canvas(T, T);
            var m = new Mask(T, T);
            if (post) m.Rect(8, 3, 4, 17);
            if (broken)
            {
                // The upper rail starts at row 8, the middle of a whole rail's rows 7 to 9, so it
                // meets the span to its left, then stops halfway. The lower one drops to the
                // ground at the right.
                m.Line(0, 8, 10, 10, 1.2f); m.Line(10, 16, 19, 19, 1.2f);
            }
            else
            {
                // Rails run the full width so that neighbouring pieces connect; the post piece
                // gets them too.
                m.Rect(0, 7, T, 3); m.Rect(0, 13, T, 3);
            }
            c.Shade(m, Ramp.Wood, null);
            if (post) { c[9, 4] = Pal.Tan; c.HLine(8, 11, 3, Pal.Brown3); }
            c.Outline(Pal.Ink);
            a.Add(name, c);
        }
    }

    private static void Shelter(Atlas a)
    {
        // Thatched roof: straw bundles in rows, the eaves hanging over; the two ends slope away.
        foreach (var (name, l, r) in new[] { ("thatch_left", true, false), ("thatch", false, false), ("thatch_right", false, true) })
        {
            var c = new Canvas(T, T);
            var m = new Mask(T, T);
            // The slopes reach row 4 on their inner side, the height at which the flat middle
            // piece begins.
            if (l) m.Polygon((0, 19), (T, 4), (T, 19));
            else if (r) m.Polygon((0, 4), (T, 19), (0, 19));
            else m.Rect(0, 4, T, 15);
            for (int y = 0; y < T; y++)
                for (int x = 0; x < T; x++)
                {
                    if (!m[x, y]) continue;
                    // Rows of straw are four pixels high from row 4. The dark lines move one pixel
                    // right with each row, from x = 0, 4, 8 in the first to x = 1, 5, 9 in the
                    // second, so they do not form straight columns.
                    int row = (y - 4) / 4;
                    bool line = (x + row * 3) % 4 == 0;
                    c[x, y] = y >= 17 ? Pal.Brown1 : line ? Pal.Gold0 : (y % 4 == 0 ? Pal.Tan : Pal.Gold1);
                }
            // Straw ends hanging from the eaves.
            for (int x = 1; x < T; x += 3) if (m[x, 18]) c[x, 19] = Pal.Gold0;
            c.Outline(Pal.Ink);
            a.Add(name, c);
        }
        var ridge = new Canvas(T, T);
        ridge.FillRect(0, 12, T, 8, Pal.Gold1);
        for (int x = 0; x < T; x += 4) ridge.VLine(x, 12, 19, Pal.Gold0);
        // The cap covers rows 10 to 12 and so hides the top ends of the straw lines, which is why
        // it comes second.
        ridge.FillRect(0, 10, T, 3, Pal.Brown1); ridge.HLine(0, T - 1, 10, Pal.Brown2);
        ridge.Outline(Pal.Ink);
        a.Add("thatch_ridge", ridge);
        // The loft floor inside the shelter: a plank you can stand on.
        foreach (var (name, l, r) in new[] { ("loft_left", true, false), ("loft", false, false), ("loft_right", false, true) })
        {
            var c = new Canvas(T, T);
            for (int y = 1; y < 7; y++)
                for (int x = 0; x < T; x++)
                    c[x, y] = (l && x == 0) || (r && x == T - 1) || y == 6 ? Pal.Ink : y == 1 ? Pal.Tan : y == 5 ? Pal.Brown1 : Village.Planks(x, y + 1, -1);
            // The top line stops one pixel short at an open end, which leaves that corner clear
            // and rounds it.
            c.HLine(l ? 1 : 0, r ? T - 2 : T - 1, 0, Pal.Ink);
            a.Add(name, c);
        }
        // A corner post and the dim back wall of boards.
        var post = new Canvas(T, T);
        post.FillRect(7, 0, 6, T, Pal.Brown1); post.VLine(8, 0, T - 1, Pal.Brown2); post.VLine(12, 0, T - 1, Pal.Brown0);
        post.Outline(Pal.Ink);
        a.Add("shelter_post", post);
        var back = new Canvas(T, T);
        // Each pixel is filled and there is no outline, so the wall tiles without seams. Hashing y
        // / 3 stretches the stains into short upright streaks.
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
                back[x, y] = x % 5 == 4 ? Pal.Plum : Rng.Hash01(x, y / 3, 0x81Au) < 0.15f ? Pal.Brown0 : Pal.Brown1;
        a.Add("shelter_back", back);
    }

    private static void Wayside(Atlas a)
    {
        // A signpost pointing east.
        var sign = new Canvas(T, T);
        var sm = new Mask(T, T).Rect(9, 6, 3, 14);
        sign.Shade(sm, Ramp.Wood, null);
        // The board is shaded after the post, so it hides the post's top; its point is at the
        // right edge.
        var board = new Mask(T, T).Polygon((2, 2), (15, 2), (19, 5), (15, 8), (2, 8));
        sign.Shade(board, Ramp.Leather, null);
        sign.HLine(4, 13, 5, Pal.Brown0);
        sign.Outline(Pal.Ink);
        a.Add("signpost", sign);
        // A milestone, a haystack half, a thistle and a puddle in the rut.
        var stone = new Canvas(T, T);
        // The ellipse gives the rounded head, and the rectangle of the same width squares the foot
        // down to the ground.
        stone.Shade(new Mask(T, T).Ellipse(10, 14, 6, 8).Rect(4, 14, 13, 6), Ramp.Stone, null);
        stone.HLine(8, 12, 11, Pal.Slate0); stone.HLine(8, 11, 14, Pal.Slate0);
        stone.Outline(Pal.Ink);
        a.Add("milestone", stone);
        var hay = new Canvas(T, T);
        var hm = new Mask(T, T).Ellipse(10, 14, 10, 9).Rect(0, 14, T, 6);
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
                if (hm[x, y]) hay[x, y] = (x + y * 2) % 5 == 0 ? Pal.Gold0 : y < 9 ? Pal.Tan : Pal.Gold1;
        hay.Outline(Pal.Ink);
        a.Add("hay", hay);
        var thistle = new Canvas(T, T);
        var tm = new Mask(T, T).Line(10, 19, 10, 8, 0.6f).Line(10, 14, 6, 11, 0.6f).Line(10, 12, 14, 9, 0.6f);
        thistle.Shade(tm, Ramp.Grass, null);
        // Each flower head is centred one pixel above the tip of a stem drawn just before, so move
        // both together.
        thistle.Shade(new Mask(T, T).Disc(10, 7, 2.2f).Disc(6, 10, 1.6f).Disc(14, 8, 1.6f), new Ramp(Pal.Purple0, Pal.Purple1, Pal.Purple2, Pal.Pink), null);
        thistle.Outline(Pal.Ink);
        a.Add("thistle", thistle);
        var puddle = new Canvas(T, T);
        var pm = new Mask(T, T).Ellipse(10, 17, 9, 2.5f);
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
                if (pm[x, y]) puddle[x, y] = y < 16 ? Pal.Slate2 : (x + y) % 6 == 0 ? Pal.Slate3 : Pal.Slate1;
        puddle.Outline(Pal.Ink);
        a.Add("puddle", puddle);
        // The merchant's striped awning (two halves) over the stall's counter.
        foreach (var (name, flip) in new[] { ("awning_left", false), ("awning_right", true) })
        {
            var c = new Canvas(T, T);
            for (int y = 2; y < 14; y++)
                for (int x = 0; x < T; x++)
                    c[x, y] = y >= 11 ? ((x / 4) % 2 == 0 ? Pal.Red1 : Pal.Cream) : ((x / 4) % 2 == 0 ? Pal.Red2 : Pal.White);
            // Two middle pixels under each four-pixel stripe make the scalloped hem, in that
            // stripe's darker colour.
            for (int x = 0; x < T; x += 4) { c[x + 1, 14] = (x / 4) % 2 == 0 ? Pal.Red1 : Pal.Cream; c[x + 2, 14] = c[x + 1, 14]; }
            c.Outline(Pal.Ink);
            a.Add(name, flip ? c.FlipX() : c);
        }
        var crate = new Canvas(T, T);
        crate.Shade(new Mask(T, T).Rect(2, 6, 16, 14), Ramp.Wood, null);
        crate.Line(3, 7, 16, 18, Pal.Brown1); crate.HLine(2, 17, 12, Pal.Brown0);
        crate.Outline(Pal.Ink);
        a.Add("crate", crate);
    }

    /// <summary>
    /// This is an iterator: each backdrop is painted only when the caller reaches it, and again on
    /// a second pass.
    /// </summary>
    public static IEnumerable<(string, Canvas)> Backdrops()
    {
        yield return ("bg_storm", Storm());
        yield return ("bg_fields", Fields());
        yield return ("bg_woods", Woods());
    }

    // Heavy clouds rolling over a dim band of light low in the east.
    private static Canvas Storm()
    {
        var c = new Canvas(W, H);
        Rgba[] ladder = [Pal.Blue0, Pal.Slate0, Pal.Slate1, Pal.Slate2, Pal.Peach];
        // The power keeps the dark tones further down the sky: halfway down, 0.5 becomes about
        // 0.33, then 0.31 after scaling. The pale end is reached only near the bottom.
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                c[x, y] = Ladder(ladder, MathF.Pow(y / (float)(H - 1), 1.6f) * 0.95f, x, y);
        // Cloud banks: rows of wrapped lumps, darker underneath.
        (int, float, float)[][] banks =
        [
            [(2, 18, 0.4f), (5, 9, 1.9f), (9, 5, 3.3f), (17, 3, 0.2f)],
            [(3, 16, 2.2f), (4, 10, 0.7f), (11, 6, 4.4f), (19, 2, 1.0f)],
            [(1, 14, 5.1f), (6, 8, 2.8f), (13, 4, 0.9f), (23, 2, 3.7f)],
        ];
        // Entries here, in banks and in tones belong together by index, so a new bank needs one in
        // each. Later banks are painted over earlier ones.
        float[] baseY = [70, 140, 205];
        Rgba[][] tones = [[Pal.Slate1, Pal.Slate0, Pal.Blue0], [Pal.Slate2, Pal.Slate1, Pal.Slate0], [Pal.Slate2, Pal.Slate1, Pal.Purple0]];
        for (int b = 0; b < banks.Length; b++)
            for (int x = 0; x < W; x++)
            {
                // Taking the absolute value folds the wave upwards, which gives round humps with
                // sharp notches between them.
                float top = baseY[b] - 20 - MathF.Abs(Wave(x, banks[b]));
                float bottom = baseY[b] + 18 + Wave(x, [(7, 4, b * 1.3f), (3, 5, b * 0.7f)]);
                for (int y = (int)top; y < (int)bottom; y++)
                {
                    float t = (y - top) / MathF.Max(1, bottom - top);
                    // The first row is set apart because truncating top can put y just above it,
                    // making t slightly negative.
                    Rgba col = y == (int)top ? tones[b][0] : Ladder(tones[b], t * 1.1f, x, y);
                    if (y < top + 3 && Dither(x, y) < 0.6f) col = b == 2 ? Pal.Slate3 : Pal.Slate2;
                    c[x, y] = col;
                }
            }
        return c;
    }

    // Far fields in strips, hedgerows between them, a lone farm on a rise.
    private static Canvas Fields()
    {
        var c = new Canvas(W, H);
        (int, float, float)[] t1 = [(1, 12, 2.1f), (2, 9, 0.3f), (5, 4, 1.4f), (9, 2, 2.9f)];
        (int, float, float)[] t2 = [(1, 8, 0.9f), (3, 7, 2.6f), (4, 3, 4.8f), (11, 2, 1.7f)];
        Layer(c, x => 230 - Wave(x, t1), [Pal.Teal0, Pal.Teal1], Pal.Ink, Pal.Teal0, 0x83Au);
        // Painted after the far ridge so that it stands in front of it.
        Layer(c, x => 268 - Wave(x, t2), [Pal.Green1, Pal.Green2], Pal.Green0, Pal.Green1, 0x83Bu);
        // Crop strips on the near band: alternating furrows of gold and green, hedges as dark lines.
        for (int x = 0; x < W; x++)
        {
            // Repeats the near ridge's formula so the strips follow its crest; change the 268 or
            // t2 for both together.
            float top = 268 - Wave(x, t2);
            for (int y = (int)top + 6; y < H; y++)
            {
                int strip = (int)((y - top) / 9);
                bool furrow = ((x + strip * 7) / 3) % 4 == 0;
                // Hedges fall every nine rows below the crest. One strip in three is gold; in the
                // green ones only the furrows are painted and the layer's own colour stays between
                // them.
                if ((y - (int)top) % 9 == 0) c[x, y] = Pal.Green0;
                else if (strip % 3 == 1) c[x, y] = furrow ? Pal.Gold0 : Pal.Gold1;
                else if (furrow) c[x, y] = Pal.Green1;
            }
        }
        // The farm: a small house with a lit window.
        int fx = 410, fy = (int)(230 - Wave(fx, t1));
        // The farm's foot rests on the far ridge, since fy comes from that ridge's formula at fx.
        c.FillRect(fx - 8, fy - 10, 16, 10, Pal.Slate2);
        var roof = new Mask(W, H).Polygon((fx - 11, fy - 10), (fx, fy - 18), (fx + 11, fy - 10));
        c.FillMask(roof, Pal.Red1);
        c.FillRect(fx + 2, fy - 7, 3, 3, Pal.Gold2);
        c.RectOutline(fx - 8, fy - 10, 16, 10, Pal.Teal0);
        return c;
    }

    // The edge of the woods: tall dark crowns, a few trunks, undergrowth at the foot.
    private static Canvas Woods()
    {
        var c = new Canvas(W, H);
        // The mask is two widths wide and holds each shape twice, one width apart. Reading the
        // middle W columns then gives a picture whose left and right edges meet.
        var crown = new Mask(W * 2, H);
        // All shapes draw from this one sequence, so adding, removing or reordering a Float call
        // changes every shape after it.
        var rng = new Rng(0x84Au);
        var trunks = new List<(int X, int Top)>();
        for (int k = 0; k < 16; k++)
        {
            float x = k * (W / 16f) + rng.Float() * 16;
            float r = 18 + rng.Float() * 14;
            float y = 268 - r - rng.Float() * 30;
            for (int rep = 0; rep < 2; rep++)
            {
                float cx = x + rep * W;
                // Tall, pointed crowns: a stack of shrinking discs.
                for (int s = 0; s < 4; s++) crown.Disc(cx + (s % 2 == 0 ? -2 : 2), y - s * r * 0.55f, r * (1 - s * 0.2f));
            }
            // The trunk begins inside the lowest disc, at 0.8 of its radius below the centre, so
            // no gap shows under the crown.
            trunks.Add(((int)x, (int)(y + r * 0.8f)));
        }
        crown.Rect(0, 292, W * 2, H - 292);
        // Undergrowth: a hedge of small lumps along the foot of the trees.
        for (int k = 0; k < 40; k++)
        {
            float bx = k * (W / 40f) + rng.Float() * 8, br = 5 + rng.Float() * 6;
            crown.Disc(bx, 292, br);
            crown.Disc(bx + W, 292, br);
        }
        for (int y = 0; y < H; y++)
            for (int xx = W / 2; xx < W / 2 + W; xx++)
            {
                if (!crown[xx, y]) continue;
                int x = xx % W;
                // Top and side borders get ink, but undersides do not. The topmost disc reaches no
                // higher than about row 140, so looking one or two rows up stays inside the mask.
                bool edge = !crown[xx, y - 1] || !crown[xx - 1, y] || !crown[xx + 1, y];
                // An empty pixel up and to the left means the leaf faces the light from that side.
                bool litEdge = !crown[xx - 3, y - 2];
                Rgba col = edge ? Pal.Ink : litEdge ? Pal.Teal1 : Pal.Green0;
                if (col == Pal.Green0 && Rng.Hash01(x / 2, y / 2, 0x84Bu) < 0.14f) col = Pal.Teal0;
                // Below row 294 the ground colour replaces whatever was chosen above, edges
                // included.
                if (y > 294) col = Rng.Hash01(x, y, 0x84Cu) < 0.08f ? Pal.Teal0 : Pal.Green0;
                c[x, y] = col;
            }
        foreach (var (tx, top) in trunks)
            for (int y = top; y < 290; y++)
                for (int dx = -3; dx <= 3; dx++)
                {
                    // The second modulo handles trunks that cross the left edge, as % keeps the
                    // sign in C#: column -2 becomes W - 2.
                    int x = ((tx + dx) % W + W) % W;
                    // Trunks paint over clear pixels, ink and plain dark leaves only, so the teal
                    // leaves stay in front of them.
                    if (!c[x, y].IsClear && c[x, y] != Pal.Ink && c[x, y] != Pal.Green0) continue;
                    c[x, y] = Math.Abs(dx) == 3 ? Pal.Ink : dx < 0 ? Pal.Brown1 : Pal.Brown0;
                }
        return c;
    }
}
