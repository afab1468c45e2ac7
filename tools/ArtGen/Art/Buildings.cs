/*
 * Paints the village buildings and the door frames, and packs them into two atlases, Build for the
 * 160 x 160 fronts and BuildDoors for the 24 x 40 doors. Each front is stacked from back to front
 * out of Part calls, where a helper such as Roof, StoneWall, Window or Door draws on an empty
 * layer that is then laid over the picture. Coordinates are absolute pixels in the cell, so moving
 * a wall means moving its windows, door and ornaments too. Door is shared by both atlases.
 */
using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>
/// House fronts of the village (160x160, pivot at the bottom centre), each with its door, and the
/// door sheet (24x40): plain doors, numbered doors 1-9 and interior doors.
/// </summary>
public static class Buildings
{
    public const int S = 160;
    /// <summary>
    /// Gy is the first row below the cell, so a wall's height is Gy minus its top and the last
    /// painted row is Gy - 1.
    /// </summary>
    private const int Gy = S;

    private static readonly Ramp RoofRed = new(Pal.Red0, Pal.Red0, Pal.Red1, Pal.Red2);
    private static readonly Ramp RoofBlue = new(Pal.Blue0, Pal.Blue0, Pal.Blue1, Pal.Blue2);
    private static readonly Ramp RoofThatch = new(Pal.Brown1, Pal.Gold0, Pal.Gold1, Pal.Gold2);
    private static readonly Ramp RoofSlate = new(Pal.Plum, Pal.Slate0, Pal.Slate1, Pal.Slate2);
    private static readonly Ramp StoneWarm = new(Pal.Brown0, Pal.Brown1, Pal.Brown2, Pal.Brown3);

    public static Atlas Build()
    {
        // The pivot is (80, 160), so a building should reach the bottom of its cell to stand on
        // the ground.
        var a = new Atlas("buildings", S, S, S / 2, Gy);
        a.Add("tavern", Tavern());
        a.Add("church", Church());
        a.Add("kids_house", KidsHouse());
        a.Add("office", Office());
        a.Add("lukes_house", LukesHouse());
        a.Add("well", Well());
        return a;
    }

    /// <summary>Draws one part on its own layer, outlines it, and lays it over the picture.</summary>
    private static void Part(Canvas c, Action<Canvas> draw, bool outline = true)
    {
        // A fresh layer lets the outline follow this part alone, even where it lies on earlier
        // parts. Pixels a helper clears on the layer show what was painted before, not a hole in
        // the picture.
        var layer = new Canvas(c.Width, c.Height);
        draw(layer);
        if (outline) layer.Outline(Pal.Ink);
        c.Draw(layer, 0, 0);
    }

    private static Mask M() => new(S, S);

