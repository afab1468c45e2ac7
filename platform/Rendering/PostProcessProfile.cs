using System.Text.Json;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Scenes;

namespace Lanternvale.Platform.Rendering;

/// <summary>Base of one effect's settings in a profile. An effect that is not enabled costs nothing.</summary>
public abstract class PostEffectSettings
{
    /// <summary>The effect's switch.</summary>
    public bool enabled = true;

    internal abstract PostEffectSettings Copy();
    internal abstract void CopyFrom(PostEffectSettings other);
}

/// <summary>Colour grading on the usual -100..100 scales, 0 neutral, and a colour filter.</summary>
public sealed class ColorGrading : PostEffectSettings
{
    /// <summary>-100 is grey, 100 doubles the colour.</summary>
    public float saturation;
    /// <summary>-100 is flat grey, 100 doubles the spread around mid grey.</summary>
    public float contrast;
    /// <summary>-100 is black, 100 doubles the light.</summary>
    public float brightness;
    /// <summary>Multiplied into the picture (white leaves it as it is).</summary>
    public Color colorFilter = Color.White;

    internal override PostEffectSettings Copy() => (ColorGrading)MemberwiseClone();
    internal override void CopyFrom(PostEffectSettings other)
    {
        var o = (ColorGrading)other;
        enabled = o.enabled; saturation = o.saturation; contrast = o.contrast; brightness = o.brightness; colorFilter = o.colorFilter;
    }
}

/// <summary>Darkened edges: intensity and smoothness 0..1.</summary>
public sealed class Vignette : PostEffectSettings
{
    public float intensity;
    public float smoothness = 0.2f;
    public Color color = Color.Black;

    internal override PostEffectSettings Copy() => (Vignette)MemberwiseClone();
    internal override void CopyFrom(PostEffectSettings other)
    {
        var o = (Vignette)other;
        enabled = o.enabled; intensity = o.intensity; smoothness = o.smoothness; color = o.color;
    }
}

/// <summary>Glow around bright parts, computed at a quarter of the resolution.</summary>
public sealed class Bloom : PostEffectSettings
{
    /// <summary>Strength of the glow added back (0 adds nothing).</summary>
    public float intensity = 1f;
    /// <summary>Brightness (0..1 of the picture) above which a pixel glows.</summary>
    public float threshold = 0.8f;
    /// <summary>Spread of the glow, 0..1.</summary>
    public float diffusion = 0.5f;
    public Color tint = Color.White;

    internal override PostEffectSettings Copy() => (Bloom)MemberwiseClone();
    internal override void CopyFrom(PostEffectSettings other)
    {
        var o = (Bloom)other;
        enabled = o.enabled; intensity = o.intensity; threshold = o.threshold; diffusion = o.diffusion; tint = o.tint;
    }
}

/// <summary>Colour fringes towards the edges, intensity 0..1.</summary>
public sealed class ChromaticAberration : PostEffectSettings
{
    public float intensity;

    internal override PostEffectSettings Copy() => (ChromaticAberration)MemberwiseClone();
    internal override void CopyFrom(PostEffectSettings other)
    {
        var o = (ChromaticAberration)other;
        enabled = o.enabled; intensity = o.intensity;
    }
}

/// <summary>A blur of the whole picture that grows with the focal length (1..300; 0 is sharp).</summary>
public sealed class DepthOfField : PostEffectSettings
{
    public float focalLength = 50f;

    /// <summary>Blur radius as a share of the strongest blur, 0..1.</summary>
    internal float BlurAmount => Math.Clamp(focalLength / 300f, 0f, 1f);

    internal override PostEffectSettings Copy() => (DepthOfField)MemberwiseClone();
    internal override void CopyFrom(PostEffectSettings other)
    {
        var o = (DepthOfField)other;
        enabled = o.enabled; focalLength = o.focalLength;
    }
}

/// <summary>
/// The effect settings of a room or a look, loaded from "data/profiles/NAME.json". A profile is a shared
/// object: every volume and script holding it sees the same settings, and a write (for example
/// <c>profile.colorGrading.saturation = -40</c>) lasts until something writes it again. A new scene starts
/// from the file's values again. A profile may lack an effect (the field is null).
/// </summary>
public sealed class PostProcessProfile
{
    public const string Folder = "data/profiles";

