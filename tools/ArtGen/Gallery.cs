/*
 * Draws the whole art set onto one tall canvas for checking by eye. Render collects blocks of
 * equal width (palette and font, one per atlas, one per background), then stacks them and doubles
 * the result. AtlasBlock lays out an atlas in two passes, placing items first and drawing them
 * once the height is known, with Cell supplying each frame's picture and Fit shortening tag names.
 * The optional name filter picks blocks by atlas or background name, or "font" for the heading
 * block.
 */
using Lanternvale.ArtGen.Art;
using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen;

/// <summary>A contact sheet: every clip of every atlas frame by frame, labelled with the game's own font.</summary>
public static class Gallery
{
    /// <summary>
    /// Width in pixels before the final doubling; every block has this width, so stacking needs
    /// heights alone.
    /// </summary>
    private const int MaxW = 1180;
    private static readonly Rgba Back = Rgba.Hex("2a2733");
    private static readonly Rgba CellA = Rgba.Hex("4a5a6a");
    private static readonly Rgba CellB = Rgba.Hex("52626f");

    public static Canvas Render(ArtSet set, string? only = null)
    {
        var font = PixelFont.Default;
        var blocks = new List<Canvas>();

        // Palette swatch and the font itself first.
        var head = new Canvas(MaxW, 62);
        font.Draw(head, 4, 3, "LANTERNVALE ART - palette and font", Pal.Cream);
        // Swatches are 11 wide at a step of 12, which leaves a one-pixel gap; 98 of them fit
        // across the sheet.
        for (int i = 0; i < Pal.All.Length; i++) head.FillRect(4 + i * 12, 14, 11, 8, Pal.All[i]);
        font.Draw(head, 4, 26, " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~", Pal.White);
        font.Draw(head, 4, 36, "The quick brown fox jumps over the lazy dog. Quest 3: \"Find Luke's key\" (x2) $125 100%", Pal.White);
        font.Draw(head, 4, 36 + PixelFont.LineHeight, "Health 62.5/100  XP 40/120  [Sword] {Shield} #9 @tavern; gypsy jury - ok? yes!", Pal.Gold2, Pal.Ink);
        if (only == null || only == "font") blocks.Add(head);

        foreach (var atlas in set.Atlases)
        {
            if (only != null && atlas.Name != only) continue;
            blocks.Add(AtlasBlock(atlas, font));
        }
        foreach (var (name, img) in set.Backgrounds)
        {
            if (only != null && name != only) continue;
            // Limits the sample to the block's width less its margins. An image 2000 wide gives w
            // = 1172 and half = 586, so its last 586 columns are followed by its first 586.
            int w = Math.Min(img.Width, MaxW - 8);
            var b = new Canvas(MaxW, img.Height + 16);
            font.Draw(b, 4, 3, $"{name}  {img.Width}x{img.Height} (tiles horizontally)", Pal.Cream);
            // Show the seam: the right edge next to the left edge.
            var half = Math.Min(w / 2, img.Width / 2);
            b.Copy(img, img.Width - half, 0, half, img.Height, 4, 13);
            b.Copy(img, 0, 0, half, img.Height, 4 + half, 13);
            blocks.Add(b);
        }

        // Four pixels above the first block and four below each one; this must match the steps y
        // takes in the loop below. With no matching block the sheet is just 4 high.
        int height = blocks.Sum(b => b.Height + 4) + 4;
        var sheet = new Canvas(MaxW, height);
        sheet.Fill(Back);
        int y = 4;
        foreach (var b in blocks)
        {
            sheet.Draw(b, 0, y);
            y += b.Height + 4;
        }
        return sheet.Scale(2);
    }

