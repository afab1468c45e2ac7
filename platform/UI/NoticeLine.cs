using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.UI;

/// <summary>
/// A short line across the bottom of the picture (clear of the HUD), above every canvas, for what the player must not miss
/// (a save file the game cannot open and so does not save over, for the whole run; a reload that failed, for a few seconds).
/// </summary>
internal static class NoticeLine
{
    /// <summary>Lists the line's backing and glyphs; returns how many glyphs were drawn.</summary>
    public static int Emit(UiDrawList list, BitmapFont font, string text, int pictureWidth, int pictureHeight)
    {
        // About 2.5% of the picture's height per line, in whole font pixels so the glyphs stay crisp.
        float k = MathF.Max(1f, MathF.Round(pictureHeight * 0.025f / font.LineHeight));
        float pad = 4f * k, lineH = font.LineHeight * k;
        float top = pictureHeight - lineH - 2f * pad;
        list.AddFill(0f, top, pictureWidth, lineH + 2f * pad, new Color(0.05f, 0.02f, 0.02f, 0.85f));
        float x = pad, y = top + pad;
        int drawn = 0;
        foreach (char ch in text)
        {
            if (!font.TryGetGlyph(ch, out var g)) { x += font.SpaceAdvance * k; continue; }
            if (x + g.Advance * k > pictureWidth - pad) break;
            if (g.Width > 0 && g.Height > 0)
            {
                list.Add(font.Texture, g.X, g.Y, g.Width, g.Height, x, y + g.OffsetY * k, g.Width * k, g.Height * k, new Color(1f, 0.85f, 0.4f, 1f));
                drawn++;
            }
            x += g.Advance * k;
        }
        return drawn;
    }
}