    public ColorGrading? colorGrading;
    public Vignette? vignette;
    public Bloom? bloom;
    public ChromaticAberration? chromaticAberration;
    public DepthOfField? depthOfField;

    private PostProcessProfile? _loaded;

    public PostProcessProfile(string name = "profile") { Name = name; }

    /// <summary>The file's path relative to the scene folder, or a name for profiles made in code.</summary>
    public string Name { get; }

    /// <summary>The colour grading under its other common name.</summary>
    public ColorGrading? colorAdjustments => colorGrading;

    /// <summary>The settings of type T, or null when the profile lacks the effect.</summary>
    public T? Get<T>() where T : PostEffectSettings
    {
        if (typeof(T) == typeof(ColorGrading)) return colorGrading as T;
        if (typeof(T) == typeof(Vignette)) return vignette as T;
        if (typeof(T) == typeof(Bloom)) return bloom as T;
        if (typeof(T) == typeof(ChromaticAberration)) return chromaticAberration as T;
        if (typeof(T) == typeof(DepthOfField)) return depthOfField as T;
        return null;
    }

    /// <summary>True, with the settings, when the profile has the effect.</summary>
    public bool TryGet<T>(out T settings) where T : PostEffectSettings
    {
        settings = Get<T>()!;
        return settings != null;
    }

    public bool Has<T>() where T : PostEffectSettings => Get<T>() != null;

    /// <summary>True when any effect would change the picture.</summary>
    internal bool AnyActive =>
        (colorGrading is { enabled: true } cg && (cg.saturation != 0 || cg.contrast != 0 || cg.brightness != 0 || cg.colorFilter != Color.White)) ||
        (vignette is { enabled: true } v && v.intensity > 0) ||
        (bloom is { enabled: true } b && b.intensity > 0) ||
        (chromaticAberration is { enabled: true } ca && ca.intensity > 0) ||
        (depthOfField is { enabled: true } d && d.BlurAmount > 0);

    /// <summary>An independent copy (for a volume of its own).</summary>
    public PostProcessProfile Clone()
    {
        var c = new PostProcessProfile(Name);
        c.CopyValuesFrom(this);
        return c;
    }

    private void CopyValuesFrom(PostProcessProfile o)
    {
        colorGrading = Merge(colorGrading, o.colorGrading);
        vignette = Merge(vignette, o.vignette);
        bloom = Merge(bloom, o.bloom);
        chromaticAberration = Merge(chromaticAberration, o.chromaticAberration);
        depthOfField = Merge(depthOfField, o.depthOfField);
    }

    // Keeps the settings objects (scripts may hold them) and takes over the values.
    private static T? Merge<T>(T? mine, T? theirs) where T : PostEffectSettings
    {
        if (theirs == null) return null;
        if (mine == null) return (T)theirs.Copy();
        mine.CopyFrom(theirs);
        return mine;
    }

    /// <summary>Back to the values of the file (a new scene starts from them).</summary>
    internal void ResetToLoaded()
    {
        if (_loaded != null) CopyValuesFrom(_loaded);
    }

