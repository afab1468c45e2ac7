/*
 * Composes a fixed scene from the art set to show how the pieces look together. Render paints from
 * back to front, so the order of calls decides what covers what: background strips, ground tiles,
 * platforms, props, figures, then the Hud. Strip, Tile and Sprite do the placing, by scroll
 * offset, by top-left corner and by pivot. The backgrounds and the village, hero and guard atlases
 * are used unconditionally, while buildings, props and ui_bars are skipped when absent.
 */
using Lanternvale.ArtGen.Art;
using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen;

/// <summary>A made-up screenshot of the village: parallax backgrounds, tiles, props, the hero and a guard.</summary>
public static class Mock
{
    /// <summary>
    /// Canvas size and tile side in pixels, before the final doubling.
    /// </summary>
    private const int W = 740, H = 360, T = 20;

    public static Canvas Render(ArtSet set)
    {
        var c = new Canvas(W, H);
        var bg = set.Backgrounds.ToDictionary(b => b.Name, b => b.Image);
        Strip(c, bg["bg_sky"], 0, 0);
        Strip(c, bg["bg_mountains"], 90, 0);
        Strip(c, bg["bg_hills"], 210, 0);
        Strip(c, bg["bg_trees"], 400, 20);

        var v = set["village"];
        // The ground line is y = 300, tile row 15. Sprites are given this y, or an offset from it,
        // as the height of their pivot.
        int groundY = H - 3 * T;
        // A stretch of grass, a dip to dirt and a raised rock ledge at the right.
        for (int tx = 0; tx < W / T + 1; tx++)
        {
            string surf = tx < 22 ? "grass" : tx < 28 ? "ground" : "rock";
            // From column 30 (x = 600) the surface rises two tiles to y = 260, which is why the
            // sprites on the ledge use groundY - 40.
            int top = tx >= 30 ? groundY - 2 * T : groundY;
            for (int ty = top / T; ty < H / T; ty++)
            {
                string piece = ty == top / T ? "top" : "inner";
                if (tx == 29 && ty == top / T) piece = "top";
                if (tx == 30 && ty == top / T) piece = "top_left";
                if (tx == 30 && ty > top / T && ty < groundY / T) piece = "left";
                if (tx == 30 && ty == groundY / T) piece = "inner_top_left";
                string name = $"{(tx >= 30 ? "rock" : surf)}_{piece}";
                // Mix in the texture variants the way a level would.
                int pick = (tx * 7 + ty * 3) % 3;
                if ((piece == "top" || piece == "inner") && pick > 0) name += $"_{pick + 1}";
                Tile(c, v, name, tx * T, ty * T);
            }
        }
        // A plank platform and the lift.
        for (int i = 0; i < 4; i++) Tile(c, v, i == 0 ? "plank_left" : i == 3 ? "plank_right" : "plank", 460 + i * T, groundY - 80);
        for (int i = 0; i < 3; i++) Tile(c, v, i == 0 ? "lift_left" : i == 2 ? "lift_right" : "lift", 640 + i * T, groundY - 120);
        // The chain hangs from the top of the picture to the lift at y = 180, under its middle
        // tile.
        for (int y = 0; y < groundY - 120; y += T) Tile(c, v, "lift_chain", 660, y);

        if (set.Atlases.Any(a => a.Name == "buildings"))
        {
            var b = set["buildings"];
            Sprite(c, b, "tavern", 120, groundY);
            Sprite(c, b, "well", 300, groundY);
        }
        if (set.Atlases.Any(a => a.Name == "props"))
        {
            var p = set["props"];
            Sprite(c, p, "bush", 250, groundY);
            Sprite(c, p, "grass_tuft", 400, groundY);
            Sprite(c, p, "sign_arrow", 520, groundY);
            Sprite(c, p, "chest_closed", 690, groundY - 40);
            Sprite(c, p, "lamp_post", 440, groundY);
            Sprite(c, p, "heart", 540, groundY - 100);
        }

        Sprite(c, set["hero"], "idle", 360, groundY);
        Sprite(c, set["guard"], "shield_idle", 610, groundY - 40, flip: true);
        // Stands on the plank platform, whose top is also at groundY - 80; frame 2 needs a walk
        // clip of at least three frames.
        Sprite(c, set["guard"], "walk", 480, groundY - 80, frame: 2);

        if (set.Atlases.Any(a => a.Name == "ui_bars")) Hud(c, set);
        return c.Scale(2);
    }

    private static void Hud(Canvas c, ArtSet set)
    {
        var hud = set["ui_bars"];
        // Sprite subtracts the pivot, so adding it here puts the cell's top-left corner at (8, 8).
        // The fill goes over the frame at the same spot.
        Sprite(c, hud, "health_frame", 8 + hud.PivotX, 8 + hud.PivotY);
        Sprite(c, hud, "health_fill", 8 + hud.PivotX, 8 + hud.PivotY);
        var font = PixelFont.Default;
        font.Draw(c, 12, 24, "100/100", Pal.White, Pal.Ink);
        var coin = Effects.Coin(0, 16);
        c.Draw(coin, W - 60, 6);
        font.Draw(c, W - 42, 11, "125", Pal.Gold2, Pal.Ink);
    }

    /// <summary>
    /// Fills the canvas width by repeating the strip, shifted left by scroll and down by dy. Rows
    /// above dy stay untouched, and rows below the strip's end repeat its last row.
    /// </summary>
    private static void Strip(Canvas c, Canvas strip, int scroll, int dy)
    {
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // The clamp also keeps this read in range for rows above dy, which are skipped
                // after it. With scroll 400 and a strip 740 wide, x = 700 reads column 1100 % 740
                // = 360.
                var p = strip[(x + scroll) % strip.Width, Math.Clamp(y - dy, 0, strip.Height - 1)];
                if (y - dy < 0) continue;
                if (!p.IsClear) c.Blend(x, y, p);
            }
    }

    /// <summary>
    /// Draws the tag's first frame with its top-left corner at (x, y); the pivot plays no part.
    /// </summary>
    private static void Tile(Canvas c, Atlas a, string tag, int x, int y) =>
        c.Draw(a.Frames[a.Tag(tag).From].Image, x, y);

    /// <summary>Draws a frame so its pivot lands on (x, y).</summary>
    private static void Sprite(Canvas c, Atlas a, string tag, int x, int y, int frame = 0, bool flip = false)
    {
        var img = a.Frames[a.Tag(tag).From + frame].Image;
        // Flipping mirrors the pivot within the cell: with a cell 32 wide and pivot 10, the offset
        // becomes 22, so the figure turns on the spot.
        int px = flip ? a.CellW - a.PivotX : a.PivotX;
        c.Draw(img, x - px, y - a.PivotY, flip);
    }
}
