/*
 * Paints the wall tiles for indoor rooms and registers them by name in one atlas through Build.
 * Fill methods such as Plaster and Stone make a new tile, while the timber and piece methods paint
 * over the canvas they are given and hand it back, so calls can be nested. Things larger than a
 * tile take a longer path: Tiles repeats a fill over a bigger canvas, a method draws across it,
 * and Pieces cuts the result back into tiles. Variation comes from fixed seeds and position
 * hashes, and fills are built so that their pattern carries on from tile to tile.
 */
using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>
/// The walls of the village's rooms as 20-pixel tiles: plaster, boards, stone and cellar rock to fill,
/// beams and posts over them, and pieces of windows, shelves, hangings and pictures a room lays out tile
/// by tile. The band a hero stands in is kept light enough for his dark outline to read on it.
/// </summary>
public static class Interior
{
    /// <summary>
    /// Many coordinates below are plain numbers chosen for 20-pixel tiles, such as the nail rows
    /// and the window frames, so changing this alone would not rescale the art.
    /// </summary>
    private const int T = 20;

    /// <summary>
    /// Gives null whatever the tag, so callers must be ready for it.
    /// </summary>
    public static string? Surface(string tag) => null;

    public static Atlas Build()
    {
        var a = new Atlas("interior", T, T, 0, 0);

        // Kept in a variable because the timber tiles and the larger pieces below are laid over
        // this same plaster, which lets them sit beside plain tiles without a change of texture.
        var plaster = Plaster(0x51u);
        a.Add("in_plaster", plaster);
        a.Add("in_plaster_2", Cracked(Plaster(0x52u)));
        var boards = Boards(0x61u);
        a.Add("in_boards", boards);
        a.Add("in_boards_2", Boards(0x62u, knot: true));
        var rail = Boards(0x63u);
        // Paints into the canvas, so it has to run before the tile is added and before
        // in_boards_rail_post takes its crop.
        Rail(rail);
        a.Add("in_boards_rail", rail);
        var stone = Stone(0x71u);
        a.Add("in_stone", stone);
        a.Add("in_stone_2", Stone(0x72u, worn: true));
        var band = Stone(0x73u);
        band.FillRect(0, 8, T, 4, Pal.Slate3); band.HLine(0, T - 1, 8, Pal.White); band.HLine(0, T - 1, 11, Pal.Slate1);
        // The marks are 4 pixels apart, which divides 20, so their spacing holds across the joint
        // between tiles.
        for (int x = 1; x < T; x += 4) band[x, 10] = Pal.Slate2;
        a.Add("in_stone_band", band);
        var rock = Rock(0x81u);
        a.Add("in_rock", rock);
        a.Add("in_rock_2", Rock(0x82u));

        // Timber over plaster and over boards.
        a.Add("in_post", Post(plaster.Crop(0, 0, T, T)));
        // Beam and Post draw on the canvas they receive, and plaster is used again further down,
        // so each call is given a crop and not plaster itself.
        a.Add("in_beam", Beam(plaster.Crop(0, 0, T, T), 6));
        a.Add("in_beam_top", Beam(plaster.Crop(0, 0, T, T), 0));
        // The beam goes on first, so the post passes in front of it.
        a.Add("in_beam_post", Post(Beam(plaster.Crop(0, 0, T, T), 6)));
        a.Add("in_beam_top_post", Post(Beam(plaster.Crop(0, 0, T, T), 0)));
        a.Add("in_boards_post", Post(boards.Crop(0, 0, T, T)));
        a.Add("in_boards_rail_post", Post(rail.Crop(0, 0, T, T)));
        a.Add("in_stone_beam_top", Beam(stone.Crop(0, 0, T, T), 0));
        a.Add("in_rock_beam_top", Beam(rock.Crop(0, 0, T, T), 0));

        // The size appears twice, in tiles across and then down, and both must agree. 2 by 3
        // yields six tiles, in_window_0_0 to in_window_2_1.
        Pieces(a, "in_window", Window(Tiles(plaster, 2, 3)), 2, 3);
        Pieces(a, "in_window_boards", Window(Tiles(boards, 2, 3)), 2, 3);
        Pieces(a, "in_chapel_window", ChapelWindow(Tiles(stone, 2, 4)), 2, 4);
        Pieces(a, "in_shelf", Shelf(Tiles(plaster, 3, 1), books: false), 3, 1);
        Pieces(a, "in_books", Shelf(Tiles(plaster, 3, 1), books: true), 3, 1);
        Pieces(a, "in_store_shelf", Shelf(Tiles(boards, 3, 1), books: false), 3, 1);
        Pieces(a, "in_office_books", Shelf(Tiles(boards, 3, 1), books: true), 3, 1);
        Pieces(a, "in_cellar_shelf", Shelf(Tiles(rock, 3, 1), books: false), 3, 1);
        Pieces(a, "in_banner", Banner(Tiles(stone, 2, 3)), 2, 3);
        Pieces(a, "in_hanging", Hanging(Tiles(plaster, 2, 3)), 2, 3);
        Pieces(a, "in_picture", Picture(Tiles(plaster, 2, 2)), 2, 2);
        return a;
    }