    /// <summary>Reads a profile file of the scene folder; every problem names the file and the field.</summary>
    public static PostProcessProfile Load(AssetRegistry registry, string relativePath)
    {
        var full = registry.FullPath(relativePath);
        string text;
        try { text = File.ReadAllText(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException($"profile \"{relativePath}\" cannot be read: {e.Message}");
        }
        return Parse(text, relativePath);
    }

    /// <summary>Reads a profile from JSON text: {"colorGrading": {...}, "vignette": {...}, ...}.</summary>
    public static PostProcessProfile Parse(string json, string name)
    {
        var file = "scenes/" + name;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8 }); }
        catch (JsonException e) { throw new SceneLoadException(file, null, null, null, "invalid JSON: " + e.Message, (e.LineNumber ?? 0) + 1); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new SceneLoadException(file, null, null, null, "a profile is an object of effects");
            var p = new PostProcessProfile(name);
            foreach (var effect in root.EnumerateObject())
            {
                var r = new Reader(file, effect.Name, effect.Value);
                switch (effect.Name)
                {
                    case "colorGrading":
                    {
                        var s = new ColorGrading();
                        r.Read(f => f switch
                        {
                            "enabled" => r.Bool(ref s.enabled),
                            "saturation" => r.Number(ref s.saturation, -100, 100),
                            "contrast" => r.Number(ref s.contrast, -100, 100),
                            "brightness" => r.Number(ref s.brightness, -100, 100),
                            "colorFilter" => r.Colour(ref s.colorFilter),
                            _ => false,
                        });
                        p.colorGrading = s;
                        break;
                    }
                    case "vignette":
                    {
                        var s = new Vignette();
                        r.Read(f => f switch
                        {
                            "enabled" => r.Bool(ref s.enabled),
                            "intensity" => r.Number(ref s.intensity, 0, 1),
                            "smoothness" => r.Number(ref s.smoothness, 0, 1),
                            "color" => r.Colour(ref s.color),
                            _ => false,
                        });
                        p.vignette = s;
                        break;
                    }
                    case "bloom":
                    {
                        var s = new Bloom();
                        r.Read(f => f switch
                        {
                            "enabled" => r.Bool(ref s.enabled),
                            "intensity" => r.Number(ref s.intensity, 0, 20),
                            "threshold" => r.Number(ref s.threshold, 0, 2),
                            "diffusion" => r.Number(ref s.diffusion, 0, 1),
                            "tint" => r.Colour(ref s.tint),
                            _ => false,
                        });
                        p.bloom = s;
                        break;
                    }
                    case "chromaticAberration":
                    {
                        var s = new ChromaticAberration();
                        r.Read(f => f switch
                        {
                            "enabled" => r.Bool(ref s.enabled),
                            "intensity" => r.Number(ref s.intensity, 0, 1),
                            _ => false,
                        });
                        p.chromaticAberration = s;
                        break;
                    }
                    case "depthOfField":
                    {
                        var s = new DepthOfField();
                        r.Read(f => f switch
                        {
                            "enabled" => r.Bool(ref s.enabled),
                            "focalLength" => r.Number(ref s.focalLength, 0, 300),
                            _ => false,
                        });
                        p.depthOfField = s;
                        break;
                    }
                    default:
                        throw new SceneLoadException(file, null, effect.Name, null, "unknown effect (known: colorGrading, vignette, bloom, chromaticAberration, depthOfField)");
                }
            }
            p._loaded = p.Clone();
            return p;
        }
    }

    /// <summary>Reads one effect's object, field by field, with errors naming the file, effect and field.</summary>
    private sealed class Reader
    {
        private readonly string _file, _effect;
        private readonly JsonElement _obj;
        private JsonProperty _current;

        public Reader(string file, string effect, JsonElement obj) { _file = file; _effect = effect; _obj = obj; }

        public void Read(Func<string, bool> field)
        {
            if (_obj.ValueKind != JsonValueKind.Object) throw new SceneLoadException(_file, null, _effect, null, "expected an object of settings");
            foreach (var p in _obj.EnumerateObject())
            {
                _current = p;
                if (!field(p.Name)) throw Fail("unknown setting");
            }
        }

        private SceneLoadException Fail(string problem) => new(_file, null, _effect, _current.Name, problem);

        public bool Bool(ref bool target)
        {
            if (_current.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail("expected true or false");
            target = _current.Value.GetBoolean();
            return true;
        }

        public bool Number(ref float target, float min, float max)
        {
            if (_current.Value.ValueKind != JsonValueKind.Number) throw Fail("expected a number");
            double d = _current.Value.GetDouble();
            if (!double.IsFinite(d) || d < min || d > max) throw Fail(FormattableString.Invariant($"expected a number from {min} to {max}, found {_current.Value.GetRawText()}"));
            target = (float)d;
            return true;
        }

        public bool Colour(ref Color target)
        {
            if (_current.Value.ValueKind != JsonValueKind.String || !Color.TryParseHex(_current.Value.GetString(), out var c)) throw Fail("expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
            target = c;
            return true;
        }
    }
}
