using System.Numerics;
using System.Text.Json;
using Lanternvale.Platform.Scenes;

namespace Lanternvale.Platform.Animation;

/// <summary>A rectangle of pixels (x, y from the top-left).</summary>
public readonly record struct AtlasRect(int X, int Y, int Width, int Height);

/// <summary>One frame of an atlas: where it sits in the sheet, how long it shows, where its pivot is.</summary>
public readonly struct AtlasFrame
{
    internal AtlasFrame(string name, AtlasRect source, AtlasRect trimmed, int sourceWidth, int sourceHeight, int durationMs, Vector2 pivot)
    {
        Name = name; Source = source; Trimmed = trimmed; SourceWidth = sourceWidth; SourceHeight = sourceHeight;
        DurationMs = durationMs; Pivot = pivot;
    }

    /// <summary>The frame's file name in the export ("hero 12").</summary>
    public string Name { get; }
    /// <summary>The frame's pixels in the sheet image.</summary>
    public AtlasRect Source { get; }
    /// <summary>Where <see cref="Source"/> sits inside the untrimmed frame (equal to the whole frame when not trimmed).</summary>
    public AtlasRect Trimmed { get; }
    /// <summary>Untrimmed frame width in pixels.</summary>
    public int SourceWidth { get; }
    /// <summary>Untrimmed frame height in pixels.</summary>
    public int SourceHeight { get; }
    /// <summary>How long the frame shows, in milliseconds.</summary>
    public int DurationMs { get; }
    /// <summary>How long the frame shows, in seconds.</summary>
    public float Duration => DurationMs / 1000f;
    /// <summary>The pivot in untrimmed frame pixels from the top-left (the "pivot" slice, else the frame centre).</summary>
    public Vector2 Pivot { get; }
}

/// <summary>How a frame tag plays its frames.</summary>
public enum AtlasDirection { Forward, Reverse, PingPong, PingPongReverse }

/// <summary>A named run of frames (an animation of the sheet).</summary>
public sealed class AtlasTag
{
    internal AtlasTag(string name, int from, int to, AtlasDirection direction) { Name = name; From = from; To = to; Direction = direction; }

    public string Name { get; }
    /// <summary>First frame index, inclusive.</summary>
    public int From { get; }
    /// <summary>Last frame index, inclusive.</summary>
    public int To { get; }
    public AtlasDirection Direction { get; }

    /// <summary>The atlas frame indices in playing order (ping-pong does not repeat the turning frames).</summary>
    public int[] Sequence()
    {
        int n = To - From + 1;
        var forward = new int[n];
        for (int i = 0; i < n; i++) forward[i] = From + i;
        switch (Direction)
        {
            case AtlasDirection.Forward: return forward;
            case AtlasDirection.Reverse: System.Array.Reverse(forward); return forward;
            default:
            {
                if (n <= 2) { if (Direction == AtlasDirection.PingPongReverse) System.Array.Reverse(forward); return forward; }
                var seq = new int[2 * n - 2];
                for (int i = 0; i < n; i++) seq[i] = forward[i];
                for (int i = 1; i < n - 1; i++) seq[n - 1 + i] = forward[n - 1 - i];
                if (Direction == AtlasDirection.PingPongReverse)
                {
                    // Starts at the last frame, goes down to the first, then back up.
                    for (int i = 0; i < seq.Length; i++) seq[i] = From + To - seq[i];
                }
                return seq;
            }
        }
    }
}

/// <summary>One key of a slice: from <see cref="Frame"/> on, the slice has these bounds (and centre and pivot, if set).</summary>
public readonly record struct AtlasSliceKey(int Frame, AtlasRect Bounds, AtlasRect? Center, Vector2? Pivot);

/// <summary>A named slice of the frames (the "pivot" slice, nine-slice centres of panels and buttons).</summary>
public sealed class AtlasSlice
{
    private readonly AtlasSliceKey[] _keys;
    internal AtlasSlice(string name, AtlasSliceKey[] keys) { Name = name; _keys = keys; }

    public string Name { get; }
    public IReadOnlyList<AtlasSliceKey> Keys => _keys;

    /// <summary>The key that applies at <paramref name="frame"/> (the last one starting at or before it), or null.</summary>
    public AtlasSliceKey? KeyAt(int frame)
    {
        AtlasSliceKey? found = null;
        foreach (var k in _keys) if (k.Frame <= frame) found = k;
        return found;
    }
}