    // ------------------------------------------------------------------ fills

    private static Canvas Plaster(uint seed)
    {
        var c = new Canvas(T, T);
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
            {
                float n = Rng.Hash01(x, y, seed);
                // With evenly spread hashes about 6% of pixels turn tan, 3% peach and 3% white;
                // the rest stay cream. The tests run in order, so the peach share is only the gap
                // from 0.06 to 0.09.
                c[x, y] = n < 0.06f ? Pal.Tan : n < 0.09f ? Pal.Peach : n > 0.97f ? Pal.White : Pal.Cream;
            }
        return c;
    }

    private static Canvas Cracked(Canvas c)
    {
        // A hairline crack and a stain where the plaster has aged.
        int x = 6;
        // The crack steps right after each row divisible by 3, going from column 6 at the top to
        // column 10 in its last rows.
        for (int y = 3; y < 15; y++) { c[x, y] = Pal.Tan; if (y % 3 == 0) x++; }
        // About half the pixels of a 5x5 patch are tinted, which gives the stain a ragged edge.
        for (int y = 12; y < 17; y++) for (int xx = 11; xx < 16; xx++) if (Rng.Hash01(xx, y, 0x5Au) < 0.5f) c[xx, y] = Pal.Peach;
        return c;
    }

    // Upright honey boards, five pixels each: a lit left edge, a dark seam, nails top and bottom.
    private static Canvas Boards(uint seed, bool knot = false)
    {
        var c = new Canvas(T, T);
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
            {
                int bx = x % 5, board = x / 5;
                Rgba col = bx == 4 ? Pal.Brown1 : bx == 0 ? Pal.Tan : Pal.Brown3;
                // Hashing the board and y / 3 gives one answer for three rows at a time, so darker
                // grain comes in short blocks. The lit edge and the seam are left out to keep the
                // boards distinct.
                if (bx is 1 or 2 or 3 && Rng.Hash01(board, y / 3, seed) < 0.18f) col = Pal.Brown2;
                c[x, y] = col;
            }
        for (int b = 0; b < 4; b++) { c[b * 5 + 2, 2] = Pal.Brown0; c[b * 5 + 2, 17] = Pal.Brown0; }
        // Sits inside the third board, columns 10 to 14, and is drawn last so the grain does not
        // cover it.
        if (knot) { c[12, 9] = Pal.Brown1; c[13, 9] = Pal.Brown0; c[12, 10] = Pal.Brown1; c[11, 10] = Pal.Brown2; }
        return c;
    }

