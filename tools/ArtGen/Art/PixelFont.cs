/*
 * Loads a bitmap font from an embedded text resource, draws text with it, and exports it as an
 * image with a JSON table. Load runs once, when Default is initialised, and throws unless all
 * characters from 32 to 126 are present, which Write relies on. Measure and Draw step by the same
 * advances, so a measured width matches what is drawn.
 */
using System.Text;
using System.Text.Json;
using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>The game's own bitmap font: printable ASCII, white on transparent, tinted by the game.</summary>
public sealed class PixelFont
{
    public const int LineHeight = 9;
    public const int Baseline = 6;
    public const int SpaceAdvance = 3;

    public sealed record Glyph(char Ch, string[] Rows, int OffsetY)
    {
        /// <summary>
        /// The first row sets the width and Draw indexes the others up to it, so no later row may
        /// be shorter.
        /// </summary>
        public int W => Rows.Length == 0 ? 0 : Rows[0].Length;
        public int H => Rows.Length;
        public int Advance => Ch == ' ' ? SpaceAdvance : W + 1;
    }

    public readonly Dictionary<char, Glyph> Glyphs = [];

    public static readonly PixelFont Default = Load();

    private static PixelFont Load()
    {
        using var s = typeof(PixelFont).Assembly.GetManifestResourceStream("FontGlyphs.txt")
            ?? throw new InvalidOperationException("font glyphs missing");
        using var r = new StreamReader(s);
        var font = new PixelFont();
        char? cur = null;
        var rows = new List<string>();
        void Flush()
        {
            // Before the first header there is no glyph to store.
            if (cur is not { } c) return;
            // Trim blank rows at the top and bottom; the top ones become the offset.
            int top = 0;
            while (top < rows.Count && !rows[top].Contains('#')) top++;
            int bottom = rows.Count;
            while (bottom > top && !rows[bottom - 1].Contains('#')) bottom--;
            // Rows "...", ".#.", "###", "..." keep the middle two with offset 1. A glyph without
            // any '#' ends up with no rows.
            font.Glyphs[c] = new Glyph(c, rows.GetRange(top, bottom - top).ToArray(), top);
            rows.Clear();
        }
        bool started = false;
        string? line;
        while ((line = r.ReadLine()) != null)
        {
            line = line.TrimEnd();
            // A header is '@' plus one character, so "@@" starts the glyph for '@' itself. It also
            // closes the glyph before it.
            if (line.Length == 2 && line[0] == '@') { Flush(); cur = line[1]; started = true; continue; }
            if (!started || line.Length == 0) continue;
            rows.Add(line);
        }
        // No header follows the last glyph, so it is stored here.
        Flush();
        // TrimEnd shortens a header for the space to a lone '@', so the space can't come from the
        // resource and is added by hand.
        font.Glyphs[' '] = new Glyph(' ', [], 0);
        for (int c = 32; c <= 126; c++)
            if (!font.Glyphs.ContainsKey((char)c)) throw new InvalidOperationException($"font lacks '{(char)c}'");
        return font;
    }

    public int Measure(string text)
    {
        int w = 0;
        foreach (char ch in text) w += Glyphs.TryGetValue(ch, out var g) ? g.Advance : SpaceAdvance;
        // Drops the gap after the last glyph: widths 5 and 4 give 6 + 5 - 1 = 10. Max turns the -1
        // of an empty string into 0.
        return Math.Max(0, w - 1);
    }

    /// <summary>Draws text with its line top at y; a shadow colour draws a 1-pixel drop shadow first.</summary>
    public void Draw(Canvas c, int x, int y, string text, Rgba color, Rgba? shadow = null)
    {
        // The inner call passes no shadow, so it recurses only once, and the text then covers the
        // shadow.
        if (shadow is { } sh) Draw(c, x + 1, y + 1, text, sh);
        int cx = x;
        foreach (char ch in text)
        {
            if (!Glyphs.TryGetValue(ch, out var g)) { cx += SpaceAdvance; continue; }
            for (int j = 0; j < g.H; j++)
                for (int i = 0; i < g.W; i++)
                    if (g.Rows[j][i] == '#') c[cx + i, y + g.OffsetY + j] = color;
            cx += g.Advance;
        }
    }

    /// <summary>Writes font.png and font.json: glyphs packed in rows with one pixel of padding.</summary>
    public void Write(string dir)
    {
        const int sheetW = 128;
        var placed = new List<(Glyph G, int X, int Y)>();
        int x = 1, y = 1, rowH = 0;
        for (int code = 32; code <= 126; code++)
        {
            var g = Glyphs[(char)code];
            // At x = 120 a glyph 7 wide still fits, as 120 + 7 + 1 is 128; one 8 wide starts a new
            // row.
            if (x + g.W + 1 > sheetW) { x = 1; y += rowH + 1; rowH = 0; }
            placed.Add((g, x, y));
            x += g.W + 1;
            rowH = Math.Max(rowH, g.H);
        }
        var sheet = new Canvas(sheetW, y + rowH + 1);
        foreach (var (g, gx, gy) in placed)
            for (int j = 0; j < g.H; j++)
                for (int i = 0; i < g.W; i++)
                    if (g.Rows[j][i] == '#') sheet[gx + i, gy + j] = new Rgba(255, 255, 255, 255);
        Png.Write(Path.Combine(dir, "font.png"), sheet);

        using var ms = new MemoryStream();
        // The writer buffers its output, so it must be disposed before ms is read below.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("image", "font.png");
            w.WriteNumber("lineHeight", LineHeight);
            w.WriteNumber("baseline", Baseline);
            w.WriteStartObject("glyphs");
            foreach (var (g, gx, gy) in placed)
            {
                // Keys are decimal character codes, so 'A' is "65".
                w.WriteStartObject(((int)g.Ch).ToString(System.Globalization.CultureInfo.InvariantCulture));
                w.WriteNumber("x", gx);
                w.WriteNumber("y", gy);
                w.WriteNumber("w", g.W);
                w.WriteNumber("h", g.H);
                w.WriteNumber("advance", g.Advance);
                w.WriteNumber("offsetY", g.OffsetY);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // Line endings are normalised and the byte order mark left out, so the output is the same
        // on every platform.
        File.WriteAllText(Path.Combine(dir, "font.json"),
            Encoding.UTF8.GetString(ms.ToArray()).Replace("\r\n", "\n") + "\n", new UTF8Encoding(false));
    }
}
