/*
 * Keeps the metrics of a bitmap font and answers lookups by character code, with an optional
 * texture holding the glyph pixels. Load checks the path and size, reads the JSON once to settle
 * which image belongs to it, loads that image and passes both to Parse. Parse validates the glyph
 * table against the image and calls the constructor, which splits the glyphs between an array and
 * a dictionary. Fallback skips the files and builds its metrics in code. Bad content surfaces from
 * Load and Parse as AssetLoadException.
 */
using System.Text.Json;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.Scenes;

namespace Lanternvale.Platform.UI;

/// <summary>One character of a bitmap font, in font pixels.</summary>
public readonly record struct Glyph(int X, int Y, int Width, int Height, int Advance, int OffsetY);

/// <summary>
/// The game's pixel font: a PNG of white glyphs and a JSON file beside it
/// {"lineHeight", "baseline", "glyphs": {"65": {"x","y","w","h","advance","offsetY"}}}, where offsetY is
/// the glyph's top below the line's top.
/// </summary>
public sealed class BitmapFont
{
    public const string DefaultPath = "art/font.json";
    private const long MaxFileBytes = 1024 * 1024;
    /// <summary>
    /// Nullable entries let a missing glyph differ from one whose numbers are all zero, such as an
    /// empty space.
    /// </summary>
    private readonly Glyph?[] _ascii = new Glyph?[128];
    private readonly Dictionary<int, Glyph> _other = new();

    public BitmapFont(string name, Texture? texture, int lineHeight, int baseline, IReadOnlyDictionary<int, Glyph> glyphs)
    {
        // 1 to 512 passes. Parse relies on this check and turns the ArgumentException into an
        // AssetLoadException.
        if (lineHeight <= 0 || lineHeight > 512) throw new ArgumentException("line height out of range");
        Name = name;
        Texture = texture;
        LineHeight = lineHeight;
        Baseline = baseline;
        foreach (var (code, g) in glyphs)
        {
            if (code is >= 0 and < 128) _ascii[code] = g;
            else _other[code] = g;
        }
        // Must follow the loop, because the lookup reads the tables just filled. Without a space
        // glyph, a line height of 9 gives 4, and a height of 1 gives 1 rather than 0.
        SpaceAdvance = TryGetGlyph(' ', out var sp) ? sp.Advance : Math.Max(1, lineHeight / 2);
    }

    public string Name { get; }
    /// <summary>The glyph image, or null for a font that only has metrics (glyphs drawn as blocks).</summary>
    public Texture? Texture { get; }
    public int LineHeight { get; }
    public int Baseline { get; }
    public int SpaceAdvance { get; }

    public bool TryGetGlyph(int code, out Glyph glyph)
    {
        // The range test comes before the array access, so a negative code goes to the dictionary
        // instead of indexing out of bounds.
        Glyph? g = code is >= 0 and < 128 ? _ascii[code] : (_other.TryGetValue(code, out var o) ? o : null);
        glyph = g ?? default;
        return g != null;
    }

    /// <summary>A stand-in with plain metrics, used when the font file is missing: each glyph is a block.</summary>
    public static BitmapFont Fallback { get; } = MakeFallback();

    private static BitmapFont MakeFallback()
    {
        var glyphs = new Dictionary<int, Glyph>();
        // Codes 33 to 126 get a block 4 wide and 5 high, starting 2 below the line's top, so it
        // ends at 2 + 5 = 7, the baseline passed below.
        for (int c = 33; c < 127; c++) glyphs[c] = new Glyph(0, 0, 4, 5, 5, 2);
        glyphs[' '] = new Glyph(0, 0, 0, 0, 3, 0);
        return new BitmapFont("fallback", null, 8, 7, glyphs);
    }

    /// <summary>Reads a font's JSON and the PNG of the same name beside it.</summary>
    public static BitmapFont Load(AssetRegistry registry, string path)
    {
        // The slice path[..^5] further down depends on this ending: "art/font.json" becomes
        // "art/font.png".
        if (!path.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) throw new AssetLoadException($"\"{path}\": a font is a .json file with a .png beside it");
        var full = registry.FullPath(path);
        var info = new FileInfo(full);
        if (!info.Exists) throw new AssetLoadException($"no font \"{path}\"");
        // Checked before reading, so an oversized file is never pulled into memory.
        if (info.Length > MaxFileBytes) throw new AssetLoadException($"font \"{path}\" is too large");
        string json;
        try { json = File.ReadAllText(full); }
        catch (IOException e) { throw new AssetLoadException($"font \"{path}\" cannot be read: {e.Message}"); }
        // The image is named in the file ("image", beside it), or has the file's name with .png.
        string image = path[..^5] + ".png";
        try
        {
            // This pass only looks for "image". A root that is not an object keeps the default
            // name here and is rejected later by Parse.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("image", out var im) && im.ValueKind == JsonValueKind.String)
            {
                var name = im.GetString()!;
                if (name.Contains('/') || name.Contains('\\') || name.Contains("..")) throw new AssetLoadException($"font \"{path}\": the image must be a file beside it");
                // "art/font.json" with image "a.png" gives "art/a.png"; a font without a folder
                // gives just "a.png".
                var dir = Path.GetDirectoryName(path)?.Replace('\\', '/') ?? "";
                image = dir.Length == 0 ? name : dir + "/" + name;
            }
        }
        catch (JsonException e) { throw new AssetLoadException($"font \"{path}\" is malformed: {e.Message}"); }
        // The texture is loaded first because Parse needs its size to check the glyph rectangles.
        return Parse(json, path, registry.Load<Texture>(image));
    }

    public static BitmapFont Parse(string json, string name, Texture? texture)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            int lineHeight = root.GetProperty("lineHeight").GetInt32();
            int baseline = root.TryGetProperty("baseline", out var b) ? b.GetInt32() : lineHeight;
            var glyphs = new Dictionary<int, Glyph>();
            foreach (var g in root.GetProperty("glyphs").EnumerateObject())
            {
                // NumberStyles.None takes digits only, so "65" passes while "-1", " 65" and "0x41"
                // are refused. The upper limit is the last Unicode code point.
                if (!int.TryParse(g.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int code) || code > 0x10FFFF)
                    throw new AssetLoadException($"font \"{name}\": glyph key \"{g.Name}\" is not a character code");
                var v = g.Value;
                var glyph = new Glyph(v.GetProperty("x").GetInt32(), v.GetProperty("y").GetInt32(), v.GetProperty("w").GetInt32(), v.GetProperty("h").GetInt32(),
                    v.GetProperty("advance").GetInt32(), v.TryGetProperty("offsetY", out var oy) ? oy.GetInt32() : 0);
                // Touching the edge is allowed: in an image 128 wide, x 120 with w 8 fits and w 9
                // does not. Without a texture only negative values are refused.
                if (glyph.Width < 0 || glyph.Height < 0 || glyph.X < 0 || glyph.Y < 0 ||
                    (texture != null && (glyph.X + glyph.Width > texture.Width || glyph.Y + glyph.Height > texture.Height)))
                    throw new AssetLoadException($"font \"{name}\": glyph {code} lies outside the image");
                // Keys such as "65" and "065" name the same code; the later one wins.
                glyphs[code] = glyph;
            }
            return new BitmapFont(name, texture, lineHeight, baseline, glyphs);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
        {
            // Missing properties, wrong value kinds, numbers that do not fit an int and the
            // constructor's range error all end here, so callers handle one exception type.
            throw new AssetLoadException($"font \"{name}\" is malformed: {e.Message}");
        }
    }
}