    private static void Rail(Canvas c)
    {
        // Covers the top four rows, including the upper nails that Boards put on row 2.
        c.FillRect(0, 0, T, 4, Pal.Brown2);
        c.HLine(0, T - 1, 0, Pal.Tan);
        c.HLine(0, T - 1, 3, Pal.Brown0);
    }

    // Pale dressed stone in courses of five, each block ten wide and offset every other course.
    private static Canvas Stone(uint seed, bool worn = false)
    {
        var c = new Canvas(T, T);
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
            {
                // Odd courses are shifted by half a block. Four courses and two blocks fill a tile
                // exactly, so the bond continues into the neighbours on all sides.
                int row = y / 5, off = row % 2 == 0 ? 0 : 5;
                int bx = (x + off) % 10, by = y % 5;
                Rgba col = Pal.Slate3;
                // Mortar is tested before the highlight, so a joint stays dark where it crosses a
                // block's lit top row. For example x = 4, y = 7 lies in course 1, giving bx = 9,
                // which is mortar.
                if (by == 4 || bx == 9) col = Pal.Slate1;
                else if (by == 0 || bx == 0) col = Pal.White;
                else if (Rng.Hash01(x, y, seed) < (worn ? 0.22f : 0.08f)) col = Pal.Slate2;
                c[x, y] = col;
            }
        return c;
    }

    // Rough cellar rock: rounded stones of two sizes in mortar, greyer and darker than the rooms above.
    private static Canvas Rock(uint seed)
    {
        var c = new Canvas(T, T);
        c.Fill(Pal.Slate1);
        var rng = new Rng(seed);
        // Later stones cover earlier ones, so the order of the random draws decides which stone
        // lies on top.
        for (int k = 0; k < 7; k++)
        {
            float cx = rng.Float() * T, cy = rng.Float() * T, r = 3f + rng.Float() * 2.5f;
            for (int y = 0; y < T; y++)
                for (int x = 0; x < T; x++)
                {
                    // Wrapped distance, so the tile repeats without a seam.
                    float dx = MathF.Min(MathF.Abs(x - cx), T - MathF.Abs(x - cx)), dy = MathF.Min(MathF.Abs(y - cy), T - MathF.Abs(y - cy));
                    // Weighting the vertical distance flattens the stones: a radius of 5 reaches
                    // only about 4 pixels up and down.
                    float d = MathF.Sqrt(dx * dx + dy * dy * 1.6f);
                    // The outer 1.5 pixels are always the middle grey; inside them only the part
                    // up and left of the centre is lighter, as if lit from there.
                    if (d < r) c[x, y] = d < r - 1.5f ? (y < cy && x < cx ? Pal.Slate3 : Pal.Slate2) : Pal.Slate2;
                }
        }
        // Runs after the stones, so the dark specks fall on stone and mortar alike.
        for (int y = 0; y < T; y++) for (int x = 0; x < T; x++) if (Rng.Hash01(x, y, seed + 7) < 0.04f) c[x, y] = Pal.Slate0;
        return c;
    }

    // ------------------------------------------------------------------ timber

    private static Canvas Post(Canvas c)
    {
        // Covers columns 7 to 12 over the full height, so posts stacked in a column join up and
        // the wall stays visible on both sides.
        for (int y = 0; y < T; y++)
        {
            c[7, y] = Pal.Brown0; c[8, y] = Pal.Brown2; c[9, y] = Pal.Brown1; c[10, y] = Pal.Brown1; c[11, y] = Pal.Brown1; c[12, y] = Pal.Brown0;
            if (y % 7 == 3) c[10, y] = Pal.Brown0;
        }
        return c;
    }

    /// <summary>
    /// Takes seven rows, from top to top + 6, so top may be at most 13 for the beam to fit its
    /// tile.
    /// </summary>
    private static Canvas Beam(Canvas c, int top)
    {
        for (int x = 0; x < T; x++)
        {
            c[x, top] = Pal.Brown2; c[x, top + 1] = Pal.Brown1; c[x, top + 2] = Pal.Brown1; c[x, top + 3] = Pal.Brown1; c[x, top + 4] = Pal.Brown1;
            c[x, top + 5] = Pal.Brown0; c[x, top + 6] = Pal.Tan;
            if (x % 9 == 4) c[x, top + 3] = Pal.Brown0;
        }
        return c;
    }

