using System.Numerics;
using System.Text.Json;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Scenes;

namespace Lanternvale.Platform.Animation;

/// <summary>
/// A call a clip makes when its playback reaches <see cref="Time"/>: the public operation
/// <see cref="Operation"/> (with <see cref="Argument"/>, if any) of the behaviours of the animated object.
/// </summary>
public sealed class ClipEvent
{
    internal ClipEvent(long timeUs, int frame, string operation, object? argument, string field)
    {
        TimeUs = timeUs; Frame = frame; Operation = operation; Argument = argument; Field = field;
    }

    internal readonly long TimeUs;
    /// <summary>Seconds from the start of the clip.</summary>
    public float Time => TimeUs / 1e6f;
    /// <summary>The clip frame the event is marked on, or -1 for an event placed by time.</summary>
    public int Frame { get; }
    public string Operation { get; }
    /// <summary>A number (double), string or bool from the data, or null for an operation without argument.</summary>
    public object? Argument { get; }
    /// <summary>Where the event is written ("clips.attack1.events[2]"), for error messages.</summary>
    internal string Field { get; }
}

/// <summary>What a property track drives.</summary>
public enum TrackProperty
{
    /// <summary>The colour of an <see cref="IColorTarget"/> on the target object.</summary>
    Color,
    /// <summary>The alpha of an <see cref="IAlphaTarget"/> on the target object.</summary>
    Alpha,
    /// <summary>The target's local position.</summary>
    Position,
    /// <summary>The target's local scale.</summary>
    Scale,
    /// <summary>The target's local rotation in degrees.</summary>
    Rotation,
    /// <summary>The target's own active flag (always stepped).</summary>
    Active,
}

/// <summary>Keys of one property over the clip's time, linear or stepped between keys.</summary>
public sealed class PropertyTrack
{
    private readonly long[] _times;
    private readonly Vector4[] _values;

    internal PropertyTrack(string targetPath, TrackProperty property, bool step, long[] times, Vector4[] values, string field)
    {
        TargetPath = targetPath; Property = property; Step = step || property == TrackProperty.Active;
        _times = times; _values = values; Field = field;
    }

    /// <summary>The driven object's path relative to the animated object ("" for the object itself).</summary>
    public string TargetPath { get; }
    public TrackProperty Property { get; }
    /// <summary>Hold each key's value until the next key instead of blending.</summary>
    public bool Step { get; }
    public int KeyCount => _times.Length;
    internal string Field { get; }

    /// <summary>The value at a clip time: colour as (r, g, b, a), vectors as (x, y), numbers and flags in x.</summary>
    internal Vector4 Evaluate(long t)
    {
        int n = _times.Length;
        if (t <= _times[0]) return _values[0];
        if (t >= _times[n - 1]) return _values[n - 1];
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_times[mid] <= t) lo = mid; else hi = mid;
        }
        if (Step) return _values[lo];
        float u = (float)(t - _times[lo]) / (_times[hi] - _times[lo]);
        return Vector4.Lerp(_values[lo], _values[hi], u);
    }

    /// <summary>The value at <paramref name="seconds"/> (tests and tools).</summary>
    public Vector4 ValueAt(float seconds) => Evaluate((long)Math.Round(seconds * 1e6));
}

/// <summary>
/// One animation: frames of an atlas (from a frame tag) with their durations, a loop flag, events at frames
/// or times, and property tracks. Time is kept in whole microseconds so that an event on a frame boundary
/// fires in exactly one frame, whatever the frame rate.
/// </summary>
public sealed class AnimationClip
{
    internal int[] AtlasFrames = System.Array.Empty<int>();
    internal long[] FrameStarts = { 0 };
    internal ClipEvent[] EventList = System.Array.Empty<ClipEvent>();
    internal PropertyTrack[] TrackList = System.Array.Empty<PropertyTrack>();
    internal long LengthUs;

    internal AnimationClip(string name, string file) { Name = name; File = file; }

    public string Name { get; }
    /// <summary>The clip file ("scenes/anim/hero.clips.json").</summary>
    public string File { get; }
    /// <summary>The atlas the frames come from, or null for a clip of property tracks only.</summary>
    public SpriteAtlas? Atlas { get; internal set; }
    public bool Loop { get; internal set; }
    /// <summary>Seconds of one pass.</summary>
    public float Length => LengthUs / 1e6f;
    public int FrameCount => AtlasFrames.Length;
    public IReadOnlyList<ClipEvent> Events => EventList;
    public IReadOnlyList<PropertyTrack> Tracks => TrackList;