    /// <summary>Tags flow left to right: the tag name above, its frames in a row with index and duration.</summary>
    private static Canvas AtlasBlock(Atlas atlas, PixelFont font)
    {
        // Placement is recorded before anything is drawn because the canvas height depends on
        // where the last row ends. An item without an image is a tag heading.
        var items = new List<(int X, int Y, Canvas? Img, string Label, Rgba Color)>();
        int x = 4, y = 14, lineH = 0;
        foreach (var t in atlas.Tags)
        {
            int n = t.To - t.From + 1;
            string label = n > 1 ? (t.Once ? $"{t.Name} ({n}, once)" : $"{t.Name} ({n})") : t.Name;
            int framesW = n * (atlas.CellW + 3) - 3;
            // A group is as wide as its frames or its label, whichever is larger, plus 8 for the
            // gap. The label's share is capped so a long name cannot push its neighbours away:
            // with a cell 20 wide, one frame and a label of 90, the group is 52 + 8 = 60.
            int groupW = Math.Max(framesW, Math.Min(font.Measure(label), n == 1 ? Math.Max(atlas.CellW, 52) : 400)) + 8;
            if (groupW > MaxW - 8)
            {
                // A long clip gets rows of its own.
                if (x > 4) { x = 4; y += lineH + 4; lineH = 0; }
                items.Add((x, y, null, label, Pal.Gold2));
                int fx = 4, fy = y + 9;
                for (int f = t.From; f <= t.To; f++)
                {
                    if (fx + atlas.CellW > MaxW - 4) { fx = 4; fy += atlas.CellH + 11; }
                    items.Add((fx, fy, Cell(atlas, f), $"{f - t.From} {atlas.Frames[f].Duration}", Pal.Slate3));
                    fx += atlas.CellW + 3;
                }
                // x is 4 and lineH is 0 here, so the next tag starts on a fresh row below this
                // clip.
                y = fy + atlas.CellH + 13;
                continue;
            }
            // An empty row never wraps again: the widest group let through is MaxW - 8, and 4 +
            // 1172 is exactly the limit of 1176.
            if (x + groupW > MaxW - 4) { x = 4; y += lineH + 4; lineH = 0; }
            items.Add((x, y, null, Fit(font, label, groupW - 6), Pal.Gold2));
            for (int f = t.From; f <= t.To; f++)
            {
                int fx = x + (f - t.From) * (atlas.CellW + 3);
                items.Add((fx, y + 9, Cell(atlas, f), n > 1 ? $"{f - t.From} {atlas.Frames[f].Duration}" : "", Pal.Slate3));
            }
            x += groupW;
            // The row is as tall as its tallest group: 9 for the heading, the cell, then 10 for a
            // line of frame labels or 2 when there are none.
            lineH = Math.Max(lineH, atlas.CellH + 9 + (n > 1 ? 10 : 2));
        }
        y += lineH + 4;

        var block = new Canvas(MaxW, y + 2);
        font.Draw(block, 4, 3, $"{atlas.Name}   cell {atlas.CellW}x{atlas.CellH}   pivot {atlas.PivotX},{atlas.PivotY}   {atlas.Frames.Count} frames, {atlas.Tags.Count} tags", Pal.Cream);
        foreach (var (ix, iy, img, label, col) in items)
        {
            if (img == null) { font.Draw(block, ix, iy, label, col); continue; }
            block.Draw(img, ix, iy);
            // Frame labels wider than the cell are dropped, since they would run into the next
            // frame's label.
            if (label.Length > 0 && font.Measure(label) <= atlas.CellW + 2) font.Draw(block, ix, iy + atlas.CellH + 2, label, col);
        }
        return block;
    }

    /// <summary>One cell on a checker so outlines and transparency show, with the pivot marked.</summary>
    private static Canvas Cell(Atlas atlas, int frame)
    {
        var c = new Canvas(atlas.CellW, atlas.CellH);
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++) c[x, y] = ((x / 4 + y / 4) & 1) == 0 ? CellA : CellB;
        c.Draw(atlas.Frames[frame].Image, 0, 0);
        // A pivot on the cell's bottom edge lies one row outside the canvas, so it is pulled up:
        // PivotY 20 in a cell 20 high is marked on row 19.
        c.Blend(atlas.PivotX, Math.Min(atlas.PivotY, c.Height - 1), Pal.Red2.WithAlpha(200));
        return c;
    }

    /// <summary>
    /// Cuts characters off the end until the text fits in w pixels, but keeps at least one, so a
    /// very narrow w can still be exceeded.
    /// </summary>
    private static string Fit(PixelFont font, string s, int w)
    {
        while (s.Length > 1 && font.Measure(s) > w) s = s[..^1];
        return s;
    }
}