    // ------------------------------------------------------------------ pieces laid over several tiles

    private static Canvas Tiles(Canvas fill, int w, int h)
    {
        // Gives the piece methods a canvas where they can draw straight across tile joints, with
        // the plain wall already behind them.
        var c = new Canvas(w * T, h * T);
        for (int ty = 0; ty < h; ty++) for (int tx = 0; tx < w; tx++) c.Copy(fill, 0, 0, T, T, tx * T, ty * T);
        return c;
    }

    // Cut into tiles named by row and column: in_window_0_0 is the top left.
    private static void Pieces(Atlas a, string name, Canvas c, int w, int h)
    {
        // Reads exactly w by h tiles from c, so these must be the numbers the canvas was built
        // with.
        for (int ty = 0; ty < h; ty++)
            for (int tx = 0; tx < w; tx++)
                a.Add($"{name}_{ty}_{tx}", c.Crop(tx * T, ty * T, T, T));
    }

    // A casement: dark frame, sky glass with a cross of glazing bars and a glint, a sill below.
    private static Canvas Window(Canvas c)
    {
        int x0 = 4, y0 = 6, w = 32, h = 44;
        c.FillRect(x0 - 2, y0 - 2, w + 4, h + 4, Pal.Brown0);
        c.FillRect(x0, y0, w, h, Pal.Blue2);
        // The glass is built up in layers, each covering the last: a lighter wedge at the upper
        // right, then the sky at the upper left, then a darker strip at the foot. The glazing bars
        // must come after them all.
        for (int y = y0; y < y0 + h; y++) for (int x = x0; x < x0 + w; x++) if (y - y0 < (x - x0) * 0.6f - 4) c[x, y] = Pal.Blue3;
        for (int y = y0; y < y0 + 10; y++) for (int x = x0; x < x0 + w; x++) if (y - y0 < 10 - (x - x0) / 3) c[x, y] = Pal.Sky;
        c.FillRect(x0, y0 + h - 10, w, 10, Pal.Blue1);
        c.FillRect(x0 + w / 2 - 1, y0, 3, h, Pal.Brown1); c.VLine(x0 + w / 2 - 1, y0, y0 + h - 1, Pal.Brown2);
        c.FillRect(x0, y0 + h / 2 - 1, w, 3, Pal.Brown1); c.HLine(x0, x0 + w - 1, y0 + h / 2 - 1, Pal.Brown2);
        c[x0 + 6, y0 + 5] = Pal.White; c[x0 + 7, y0 + 4] = Pal.White; c[x0 + 22, y0 + 28] = Pal.Sky;
        // The sill runs from column 0 to 39, the full width of two tiles, wider than the frame
        // above it.
        c.FillRect(x0 - 4, y0 + h + 2, w + 8, 4, Pal.Brown2); c.HLine(x0 - 4, x0 + w + 3, y0 + h + 2, Pal.Tan); c.HLine(x0 - 4, x0 + w + 3, y0 + h + 5, Pal.Brown0);
        return c;
    }