    /// <summary>The atlas frame shown at clip frame <paramref name="frame"/>.</summary>
    public int AtlasFrameOf(int frame) => AtlasFrames[frame];

    /// <summary>The clip frame showing at a time inside one pass (0..length).</summary>
    internal int FrameIndexAt(long local)
    {
        int n = AtlasFrames.Length;
        if (n <= 1) return 0;
        if (local >= LengthUs) return n - 1;
        int lo = 0, hi = n;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (FrameStarts[mid] <= local) lo = mid; else hi = mid;
        }
        return lo;
    }

    /// <summary>The time inside the current pass for a time since the clip started.</summary>
    internal long LocalTime(long t)
    {
        if (LengthUs <= 0) return 0;
        if (!Loop) return t >= LengthUs ? LengthUs : t;
        return t % LengthUs;
    }

    public override string ToString() => File + "#" + Name;
}

/// <summary>
/// A clip file: named clips sharing a default atlas. Layout:
/// <c>{"atlas": "art/hero.json", "clips": {"run": {"tag": "run", "loop": true, "events": [{"frame": 2, "operation": "RunSound1"}]}}}</c>.
/// </summary>
public sealed class AnimationClipSet
{
    private readonly Dictionary<string, AnimationClip> _clips;

    private AnimationClipSet(string path, Dictionary<string, AnimationClip> clips) { Path = path; _clips = clips; }

    /// <summary>The file's path relative to the scene folder.</summary>
    public string Path { get; }
    public IReadOnlyCollection<AnimationClip> Clips => _clips.Values;

    public AnimationClip? Find(string name) => _clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>Loads a clip file of the scene folder (the asset loader behind fields of this type).</summary>
    public static AnimationClipSet Load(AssetRegistry registry, string relativePath)
    {
        using var doc = DataFile.Read(registry, relativePath, out var file);
        return Read(doc.RootElement, file, relativePath, registry);
    }

    private static readonly string[] ClipKeys = { "atlas", "tag", "frames", "frameDuration", "length", "loop", "events", "tracks" };

