using System.Numerics;
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Scenes;

namespace Lanternvale.Platform.Rendering;

/// <summary>
/// The sprites of one atlas image: one per frame, made once, so switching frames allocates nothing.
/// Tags name runs of frames ("idle" = frames 0..5).
/// </summary>
public sealed class SpriteSheet
{
    private readonly Dictionary<string, (int from, int to)> _tags;

    public SpriteSheet(string name, Texture texture, IReadOnlyList<Sprite> frames, IReadOnlyDictionary<string, (int from, int to)> tags)
    {
        Name = name;
        Texture = texture;
        Frames = frames.ToArray();
        _tags = new Dictionary<string, (int, int)>(tags, StringComparer.Ordinal);
        foreach (var (tag, (from, to)) in _tags)
            if (from < 0 || to < from || to >= Frames.Length) throw new ArgumentException($"tag \"{tag}\" names frames outside the sheet");
    }

    public string Name { get; }
    public Texture Texture { get; }
    public Sprite[] Frames { get; }
    public IReadOnlyCollection<string> Tags => _tags.Keys;

    /// <summary>First and last frame of a tag.</summary>
    public bool TryGetTag(string tag, out int from, out int to)
    {
        if (_tags.TryGetValue(tag, out var r)) { from = r.from; to = r.to; return true; }
        from = to = -1;
        return false;
    }

    /// <summary>
    /// The drawing's view of an animation atlas: a sprite per frame (trimmed frames keep their pivot), and a
    /// nine-slice border on the frames of a tag that has a slice of the same name with a centre.
    /// </summary>
    public static SpriteSheet FromAtlas(SpriteAtlas atlas, Texture texture)
    {
        var frames = new Sprite[atlas.FrameCount];
        for (int i = 0; i < frames.Length; i++)
        {
            ref readonly var f = ref atlas.Frame(i);
            var src = f.Source;
            var rect = new PixelRect(src.X, src.Y, src.Width, src.Height);
            var pivot = f.Pivot - new Vector2(f.Trimmed.X, f.Trimmed.Y);
            frames[i] = new Sprite(texture, rect, pivot, atlas.Path + "#" + i);
        }
        var tags = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        foreach (var t in atlas.Tags) tags[t.Name] = (t.From, t.To);
        // Nine-slice centres: a slice named after a tag applies to its frames; another slice with centres
        // (e.g. "nine") applies to each frame by its keys.
        foreach (var slice in atlas.Slices)
        {
            if (slice.Name == "pivot") continue;
            var tag = atlas.FindTag(slice.Name);
            int from = tag?.From ?? 0, to = tag?.To ?? frames.Length - 1;
            for (int i = from; i <= to; i++)
            {
                var key = slice.KeyAt(i);
                if (key?.Center is not AtlasRect c) continue;
                if (tag == null && frames[i].Border != Vector4.Zero) continue;
                var b = key.Value.Bounds;
                frames[i].Border = new Vector4(c.X, b.Height - (c.Y + c.Height), b.Width - (c.X + c.Width), c.Y);
            }
        }
        return new SpriteSheet(atlas.Path, texture, frames, tags);
    }

    /// <summary>A sheet cut from a texture into equal cells, left to right and top to bottom.</summary>
    public static SpriteSheet Grid(string name, Texture texture, int cellWidth, int cellHeight, Vector2 pivot, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit)
    {
        var frames = new List<Sprite>();
        for (int y = 0; y + cellHeight <= texture.Height; y += cellHeight)
            for (int x = 0; x + cellWidth <= texture.Width; x += cellWidth)
                frames.Add(new Sprite(texture, new PixelRect(x, y, cellWidth, cellHeight), pivot, name + " " + frames.Count, pixelsPerUnit));
        return new SpriteSheet(name, texture, frames, new Dictionary<string, (int, int)>());
    }
}

/// <summary>Loads sprites by path for the scene data (see <see cref="Sprite"/> for the forms of the path).</summary>
internal static class SpriteLoader
{
    public static Sprite Load(AssetRegistry registry, string path)
    {
        int hash = path.IndexOf('#');
        string file = hash < 0 ? path : path[..hash];
        string? frame = hash < 0 ? null : path[(hash + 1)..];
        if (file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            if (frame != null) throw new AssetLoadException($"\"{path}\": a plain image has no frames to choose");
            return Sprite.Whole(registry.Load<Texture>(file));
        }
        if (!file.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) throw new AssetLoadException($"\"{path}\" is neither an image (.png) nor an atlas (.json)");
        var sheet = registry.Load<SpriteSheet>(file);
        return Pick(sheet, frame, path);
    }

    /// <summary>The sheet of an atlas file (the asset loader behind fields of type <see cref="SpriteSheet"/>).</summary>
    public static SpriteSheet LoadSheet(AssetRegistry registry, string path)
    {
        SpriteAtlas atlas;
        try
        {
            atlas = registry.IsAssetType(typeof(SpriteAtlas)) ? registry.Load<SpriteAtlas>(path) : SpriteAtlas.Load(registry, path);
        }
        catch (SceneLoadException e) { throw new AssetLoadException(e.Message); }
        return SpriteSheet.FromAtlas(atlas, registry.Load<Texture>(atlas.ImagePath));
    }

    /// <summary>The frame a path's part after "#" names: a frame number, a tag, or tag/number.</summary>
    public static Sprite Pick(SpriteSheet sheet, string? frame, string path)
    {
        if (string.IsNullOrEmpty(frame)) return sheet.Frames.Length > 0 ? sheet.Frames[0] : throw new AssetLoadException($"\"{path}\": the atlas has no frames");
        if (int.TryParse(frame, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index))
        {
            if (index >= sheet.Frames.Length) throw new AssetLoadException($"\"{path}\": the atlas has {sheet.Frames.Length} frames");
            return sheet.Frames[index];
        }
        string tag = frame;
        int within = 0;
        int slash = frame.LastIndexOf('/');
        if (slash > 0 && int.TryParse(frame.AsSpan(slash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out within))
            tag = frame[..slash];
        if (!sheet.TryGetTag(tag, out int from, out int to)) throw new AssetLoadException($"\"{path}\": the atlas has no tag \"{tag}\"");
        if (from + within > to) throw new AssetLoadException($"\"{path}\": tag \"{tag}\" has {to - from + 1} frames");
        return sheet.Frames[from + within];
    }
}