    // A tall arched window of coloured glass in a stone surround.
    private static Canvas ChapelWindow(Canvas c)
    {
        int cx = 20, top = 6, bottom = 74, half = 12;
        var glass = new[] { Pal.Red1, Pal.Gold1, Pal.Blue2, Pal.Green2, Pal.Purple2, Pal.Blue3 };
        for (int y = top - 2; y <= bottom + 2; y++)
            for (int x = cx - half - 2; x <= cx + half + 2; x++)
            {
                float ay = top + half - y;
                // Tests the window's outline grown by m pixels. Above row 18, where ay is
                // positive, the limit is a circle of radius 12 + m; below it the sides are
                // straight.
                bool inArch(int m) => MathF.Abs(x - cx) <= half + m && (ay <= 0 || (x - cx) * (x - cx) + ay * ay <= (half + m) * (half + m)) && y >= top - m && y <= bottom + m;
                if (!inArch(2)) continue;
                // Inside the outline grown by 2 but outside the true one, which leaves a two-pixel
                // stone surround.
                if (!inArch(0)) { c[x, y] = Pal.Slate1; continue; }
                // Panes are 6 wide and 8 high. Adding 24 keeps the division on positive numbers,
                // so panes left of the centre keep their full width. Each row moves three colours
                // on: x = 21, y = 20 gives 4 + 3 = 7, which wraps to index 1, gold.
                int cell = ((x - cx + 24) / 6) + ((y - top) / 8) * 3;
                c[x, y] = (x - cx) % 6 == 0 || (y - top) % 8 == 0 ? Pal.Ink : glass[Math.Abs(cell) % glass.Length];
            }
        c.VLine(cx, top, bottom, Pal.Ink);
        c.FillRect(cx - half - 4, bottom + 2, half * 2 + 9, 3, Pal.Slate3); c.HLine(cx - half - 4, cx + half + 4, bottom + 4, Pal.Slate1);
        return c;
    }

    // A board on two brackets with jars and bottles, or a row of books.
    private static Canvas Shelf(Canvas c, bool books)
    {
        int board = 15;
        c.FillRect(1, board, 58, 3, Pal.Brown2); c.HLine(1, 58, board, Pal.Tan); c.HLine(1, 58, board + 2, Pal.Brown0);
        foreach (int bx in new[] { 8, 50 }) { c.VLine(bx, board + 3, board + 4, Pal.Brown1); c[bx + 1, board + 3] = Pal.Brown0; }
        // The seed depends only on books, so shelves of the same kind carry the same goods
        // whatever wall is behind them.
        var rng = new Rng(books ? 0xB00Cu : 0x7A55u);
        int x = 3;
        // Nothing starts beyond column 54, and the widest item is 6 pixels, so the last one still
        // ends inside the 60-pixel canvas.
        while (x < 55)
        {
            if (books)
            {
                int w = 2 + (int)(rng.Float() * 2), h = 8 + (int)(rng.Float() * 5);
                var col = new[] { Pal.Red1, Pal.Blue1, Pal.Green1, Pal.Gold0, Pal.Purple1, Pal.Brown1 }[(int)(rng.Float() * 6) % 6];
                c.FillRect(x, board - h, w, h, col); c.VLine(x, board - h, board - 1, Pal.Ink); c.HLine(x, x + w - 1, board - h + 2, Pal.Gold1);
                // Books stand tight together, with a gap of 3 pixels after about one in seven.
                x += w + (rng.Float() < 0.15f ? 3 : 0);
            }
            else
            {
                bool bottle = rng.Float() < 0.5f;
                var col = new[] { Pal.Green1, Pal.Red1, Pal.Blue2, Pal.Gold1, Pal.Brown2 }[(int)(rng.Float() * 5) % 5];
                if (bottle)
                {
                    c.FillRect(x, board - 7, 4, 7, col); c.FillRect(x + 1, board - 10, 2, 3, col); c[x + 1, board - 11] = Pal.Brown1;
                    c.VLine(x, board - 7, board - 1, Pal.Ink); c[x + 1, board - 6] = Pal.White;
                    x += 6;
                }
                else
                {
                    c.FillRect(x, board - 6, 6, 6, Pal.Tan); c.HLine(x, x + 5, board - 6, Pal.Brown3); c.FillRect(x, board - 7, 6, 1, col);
                    c.VLine(x, board - 6, board - 1, Pal.Brown1);
                    x += 8;
                }
                // Adds 0 to 2 pixels to the fixed gap of 2 already counted in the steps of 6 and
                // 8.
                x += (int)(rng.Float() * 3);
            }
        }
        return c;
    }