    private static void PlasterWall(Canvas l, int x0, int y0, int w, int h, bool timber)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                // Later tests win: the cream left and top edges replace the flecks, and the two
                // shaded columns on the right replace both.
                var col = Rng.Hash01(x, y, 0x91u) < 0.06f ? Pal.Tan : Pal.Peach;
                if (x == x0 || y == y0) col = Pal.Cream;
                if (x >= x0 + w - 2) col = Pal.Tan;
                l[x, y] = col;
            }
        if (!timber) return;
        // Timber frame: posts, a rail and braces.
        for (int x = x0; x < x0 + w; x += 24) Beam(l, x, y0, 3, h);
        // Closes the right edge, which the 24-pixel spacing misses: the tavern's 120-pixel wall
        // gets posts at 20, 44, 68, 92 and 116, then this one at 137.
        Beam(l, x0 + w - 3, y0, 3, h);
        Beam(l, x0, y0, w, 3);
        Beam(l, x0, y0 + h / 2, w, 3);
        for (int x = x0; x + 24 <= x0 + w; x += 24)
            for (int k = 0; k < h / 2 - 3; k++)
            {
                // Each brace runs down and right through the upper half of its bay. Multiplying
                // before dividing matters, as 21 / (h / 2) alone would be 0 in whole numbers; for
                // h = 90 the last step, k = 41, gives 19.
                int bx = x + 3 + k * 21 / (h / 2);
                l[bx, y0 + 3 + k] = Pal.Brown1; l[bx + 1, y0 + 3 + k] = Pal.Brown0;
            }
    }

    private static void Beam(Canvas l, int x, int y, int w, int h)
    {
        l.FillRect(x, y, w, h, Pal.Brown1);
        // The longer side decides the lighting: a horizontal beam is light above and dark below,
        // an upright one light on the left and dark on the right. A square counts as upright.
        if (w > h) l.HLine(x, x + w - 1, y, Pal.Brown2); else l.VLine(x, y, y + h - 1, Pal.Brown2);
        if (w > h) l.HLine(x, x + w - 1, y + h - 1, Pal.Brown0); else l.VLine(x + w - 1, y, y + h - 1, Pal.Brown0);
    }

    private static void StoneWall(Canvas l, int x0, int y0, int w, int h, Ramp r, int bw = 10, int bh = 6)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                // Odd courses shift by half a block so that the joints do not line up. Courses are
                // counted from the wall's own corner, so moving a wall keeps its pattern.
                int row = (y - y0) / bh, off = row % 2 == 0 ? 0 : bw / 2;
                int bx = (x - x0 + off) % bw, by = (y - y0) % bh;
                var col = r.Base;
                // Joints are tested before highlights, so the last row and column of a block stay
                // dark and its first ones light; speckles appear only in between.
                if (by == bh - 1 || bx == bw - 1) col = r.Deep;
                else if (by == 0 || bx == 0) col = r.Light;
                else if (Rng.Hash01(x, y, 0x5Au) < 0.08f) col = r.Shadow;
                l[x, y] = col;
            }
    }

    /// <summary>A gabled roof of rows of scalloped tiles.</summary>
    private static void Roof(Canvas l, int x0, int x1, int eaveY, int peakY, Ramp r, bool thatch = false)
    {
        int cx = (x0 + x1) / 2;
        // The half pixels widen the base so that columns x0 and x1 are covered. The rectangle
        // below adds a 3-row eave at eaveY, which the walls later cover except under the overhang.
        var m = M().Polygon((x0 - 0.5f, eaveY + 0.5f), (cx, peakY), (x1 + 0.5f, eaveY + 0.5f));
        m.Rect(x0, eaveY, x1 - x0 + 1, 3);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                if (!m[x, y]) continue;
                // Tile rows are 4 pixels high, counted from the peak; tiles are 6 wide, with odd
                // rows shifted by 3.
                int row = (y - peakY) / 4, by = (y - peakY) % 4;
                int off = row % 2 == 0 ? 0 : 3;
                int bx = (x + off) % 6;
                var col = r.Base;
                if (thatch)
                {
                    // Halving y makes the straw streaks two pixels tall, and the second hash uses
                    // the course number, so a dark gap fills the last two rows of its course.
                    col = by == 3 ? r.Shadow : Rng.Hash01(x, y / 2, 0x7Au) < 0.3f ? r.Light : r.Base;
                    if (Rng.Hash01(x, row, 0x7Bu) < 0.15f && by >= 2) col = r.Deep;
                }
                else
                {
                    if (by == 3) col = r.Deep;
                    else if (bx == 5 && by < 3) col = r.Shadow;
                    else if (by == 0) col = r.Light;
                }
                // The left slope catches the light.
                if (x < cx && by == 1 && !thatch && bx < 3) col = r.Light;
                l[x, y] = col;
            }
        // Ridge and verges.
        for (int x = x0; x <= x1; x++)
        {
            // This is the last row of the 3-row eave strip, darkened over its full width.
            int yy = eaveY + 2;
            l[x, yy] = r.Deep;
        }
    }

    private static void Window(Canvas l, int x, int y, int w, int h, bool lit = true, bool arch = false)
    {
        // x, y, w and h describe the glass alone. Frame and sill reach further: Window(32, 82, 12,
        // 10) paints columns 30 to 45 and rows 81 to 94.
        l.FillRect(x - 1, y - 1, w + 2, h + 2, Pal.Brown1);
        l.HLine(x - 1, x + w, y - 1, Pal.Brown2);
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                // Lit glass is split along a diagonal into a cream and a golden half; dark glass
                // gets only a small glint in its upper left corner.
                var col = lit ? ((i + j) < (w + h) / 2 ? Pal.Cream : Pal.Gold2) : (i + j < 4 ? Pal.Blue2 : Pal.Blue1);
                if (lit && j == h - 1) col = Pal.Gold1;
                l[x + i, y + j] = col;
            }
        if (arch)
        {
            for (int i = 0; i < w; i++)
            {
                float d = MathF.Abs(i - (w - 1) / 2f) / (w / 2f);
                // Only the outer columns lose pixels: with w = 8 the first has d = 0.875 and loses
                // 2 rows, the second has d = 0.625 and loses none. The cleared corners let the
                // wall show if the window has its own layer.
                int cut = (int)(3 * (1 - MathF.Sqrt(1 - d * d)) + (d > 0.8f ? 1 : 0));
                for (int j = 0; j < cut; j++) l[x + i, y + j] = Rgba.Clear;
            }
        }
        l.VLine(x + w / 2, y, y + h - 1, Pal.Brown1);
        l.HLine(x, x + w - 1, y + h / 2, Pal.Brown1);
        // Sill.
        l.FillRect(x - 2, y + h + 1, w + 4, 2, Pal.Brown2);
        l.HLine(x - 2, x + w + 1, y + h + 2, Pal.Brown0);
    }

    /// <summary>A plank door in a frame; returns nothing, draws at the bottom-left corner given.</summary>
    public static void Door(Canvas l, int x, int bottom, int w, int h, Ramp wood, bool arch = false, Rgba? band = null)
    {
        // bottom is the row just below the door, so callers pass Gy or DoorH and the doorstep
        // lands on the last row of the cell.
        int y = bottom - h;
        l.FillRect(x - 2, y - 2, w + 4, h + 2, Pal.Slate1);
        l.HLine(x - 2, x + w + 1, y - 2, Pal.Slate2);
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                // Planks are 4 pixels wide, with a light left column and a dark right one.
                var col = i % 4 == 3 ? wood.Shadow : i % 4 == 0 ? wood.Light : wood.Base;
                l[x + i, y + j] = col;
            }
        if (arch)
            for (int i = -2; i < w + 2; i++)
            {
                float d = MathF.Abs(i - (w - 1) / 2f) / ((w + 4) / 2f);
                // Cuts through frame and planks together, most at the sides: for w = 22 the
                // outermost column loses 7 rows and the middle none.
                int cut = (int)(w / 2f * (1 - MathF.Sqrt(Math.Max(0, 1 - d * d))));
                for (int j = -2; j < cut - 2; j++) l[x + i, y + j] = Rgba.Clear;
            }
        var b = band ?? Pal.Slate0;
        // The bands span the full width and are drawn after the cut, so an arch must end above the
        // upper one or cleared pixels are painted again. The tavern door's cut ends at row 4 of
        // the door and its band is at row 7.
        l.HLine(x, x + w - 1, y + h / 4, b);
        l.HLine(x, x + w - 1, y + h * 3 / 4, b);
        l[x + w - 3, y + h / 2] = Pal.Gold2;
        l[x + w - 3, y + h / 2 + 1] = Pal.Gold0;
        // Doorstep.
        l.FillRect(x - 3, bottom - 1, w + 6, 1, Pal.Slate2);
    }

    private static void Chimney(Canvas c, int x, int y, int h)
    {
        // Takes the picture, not a layer, because it adds its own Part and then paints smoke
        // without an outline. Call it before Roof, so that the roof hides the foot of the stack.
        Part(c, l => { StoneWall(l, x, y, 8, h, StoneWarm, 4, 3); l.FillRect(x - 1, y - 2, 10, 2, Pal.Brown1); });
        // A wisp of smoke.
        for (int k = 0; k < 3; k++)
        {
            var m = new Mask(S, S).Disc(x + 4 + k * 3, y - 6 - k * 6, 2.5f + k * 0.6f);
            // Each puff is higher, further right, larger and fainter than the last: alpha 170,
            // 125, 80.
            c.FillMask(m, Pal.Slate3.WithAlpha((byte)(170 - k * 45)));
        }
    }

    private static Canvas Tavern()
    {
        var c = new Canvas(S, S);
        // x0 and x1 are both inside the wall, hence the width x1 - x0 + 1 = 120.
        int x0 = 20, x1 = 139, wallTop = 70;
        Chimney(c, 110, 34, 24);
        Part(c, l => Roof(l, x0 - 6, x1 + 6, wallTop, 28, RoofRed));
        // The wall starts on the eave row and is drawn after the roof, so the eave stays visible
        // only on the 6 pixels of overhang at each side.
        Part(c, l => PlasterWall(l, x0, wallTop, x1 - x0 + 1, Gy - wallTop, true));
        Part(c, l =>
        {
            Window(l, 32, 82, 12, 10); Window(l, 74, 82, 12, 10); Window(l, 116, 82, 12, 10);
            // The lower floor has no middle window because the door, 68 to 89 across, stands
            // there.
            Window(l, 32, 124, 12, 10); Window(l, 116, 124, 12, 10);
        }, false);
        Part(c, l => Door(l, 68, Gy, 22, 30, Ramp.Wood, true));
        // Hanging sign with a foaming mug.
        Part(c, l =>
        {
            l.FillRect(92, 110, 20, 2, Pal.Brown1);
            l.VLine(96, 112, 114, Pal.Slate1); l.VLine(108, 112, 114, Pal.Slate1);
            l.FillRect(93, 115, 19, 13, Pal.Brown2);
            l.RectOutline(93, 115, 19, 13, Pal.Brown0);
            l.FillRect(98, 119, 7, 7, Pal.Gold1); l.FillRect(98, 118, 7, 2, Pal.Cream);
            l.VLine(105, 120, 124, Pal.Gold0); l.VLine(106, 121, 123, Pal.Gold0);
            l.VLine(100, 120, 125, Pal.Gold2);
        });
        // Barrels by the door.
        Part(c, l =>
        {
            l.Shade(M().Ellipse(52, Gy - 7, 6, 7).Subtract(M().Rect(0, Gy, S, 2)), Ramp.Wood, null);
            l.HLine(46, 57, Gy - 10, Pal.Slate1); l.HLine(46, 57, Gy - 4, Pal.Slate1);
        });
        return c;
    }

    private static Canvas Church()
    {
        var c = new Canvas(S, S);
        var stone = new Ramp(Pal.Slate0, Pal.Slate1, Pal.Slate2, Pal.Slate3);
        // Steeple behind the nave.
        Part(c, l => Roof(l, 58, 102, 36, 0, RoofSlate));
        Part(c, l =>
        {
            // The tower reaches down to row 95, past the nave's eave at 92, so that the nave roof
            // and wall drawn next cover its foot without a gap.
            StoneWall(l, 62, 36, 37, 60, stone);
            l.FillRect(74, 44, 13, 16, Pal.Ink);
            l.Shade(M().Ellipse(80.5f, 52, 4, 5), Ramp.Gold, null);
            l.FillRect(75, 44, 11, 2, Pal.Slate2);
        });
        Part(c, l => Roof(l, 18, 142, 92, 60, RoofSlate));
        Part(c, l => StoneWall(l, 24, 92, 113, Gy - 92, stone));
        // Rose window of coloured glass.
        Part(c, l =>
        {
            var m = M().Disc(80.5f, 106, 8);
            l.FillMask(m, Pal.Slate1);
            Rgba[] glass = [Pal.Red2, Pal.Blue2, Pal.Gold2, Pal.Teal2, Pal.Purple2, Pal.Blue3];
            for (int y = 98; y < 115; y++)
                for (int x = 72; x < 90; x++)
                {
                    // Measured from pixel centres, in line with the disc's centre on a half pixel
                    // in x.
                    float dx = x + 0.5f - 80.5f, dy = y + 0.5f - 106;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    // Leaves the outer ring of the slate disc as the window's frame.
                    if (d > 6.5f) continue;
                    // Maps the angle to six equal sectors: pixel (84, 106) has dx 4 and dy 0.5,
                    // which gives 3.12 and so glass[3]. The final % 6 catches an angle of exactly
                    // pi, which would index 6.
                    int seg = (int)((MathF.Atan2(dy, dx) + MathF.PI) / (2 * MathF.PI) * 6) % 6;
                    l[x, y] = d < 2 ? Pal.Cream : glass[seg];
                }
        });
        Part(c, l =>
        {
            // The arched corners are cleared on this layer only, so the stone beneath shows
            // through them.
            Window(l, 38, 110, 8, 18, true, true); Window(l, 114, 110, 8, 18, true, true);
        }, false);
        Part(c, l => Door(l, 70, Gy, 21, 32, Ramp.Wood, true, Pal.Gold0));
        return c;
    }

    private static Canvas KidsHouse()
    {
        var c = new Canvas(S, S);
        int x0 = 42, x1 = 117, wallTop = 104;
        Part(c, l => Roof(l, x0 - 8, x1 + 8, wallTop, 66, RoofThatch, true));
        Part(c, l =>
        {
            for (int y = wallTop; y < Gy; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int plank = (y - wallTop) / 5;
                    // Boards are five rows high with a dark gap in the last row, and alternate
                    // between two browns.
                    l[x, y] = (y - wallTop) % 5 == 4 ? Pal.Brown0 : (plank % 2 == 0 ? Pal.Brown2 : Pal.Brown3);
                    if (x == x0) l[x, y] = Pal.Tan;
                }
        });
        // A round window with a flower box, and a little door.
        Part(c, l =>
        {
            // Three discs, one on another: the frame, the glass, and a highlight moved up and
            // left. The cross bars must come after them.
            l.FillMask(M().Disc(58, 122, 7), Pal.Brown1);
            l.FillMask(M().Disc(58, 122, 5.5f), Pal.Gold2);
            l.FillMask(M().Disc(56.5f, 120.5f, 2.5f), Pal.Cream);
            l.VLine(58, 117, 127, Pal.Brown1); l.HLine(53, 63, 122, Pal.Brown1);
        }, false);
        Part(c, l =>
        {
            l.FillRect(49, 131, 19, 4, Pal.Brown1);
            // Flowers sit 4 pixels apart, from x = 51 to 67, alternating pink and gold; each green
            // pixel is on the top row of the box.
            for (int k = 0; k < 5; k++) { l.FillMask(M().Disc(51 + k * 4, 129, 1.6f), k % 2 == 0 ? Pal.Pink : Pal.Gold2); l[51 + k * 4, 131] = Pal.Green2; }
        });
        Part(c, l => Door(l, 86, Gy, 16, 24, new Ramp(Pal.Teal0, Pal.Teal0, Pal.Teal1, Pal.Teal2)));
        // A toy kite leaning by the wall.
        Part(c, l =>
        {
            l.FillMask(M().Polygon((112, 132), (118, 138), (112, 148), (106, 138)), Pal.Red2);
            l.Line(112, 133, 112, 147, Pal.Cream); l.Line(107, 138, 117, 138, Pal.Cream);
            l.Line(112, 148, 116, 158, Pal.Brown3);
        });
        return c;
    }

    private static Canvas Office()
    {
        var c = new Canvas(S, S);
        int x0 = 26, x1 = 133, wallTop = 60;
        Part(c, l =>
        {
            l.FillRect(x0 - 5, wallTop - 8, x1 - x0 + 11, 8, Pal.Slate1);
            l.HLine(x0 - 5, x1 + 5, wallTop - 8, Pal.Slate3);
            // Battlements, 4 pixels wide with gaps of 2, stand on the cornice; this building has
            // no Roof call.
            for (int x = x0 - 4; x < x1 + 5; x += 6) l.FillRect(x, wallTop - 14, 4, 6, Pal.Slate2);
        });
        Part(c, l => StoneWall(l, x0, wallTop, x1 - x0 + 1, Gy - wallTop, StoneWarm, 12, 7));
        Part(c, l =>
        {
            Window(l, 38, 72, 12, 14); Window(l, 74, 72, 12, 14); Window(l, 110, 72, 12, 14);
            Window(l, 38, 118, 12, 14); Window(l, 110, 118, 12, 14);
        }, false);
        // Name board with a quill and scroll.
        Part(c, l =>
        {
            l.FillRect(62, 98, 36, 12, Pal.Blue1);
            l.RectOutline(62, 98, 36, 12, Pal.Gold1);
            l.FillRect(68, 101, 14, 6, Pal.Cream); l.VLine(68, 101, 106, Pal.Tan); l.VLine(81, 101, 106, Pal.Tan);
            l.Line(86, 107, 92, 100, Pal.White); l.Line(87, 107, 93, 101, Pal.Slate3);
        });
        // Placed 4 rows up, so that the door stands on the two steps drawn next, each 2 rows high.
        Part(c, l => Door(l, 70, Gy - 4, 20, 28, RoofBlue, false, Pal.Gold0));
        Part(c, l =>
        {
            l.FillRect(64, Gy - 4, 32, 2, Pal.Slate2); l.FillRect(60, Gy - 2, 40, 2, Pal.Slate1);
            l.HLine(64, 95, Gy - 4, Pal.Slate3);
        });
        return c;
    }

    private static Canvas LukesHouse()
    {
        var c = new Canvas(S, S);
        int x0 = 30, x1 = 129, wallTop = 86;
        Chimney(c, 48, 52, 22);
        Part(c, l => Roof(l, x0 - 7, x1 + 7, wallTop, 46, RoofBlue));
        Part(c, l => PlasterWall(l, x0, wallTop, x1 - x0 + 1, Gy - wallTop, false));
        Part(c, l =>
        {
            // The footing replaces the lowest 12 rows of plaster and shares the layer with the
            // windows, which needs no outline. The door is drawn later and covers its middle.
            StoneWall(l, x0, Gy - 12, x1 - x0 + 1, 12, StoneWarm, 8, 4);
            Window(l, 44, 102, 14, 12); Window(l, 102, 102, 14, 12);
        }, false);
        Part(c, l => Door(l, 72, Gy, 18, 30, new Ramp(Pal.Green0, Pal.Green0, Pal.Green1, Pal.Green2)));
        // Shutters and a horseshoe over the door.
        Part(c, l =>
        {
            // Shutters stand right beside the sills: the left window's sill covers columns 42 to
            // 59, its shutters 38 to 41 and 60 to 63. Move them together with the windows.
            l.FillRect(38, 101, 4, 14, Pal.Green1); l.FillRect(60, 101, 4, 14, Pal.Green1);
            l.FillRect(96, 101, 4, 14, Pal.Green1); l.FillRect(118, 101, 4, 14, Pal.Green1);
            // A disc less a smaller one set slightly lower leaves a ring that is thicker on top,
            // and the rectangle then removes everything from row 125 down to open it.
            var hs = M().Disc(81, 124, 3.5f).Subtract(M().Disc(81, 124.8f, 2.2f)).Subtract(M().Rect(76, 125, 10, 5));
            l.FillMask(hs, Pal.Slate2);
        });
        return c;
    }

    private static Canvas Well()
    {
        var c = new Canvas(S, S);
        int cx = S / 2;
        Part(c, l =>
        {
            // Everything here is laid out around cx with odd widths, so that both sides match: the
            // posts cover 60 to 62 and 98 to 100.
            var roof = M().Polygon((cx - 26, 112), (cx, 94), (cx + 26, 112));
            l.Shade(roof, RoofRed, null);
            // Dark lines on every third row suggest tiles; the mask test keeps them inside the
            // sloping sides.
            for (int y = 97; y < 112; y += 3)
                for (int x = cx - 26; x <= cx + 26; x++) if (roof[x, y]) l[x, y] = Pal.Red0;
        });
        Part(c, l =>
        {
            l.Shade(M().Rect(cx - 20, 112, 3, 30), Ramp.Wood, null);
            l.Shade(M().Rect(cx + 18, 112, 3, 30), Ramp.Wood, null);
            l.Shade(M().Rect(cx - 18, 118, 37, 2), Ramp.Wood.Darker(), null);
            l.VLine(cx, 120, 128, Pal.Brown3);
            l.Shade(M().Rect(cx - 3, 128, 7, 6), Ramp.Wood, null);
            l.HLine(cx - 3, cx + 3, 129, Pal.Slate1);
        });
        Part(c, l =>
        {
            // The stone ring and its rim come last, hiding the feet of the posts, which run on to
            // row 141.
            StoneWall(l, cx - 24, 138, 49, Gy - 138, new Ramp(Pal.Slate0, Pal.Slate1, Pal.Slate2, Pal.Slate3), 8, 5);
            l.FillRect(cx - 26, 136, 53, 3, Pal.Slate2);
            l.HLine(cx - 26, cx + 26, 136, Pal.Slate3);
        });
        return c;
    }

    public const int DoorW = 24, DoorH = 40;

    public static Atlas BuildDoors()
    {
        var a = new Atlas("doors", DoorW, DoorH, DoorW / 2, DoorH);
        a.Add("door_plain", DoorFrame(Ramp.Wood, null, false));
        for (int n = 1; n <= 9; n++) a.Add($"door_{n}", DoorFrame(Ramp.Wood, n, false));
        a.Add("door_arch", DoorFrame(Ramp.Wood, null, true));
        a.Add("door_inside", DoorFrame(new Ramp(Pal.Ink, Pal.Plum, Pal.Brown0, Pal.Brown1), null, false));
        a.Add("door_open", DoorFrame(Ramp.Wood, null, false, open: true));
        // The frames show the opening 0, 4, 8 and 12 pixels wide. The full 16 is not among them;
        // it is the separate door_open picture.
        a.Add("door_open_anim", Enumerable.Range(0, 4).Select(i => (DoorFrame(Ramp.Wood, null, false, openStep: i), 70)), once: true);
        return a;
    }

    private static Canvas DoorFrame(Ramp wood, int? number, bool arch, bool open = false, int openStep = -1)
    {
        var c = new Canvas(DoorW, DoorH);
        var l = new Canvas(DoorW, DoorH);
        // The door sits at columns 4 to 19, and its step reaches from 1 to 22, which leaves one
        // free column on each side of the 24 for the outline.
        int w = 16, h = 30, x = (DoorW - w) / 2;
        Door(l, x, DoorH, w, h, wood, arch);
        if (open || openStep >= 0)
        {
            // The dark opening grows from the right edge leftward: step 2 gives 2 * 16 / 4 = 8
            // columns. Clear pixels are skipped below, so an arch's cut corners would stay clear.
            int swing = open ? w : openStep * w / 4;
            for (int j = 0; j < h; j++)
                for (int i = 0; i < swing; i++)
                    if (!l[x + w - 1 - i, DoorH - h + j].IsClear) l[x + w - 1 - i, DoorH - h + j] = i < 2 ? Pal.Plum : Pal.Ink;
            // A lighter strip marks the moving edge of the door; a fully open door has none.
            if (!open) l.VLine(x + w - swing, DoorH - h, DoorH - 1, Pal.Brown3);
        }
        if (number is { } n)
        {
            // A brass plate with the number in the game's font.
            l.FillRect(x + 4, DoorH - h + 4, 8, 9, Pal.Gold1);
            // The plate covers rows 14 to 22, across the door's upper band at row 17, so it has to
            // be drawn after Door.
            l.RectOutline(x + 4, DoorH - h + 4, 8, 9, Pal.Gold0);
            l.HLine(x + 5, x + 10, DoorH - h + 5, Pal.Gold2);
            PixelFont.Default.Draw(l, x + 6, DoorH - h + 6, n.ToString(System.Globalization.CultureInfo.InvariantCulture), Pal.Brown0);
        }
        // Outlined last, once the opening and the plate are on the layer.
        l.Outline(Pal.Ink);
        c.Draw(l, 0, 0);
        return c;
    }
}