    private static AnimationClipSet Read(JsonElement root, DataFile f, string relativePath, AssetRegistry registry)
    {
        f.Object(root, "");
        f.OnlyKeys(root, "", "atlas", "clips");
        SpriteAtlas? fileAtlas = f.Has(root, "atlas") ? LoadAtlas(f, registry, f.String(root, "", "atlas"), "atlas") : null;
        var clipsEl = f.Object(f.Required(root, "", "clips"), "clips");
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var p in clipsEl.EnumerateObject())
        {
            string path = "clips." + p.Name;
            if (clips.ContainsKey(p.Name)) throw f.Fail(path, "clip given twice");
            if (p.Name.Length == 0 || p.Name.Contains('#')) throw f.Fail(path, "a clip name is non-empty and has no '#'");
            clips.Add(p.Name, ReadClip(p.Name, p.Value, path, f, fileAtlas, registry));
        }
        if (clips.Count == 0) throw f.Fail("clips", "the file has no clips");
        return new AnimationClipSet(relativePath.Replace('\\', '/'), clips);
    }

    private static SpriteAtlas LoadAtlas(DataFile f, AssetRegistry registry, string path, string field)
    {
        try { return registry.Load<SpriteAtlas>(path); }
        catch (AssetLoadException e) { throw f.Fail(field, e.Message); }
        catch (SceneLoadException e) { throw f.Fail(field, e.Message); }
    }

    private static AnimationClip ReadClip(string name, JsonElement e, string path, DataFile f, SpriteAtlas? fileAtlas, AssetRegistry registry)
    {
        f.Object(e, path);
        f.OnlyKeys(e, path, ClipKeys);
        var clip = new AnimationClip(name, f.File) { Loop = f.Bool(e, path, "loop", false) };
        var atlas = f.Has(e, "atlas") ? LoadAtlas(f, registry, f.String(e, path, "atlas"), DataFile.Join(path, "atlas")) : fileAtlas;

        // Frames: a tag of the atlas, or explicit atlas frame indices.
        int[]? frames = null;
        if (f.Has(e, "tag") && f.Has(e, "frames")) throw f.Fail(DataFile.Join(path, "frames"), "give \"tag\" or \"frames\", not both");
        if (f.Has(e, "tag"))
        {
            if (atlas == null) throw f.Fail(DataFile.Join(path, "tag"), "a clip with frames needs an \"atlas\" (of the clip or of the file)");
            string tagName = f.String(e, path, "tag");
            var tag = atlas.FindTag(tagName) ?? throw f.Fail(DataFile.Join(path, "tag"), $"the atlas \"{atlas.Path}\" has no tag \"{tagName}\"");
            frames = tag.Sequence();
        }
        else if (f.Has(e, "frames"))
        {
            if (atlas == null) throw f.Fail(DataFile.Join(path, "frames"), "a clip with frames needs an \"atlas\" (of the clip or of the file)");
            var list = new List<int>();
            int i = 0;
            foreach (var fe in f.Array(e, path, "frames").EnumerateArray())
            {
                string fp = DataFile.Index(DataFile.Join(path, "frames"), i++);
                int index = f.Int(fe, fp);
                if (index < 0 || index >= atlas.FrameCount) throw f.Fail(fp, $"the atlas has frames 0..{atlas.FrameCount - 1}");
                list.Add(index);
            }
            if (list.Count == 0) throw f.Fail(DataFile.Join(path, "frames"), "no frames");
            frames = list.ToArray();
        }

        if (frames != null)
        {
            if (f.Has(e, "length")) throw f.Fail(DataFile.Join(path, "length"), "the length of a clip with frames comes from the frames' durations");
            long fixedUs = 0;
            if (f.Has(e, "frameDuration"))
            {
                double d = f.Number(e.GetProperty("frameDuration"), DataFile.Join(path, "frameDuration"));
                if (d <= 0 || d > 3600) throw f.Fail(DataFile.Join(path, "frameDuration"), "expected seconds greater than 0");
                fixedUs = Math.Max(1, (long)Math.Round(d * 1e6));
            }
            clip.Atlas = atlas;
            clip.AtlasFrames = frames;
            clip.FrameStarts = new long[frames.Length + 1];
            for (int i = 0; i < frames.Length; i++)
                clip.FrameStarts[i + 1] = clip.FrameStarts[i] + (fixedUs > 0 ? fixedUs : atlas!.Frame(frames[i]).DurationMs * 1000L);
            clip.LengthUs = clip.FrameStarts[frames.Length];
        }
        else
        {
            if (f.Has(e, "frameDuration")) throw f.Fail(DataFile.Join(path, "frameDuration"), "only a clip with frames has a frame duration");
            if (!f.Has(e, "length")) throw f.Fail(path, "a clip needs frames (\"tag\" or \"frames\") or a \"length\" in seconds");
            double len = f.Number(e.GetProperty("length"), DataFile.Join(path, "length"));
            if (len <= 0 || len > 3600) throw f.Fail(DataFile.Join(path, "length"), "expected seconds greater than 0");
            clip.LengthUs = Math.Max(1, (long)Math.Round(len * 1e6));
            clip.Atlas = atlas;
        }

        if (f.Has(e, "events")) clip.EventList = ReadEvents(f, f.Array(e, path, "events"), DataFile.Join(path, "events"), clip);
        if (f.Has(e, "tracks")) clip.TrackList = ReadTracks(f, f.Array(e, path, "tracks"), DataFile.Join(path, "tracks"), clip);
        return clip;
    }

    private static ClipEvent[] ReadEvents(DataFile f, JsonElement arr, string path, AnimationClip clip)
    {
        var list = new List<ClipEvent>();
        int i = 0;
        foreach (var ev in arr.EnumerateArray())
        {
            string ep = DataFile.Index(path, i++);
            f.Object(ev, ep);
            f.OnlyKeys(ev, ep, "frame", "time", "operation", "arg");
            string op = f.String(ev, ep, "operation");
            bool hasFrame = f.Has(ev, "frame"), hasTime = f.Has(ev, "time");
            if (hasFrame == hasTime) throw f.Fail(ep, "an event is placed by \"frame\" or by \"time\" (one of them)");
            long at;
            int frame = -1;
            if (hasFrame)
            {
                frame = f.Int(ev.GetProperty("frame"), DataFile.Join(ep, "frame"));
                if (frame < 0 || frame >= clip.FrameCount)
                    throw f.Fail(DataFile.Join(ep, "frame"), clip.FrameCount == 0 ? "the clip has no frames; place the event by \"time\"" : $"the clip has frames 0..{clip.FrameCount - 1}");
                at = clip.FrameStarts[frame];
            }
            else
            {
                double t = f.Number(ev.GetProperty("time"), DataFile.Join(ep, "time"));
                at = (long)Math.Round(t * 1e6);
                // A looping clip's end is the next pass's start; put such an event at 0.
                if (at < 0 || at > clip.LengthUs || (clip.Loop && at == clip.LengthUs))
                    throw f.Fail(DataFile.Join(ep, "time"), clip.Loop ? $"expected 0 <= time < {clip.Length} (the clip loops)" : $"expected 0 <= time <= {clip.Length}");
            }
            object? arg = null;
            if (f.Has(ev, "arg"))
            {
                var a = ev.GetProperty("arg");
                arg = a.ValueKind switch
                {
                    JsonValueKind.Number => f.Number(a, DataFile.Join(ep, "arg")),
                    JsonValueKind.String => a.GetString(),
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw f.Fail(DataFile.Join(ep, "arg"), "an event argument is a number, a string or true/false"),
                };
            }
            list.Add(new ClipEvent(at, frame, op, arg, ep));
        }
        // Stable: events at the same moment keep their written order.
        var sorted = list.OrderBy(x => x.TimeUs).ToArray();
        return sorted;
    }

    private static PropertyTrack[] ReadTracks(DataFile f, JsonElement arr, string path, AnimationClip clip)
    {
        var tracks = new List<PropertyTrack>();
        int i = 0;
        foreach (var tr in arr.EnumerateArray())
        {
            string tp = DataFile.Index(path, i++);
            f.Object(tr, tp);
            f.OnlyKeys(tr, tp, "target", "property", "keys", "step");
            string target = f.Has(tr, "target") ? (tr.GetProperty("target").ValueKind == JsonValueKind.String ? tr.GetProperty("target").GetString()! : throw f.Fail(DataFile.Join(tp, "target"), "expected a child path")) : "";
            if (target == ".") target = "";
            if (target.StartsWith("/", StringComparison.Ordinal) || target.Contains("..")) throw f.Fail(DataFile.Join(tp, "target"), "a target is a path below the animated object");
            string propName = f.String(tr, tp, "property");
            TrackProperty prop = propName switch
            {
                "color" => TrackProperty.Color,
                "alpha" => TrackProperty.Alpha,
                "position" => TrackProperty.Position,
                "scale" => TrackProperty.Scale,
                "rotation" => TrackProperty.Rotation,
                "active" => TrackProperty.Active,
                _ => throw f.Fail(DataFile.Join(tp, "property"), $"unknown property \"{propName}\" (color, alpha, position, scale, rotation, active)"),
            };
            var keysEl = f.Array(tr, tp, "keys");
            int n = keysEl.GetArrayLength();
            if (n == 0) throw f.Fail(DataFile.Join(tp, "keys"), "a track needs at least one key [time, value]");
            var times = new long[n];
            var values = new Vector4[n];
            int k = 0;
            foreach (var key in keysEl.EnumerateArray())
            {
                string kp = DataFile.Index(DataFile.Join(tp, "keys"), k);
                if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2) throw f.Fail(kp, "a key is [time, value]");
                double t = f.Number(key[0], kp + "[0]");
                long us = (long)Math.Round(t * 1e6);
                if (us < 0 || us > clip.LengthUs) throw f.Fail(kp + "[0]", $"expected a time 0..{clip.Length}");
                if (k > 0 && us <= times[k - 1]) throw f.Fail(kp + "[0]", "key times must increase");
                times[k] = us;
                values[k] = ReadValue(f, prop, key[1], kp + "[1]");
                k++;
            }
            tracks.Add(new PropertyTrack(target, prop, f.Bool(tr, tp, "step", false), times, values, tp));
        }
        return tracks.ToArray();
    }

    private static Vector4 ReadValue(DataFile f, TrackProperty prop, JsonElement v, string field)
    {
        switch (prop)
        {
            case TrackProperty.Color:
            {
                if (v.ValueKind == JsonValueKind.String)
                {
                    if (!Color.TryParseHex(v.GetString(), out var c)) throw f.Fail(field, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {DataFile.Show(v)}");
                    return new Vector4(c.r, c.g, c.b, c.a);
                }
                if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is < 3 or > 4) throw f.Fail(field, "expected a colour \"#RRGGBB\" or [r, g, b, a] in 0..1");
                return new Vector4((float)f.Number(v[0], field), (float)f.Number(v[1], field), (float)f.Number(v[2], field), v.GetArrayLength() > 3 ? (float)f.Number(v[3], field) : 1f);
            }
            case TrackProperty.Position:
            case TrackProperty.Scale:
                if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw f.Fail(field, "expected [x, y]");
                return new Vector4((float)f.Number(v[0], field), (float)f.Number(v[1], field), 0, 0);
            case TrackProperty.Active:
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw f.Fail(field, "expected true or false");
                return new Vector4(v.GetBoolean() ? 1 : 0, 0, 0, 0);
            default:
            {
                float x = (float)f.Number(v, field);
                if (prop == TrackProperty.Alpha && x is < 0 or > 1) throw f.Fail(field, "an alpha is 0..1");
                return new Vector4(x, 0, 0, 0);
            }
        }
    }
}