/// <summary>
/// A sprite sheet: a PNG and its frame data, read from the JSON an Aseprite "array" export writes
/// (frames, meta.image, meta.size, meta.frameTags, meta.slices). Animation clips take their frames from it
/// by tag; the renderer draws <see cref="AtlasFrame.Source"/> of <see cref="ImagePath"/>.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly AtlasFrame[] _frames;
    private readonly AtlasTag[] _tags;
    private readonly AtlasSlice[] _slices;

    private SpriteAtlas(string path, string imagePath, int width, int height, AtlasFrame[] frames, AtlasTag[] tags, AtlasSlice[] slices)
    {
        Path = path; ImagePath = imagePath; Width = width; Height = height; _frames = frames; _tags = tags; _slices = slices;
    }

    /// <summary>The atlas JSON's path relative to the scene folder.</summary>
    public string Path { get; }
    /// <summary>The sheet image's path relative to the scene folder (meta.image is relative to the JSON's folder).</summary>
    public string ImagePath { get; }
    /// <summary>Sheet size in pixels (meta.size).</summary>
    public int Width { get; }
    public int Height { get; }
    public int FrameCount => _frames.Length;
    public IReadOnlyList<AtlasTag> Tags => _tags;
    public IReadOnlyList<AtlasSlice> Slices => _slices;

    /// <summary>A frame by index (no copy of the frame list, safe to call every frame).</summary>
    public ref readonly AtlasFrame Frame(int index) => ref _frames[index];

    public AtlasTag? FindTag(string name)
    {
        foreach (var t in _tags) if (t.Name == name) return t;
        return null;
    }

    public AtlasSlice? FindSlice(string name)
    {
        foreach (var s in _slices) if (s.Name == name) return s;
        return null;
    }

    public override string ToString() => Path;

    /// <summary>Loads an atlas of the scene folder (the asset loader behind fields of type <see cref="SpriteAtlas"/>).</summary>
    public static SpriteAtlas Load(AssetRegistry registry, string relativePath)
    {
        using var doc = DataFile.Read(registry, relativePath, out var file);
        var atlas = Read(doc.RootElement, file, relativePath);
        var image = registry.FullPath(atlas.ImagePath);
        if (!File.Exists(image)) throw file.Fail("meta.image", $"the image \"{atlas.ImagePath}\" does not exist");
        return atlas;
    }

    /// <summary>Reads atlas JSON text (tests, tools); <paramref name="relativePath"/> places meta.image.</summary>
    public static SpriteAtlas Parse(string json, string relativePath)
    {
        var file = new DataFile("scenes/" + relativePath);
        using var doc = file.Parse(json);
        return Read(doc.RootElement, file, relativePath);
    }

    private static SpriteAtlas Read(JsonElement root, DataFile f, string relativePath)
    {
        f.Object(root, "");
        var meta = f.Object(f.Required(root, "", "meta"), "meta");
        string image = f.String(meta, "meta", "image");
        string folder = System.IO.Path.GetDirectoryName(relativePath.Replace('\\', '/'))?.Replace('\\', '/') ?? "";
        string imagePath = folder.Length == 0 ? image : folder + "/" + image;
        int width = 0, height = 0;
        if (f.Has(meta, "size"))
        {
            var size = f.Object(meta.GetProperty("size"), "meta.size");
            width = f.Int(f.Required(size, "meta.size", "w"), "meta.size.w");
            height = f.Int(f.Required(size, "meta.size", "h"), "meta.size.h");
            if (width <= 0 || height <= 0) throw f.Fail("meta.size", "the sheet size must be positive");
        }

        // Frames: Aseprite writes an array (the "array" layout) or an object keyed by file name ("hash").
        var framesEl = f.Required(root, "", "frames");
        var raw = new List<(string name, JsonElement e)>();
        if (framesEl.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var e in framesEl.EnumerateArray())
            {
                string name = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("filename", out var fn) && fn.ValueKind == JsonValueKind.String ? fn.GetString()! : "frame " + i;
                raw.Add((name, e));
                i++;
            }
        }
        else if (framesEl.ValueKind == JsonValueKind.Object)
            foreach (var p in framesEl.EnumerateObject()) raw.Add((p.Name, p.Value));
        else throw f.Fail("frames", "expected the array of frames of an Aseprite export");
        if (raw.Count == 0) throw f.Fail("frames", "the atlas has no frames");

        var rects = new (AtlasRect source, AtlasRect trimmed, int sw, int sh, int ms)[raw.Count];
        for (int i = 0; i < raw.Count; i++)
        {
            string path = DataFile.Index("frames", i);
            var e = f.Object(raw[i].e, path);
            var source = ReadRect(f, f.Required(e, path, "frame"), DataFile.Join(path, "frame"));
            if (source.Width <= 0 || source.Height <= 0) throw f.Fail(DataFile.Join(path, "frame"), "a frame needs a positive size");
            if (width > 0 && (source.X < 0 || source.Y < 0 || source.X + source.Width > width || source.Y + source.Height > height))
                throw f.Fail(DataFile.Join(path, "frame"), $"the frame lies outside the {width}x{height} sheet");
            if (f.Bool(e, path, "rotated", false)) throw f.Fail(DataFile.Join(path, "rotated"), "rotated frames are not supported; export without rotation");
            var trimmed = f.Has(e, "spriteSourceSize") ? ReadRect(f, e.GetProperty("spriteSourceSize"), DataFile.Join(path, "spriteSourceSize")) : new AtlasRect(0, 0, source.Width, source.Height);
            int sw = source.Width, sh = source.Height;
            if (f.Has(e, "sourceSize"))
            {
                var ss = f.Object(e.GetProperty("sourceSize"), DataFile.Join(path, "sourceSize"));
                sw = f.Int(f.Required(ss, DataFile.Join(path, "sourceSize"), "w"), DataFile.Join(path, "sourceSize.w"));
                sh = f.Int(f.Required(ss, DataFile.Join(path, "sourceSize"), "h"), DataFile.Join(path, "sourceSize.h"));
            }
            int ms = f.Has(e, "duration") ? f.Int(e.GetProperty("duration"), DataFile.Join(path, "duration")) : 100;
            if (ms <= 0) throw f.Fail(DataFile.Join(path, "duration"), "a frame must show for at least 1 ms");
            rects[i] = (source, trimmed, sw, sh, ms);
        }

        var tags = new List<AtlasTag>();
        if (f.Has(meta, "frameTags"))
        {
            int i = 0;
            foreach (var t in f.Array(meta, "meta", "frameTags").EnumerateArray())
            {
                string path = DataFile.Index("meta.frameTags", i++);
                f.Object(t, path);
                string name = f.String(t, path, "name");
                int from = f.Int(f.Required(t, path, "from"), DataFile.Join(path, "from"));
                int to = f.Int(f.Required(t, path, "to"), DataFile.Join(path, "to"));
                if (from < 0 || to < from || to >= raw.Count) throw f.Fail(path, $"tag \"{name}\" spans frames {from}..{to}, the atlas has 0..{raw.Count - 1}");
                var dir = (f.OptionalString(t, path, "direction") ?? "forward") switch
                {
                    "forward" => AtlasDirection.Forward,
                    "reverse" => AtlasDirection.Reverse,
                    "pingpong" => AtlasDirection.PingPong,
                    "pingpong_reverse" => AtlasDirection.PingPongReverse,
                    var other => throw f.Fail(DataFile.Join(path, "direction"), $"unknown direction \"{other}\""),
                };
                foreach (var existing in tags)
                    if (existing.Name == name) throw f.Fail(path, $"tag \"{name}\" is given twice");
                tags.Add(new AtlasTag(name, from, to, dir));
            }
        }

        var slices = new List<AtlasSlice>();
        if (f.Has(meta, "slices"))
        {
            int i = 0;
            foreach (var s in f.Array(meta, "meta", "slices").EnumerateArray())
            {
                string path = DataFile.Index("meta.slices", i++);
                f.Object(s, path);
                string name = f.String(s, path, "name");
                var keys = new List<AtlasSliceKey>();
                int k = 0;
                foreach (var key in f.Array(s, path, "keys").EnumerateArray())
                {
                    string kp = DataFile.Index(DataFile.Join(path, "keys"), k++);
                    f.Object(key, kp);
                    int frame = f.Has(key, "frame") ? f.Int(key.GetProperty("frame"), DataFile.Join(kp, "frame")) : 0;
                    var bounds = ReadRect(f, f.Required(key, kp, "bounds"), DataFile.Join(kp, "bounds"));
                    AtlasRect? center = f.Has(key, "center") ? ReadRect(f, key.GetProperty("center"), DataFile.Join(kp, "center")) : null;
                    Vector2? pivot = null;
                    if (f.Has(key, "pivot"))
                    {
                        var pv = f.Object(key.GetProperty("pivot"), DataFile.Join(kp, "pivot"));
                        pivot = new Vector2((float)f.Number(f.Required(pv, DataFile.Join(kp, "pivot"), "x"), DataFile.Join(kp, "pivot.x")),
                                            (float)f.Number(f.Required(pv, DataFile.Join(kp, "pivot"), "y"), DataFile.Join(kp, "pivot.y")));
                    }
                    keys.Add(new AtlasSliceKey(frame, bounds, center, pivot));
                }
                keys.Sort((a, b) => a.Frame.CompareTo(b.Frame));
                slices.Add(new AtlasSlice(name, keys.ToArray()));
            }
        }

        // The pivot slice's pivot is relative to its bounds; frames without one pivot on their centre.
        AtlasSlice? pivotSlice = null;
        foreach (var s in slices) if (s.Name == "pivot") pivotSlice = s;
        var frames = new AtlasFrame[raw.Count];
        for (int i = 0; i < raw.Count; i++)
        {
            var (source, trimmed, sw, sh, ms) = rects[i];
            var pivot = new Vector2(sw / 2f, sh / 2f);
            var key = pivotSlice?.KeyAt(i);
            if (key?.Pivot is Vector2 p) pivot = new Vector2(key.Value.Bounds.X + p.X, key.Value.Bounds.Y + p.Y);
            frames[i] = new AtlasFrame(raw[i].name, source, trimmed, sw, sh, ms, pivot);
        }
        return new SpriteAtlas(relativePath.Replace('\\', '/'), imagePath, width, height, frames, tags.ToArray(), slices.ToArray());
    }

    private static AtlasRect ReadRect(DataFile f, JsonElement e, string path)
    {
        f.Object(e, path);
        return new AtlasRect(
            f.Int(f.Required(e, path, "x"), DataFile.Join(path, "x")),
            f.Int(f.Required(e, path, "y"), DataFile.Join(path, "y")),
            f.Int(f.Required(e, path, "w"), DataFile.Join(path, "w")),
            f.Int(f.Required(e, path, "h"), DataFile.Join(path, "h")));
    }
}