    // A red banner with the valley's lantern in gold, hung from a rod, cut to a point.
    private static Canvas Banner(Canvas c)
    {
        c.HLine(4, 35, 3, Pal.Brown0); c.HLine(4, 35, 4, Pal.Gold1); c[3, 4] = Pal.Gold2; c[36, 4] = Pal.Gold2;
        for (int y = 5; y < 56; y++)
            for (int x = 8; x < 32; x++)
            {
                // Below row 44 a pixel is cut from both sides for each row: at y = 50 columns 14
                // to 25 remain, and at y = 55 only 19 and 20.
                int tip = y - 44;
                if (tip > 0 && (x - 8 < tip || 31 - x < tip)) continue;
                c[x, y] = x is 8 or 31 ? Pal.Red0 : x is 10 or 29 ? Pal.Gold1 : Pal.Red1;
            }
        // The lantern: a ring, a body and a flame.
        c.FillRect(17, 17, 6, 2, Pal.Gold1);
        // Each rectangle lies inside the one before, so the order makes the rim, the glow and the
        // flame.
        c.FillRect(16, 19, 8, 12, Pal.Gold0); c.FillRect(17, 20, 6, 10, Pal.Gold2); c.FillRect(19, 22, 2, 5, Pal.Orange);
        c.HLine(15, 24, 31, Pal.Gold1);
        return c;
    }

    // A woven hanging for the houses: bands of colour with a fringe.
    private static Canvas Hanging(Canvas c)
    {
        c.HLine(5, 34, 4, Pal.Brown0); c.HLine(5, 34, 5, Pal.Brown2);
        var bands = new[] { Pal.Teal1, Pal.Cream, Pal.Red1, Pal.Cream, Pal.Teal1, Pal.Gold1 };
        // Bands are 8 rows high, but the cloth has 44 rows, so the sixth, gold, band gets only 4.
        for (int y = 6; y < 50; y++)
            for (int x = 8; x < 32; x++)
                c[x, y] = x is 8 or 31 ? Pal.Teal0 : bands[(y - 6) / 8 % bands.Length];
        // Three small chevrons pointing up, with their tips on rows 12, 28 and 44.
        for (int y = 12; y < 48; y += 16)
            for (int k = -3; k <= 3; k++) { c[20 + k, y + Math.Abs(k)] = Pal.Red0; }
        for (int x = 9; x < 31; x += 2) c.VLine(x, 50, 53, Pal.Teal0);
        return c;
    }

    // A small framed painting of the valley.
    private static Canvas Picture(Canvas c)
    {
        int x0 = 6, y0 = 8, w = 28, h = 22;
        c.FillRect(x0 - 3, y0 - 3, w + 6, h + 6, Pal.Gold0); c.RectOutline(x0 - 3, y0 - 3, w + 6, h + 6, Pal.Brown0);
        c.HLine(x0 - 2, x0 + w + 1, y0 - 2, Pal.Gold1);
        c.FillRect(x0, y0, w, h, Pal.Sky);
        for (int x = x0; x < x0 + w; x++)
        {
            // The cast drops the fraction, so the ridge wanders at most two or so pixels around
            // row 20.
            int hill = y0 + 12 + (int)(MathF.Sin(x * 0.35f) * 3);
            for (int y = hill; y < y0 + h; y++) c[x, y] = y > y0 + 17 ? Pal.Green1 : Pal.Green2;
        }
        // Drawn after the hills because it overlaps the ridge.
        c.FillRect(x0 + 18, y0 + 8, 4, 5, Pal.Brown1); c[x0 + 19, y0 + 10] = Pal.Gold2;
        c.FillRect(x0 + 4, y0 + 3, 3, 3, Pal.Cream);
        return c;
    }
}
