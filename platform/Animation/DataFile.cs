/*
 * Turns the JSON text of a data file into checked values. Read or Parse yields a JsonDocument, and
 * the accessors then walk its elements, taking the field path reached so far so that a wrong value
 * is reported by its place. An instance holds only the display name of the file. The elements
 * belong to the JsonDocument, so callers must take their values out before disposing it. JSON null
 * counts as an absent key throughout the keyed accessors.
 */
using System.Globalization;
using System.Text.Json;
using Lanternvale.Platform.Scenes;

namespace Lanternvale.Platform.Animation;

/// <summary>
/// Strict reading of one animation data file (atlas, clips, controller): every problem is a
/// <see cref="SceneLoadException"/> that names the file and the field path ("states.run.speed").
/// </summary>
internal sealed class DataFile
{
    private const long MaxFileBytes = 8 * 1024 * 1024;

    public DataFile(string file) { File = file; }

    /// <summary>The file as error messages name it ("scenes/anim/hero.controller.json").</summary>
    public string File { get; }

    public SceneLoadException Fail(string? field, string problem) => new(File, null, null, field, problem);

    /// <summary>Reads and parses a file of the scene folder; the path may not leave the folder.</summary>
    public static JsonDocument Read(AssetRegistry registry, string relativePath, out DataFile file)
    {
        // Assigned first because the size and syntax checks below report under this name;
        // "anim\hero.json" becomes "scenes/anim/hero.json".
        file = new DataFile("scenes/" + relativePath.Replace('\\', '/'));
        var full = registry.FullPath(relativePath);
        if (!System.IO.File.Exists(full)) throw new AssetLoadException($"no file \"{relativePath}\" in the scene folder");
        var bytes = ContentFile.ReadBounded(full, file.File, MaxFileBytes);
        return ContentFile.Parse(bytes, file.File, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 });
    }

    public JsonDocument Parse(string text)
    {
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            throw new SceneLoadException(File, null, null, null, "invalid JSON: " + ContentFile.JsonProblem(e.Message), (e.LineNumber ?? 0) + 1);
        }
    }

    /// <summary>
    /// An empty path means the root: Join("", "meta") gives "meta", Join("meta.size", "w") gives
    /// "meta.size.w".
    /// </summary>
    public static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;
    public static string Index(string path, int i) => path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";

    public JsonElement Object(JsonElement e, string path)
    {
        // The root has no field to name, so its empty path is passed on as null.
        if (e.ValueKind != JsonValueKind.Object) throw Fail(path.Length == 0 ? null : path, "expected an object, found " + Show(e));
        return e;
    }

    /// <summary>Rejects keys outside <paramref name="allowed"/> (typos must not pass silently).</summary>
    public void OnlyKeys(JsonElement obj, string path, params string[] allowed)
    {
        // JsonDocument keeps repeated keys and a lookup returns the last one, so without this set
        // an earlier value would be dropped silently.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            if (System.Array.IndexOf(allowed, p.Name) < 0)
                throw Fail(Join(path, p.Name), "unknown key (expected one of " + string.Join(", ", allowed) + ")");
            if (!seen.Add(p.Name)) throw Fail(Join(path, p.Name), "given twice");
        }
    }

    /// <summary>
    /// The element must already be known to be an object, since TryGetProperty throws
    /// InvalidOperationException on other kinds; call Object first.
    /// </summary>
    public bool Has(JsonElement obj, string key) => obj.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null;

    public JsonElement Required(JsonElement obj, string path, string key)
    {
        if (!obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) throw Fail(Join(path, key), "missing");
        return v;
    }

    public string String(JsonElement obj, string path, string key)
    {
        var v = Required(obj, path, key);
        if (v.ValueKind != JsonValueKind.String || v.GetString()!.Length == 0) throw Fail(Join(path, key), "expected a non-empty string, found " + Show(v));
        return v.GetString()!;
    }

    /// <summary>
    /// Only an absent or null key gives null; an empty string still fails in String.
    /// </summary>
    public string? OptionalString(JsonElement obj, string path, string key) => Has(obj, key) ? String(obj, path, key) : null;

    public double Number(JsonElement v, string field)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Fail(field, "expected a number, found " + Show(v));
        double d = v.GetDouble();
        // A literal too large for a double, such as 1e999, can parse as infinity.
        if (!double.IsFinite(d)) throw Fail(field, "expected a finite number");
        return d;
    }

    /// <summary>
    /// The fallback covers only an absent or null key; a value of the wrong kind still fails.
    /// </summary>
    public double Number(JsonElement obj, string path, string key, double fallback) =>
        Has(obj, key) ? Number(obj.GetProperty(key), Join(path, key)) : fallback;

    public int Int(JsonElement v, string field)
    {
        // The kind is tested first because TryGetInt32 throws on non-numbers. It returns false for
        // 1.5, for 3.0 and for values beyond 32 bits, such as 3000000000.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw Fail(field, "expected a whole number, found " + Show(v));
        return i;
    }

    public bool Bool(JsonElement obj, string path, string key, bool fallback)
    {
        if (!Has(obj, key)) return fallback;
        var v = obj.GetProperty(key);
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(Join(path, key), "expected true or false, found " + Show(v));
        return v.GetBoolean();
    }

    public JsonElement Array(JsonElement obj, string path, string key)
    {
        var v = Required(obj, path, key);
        if (v.ValueKind != JsonValueKind.Array) throw Fail(Join(path, key), "expected an array, found " + Show(v));
        return v;
    }

    /// <summary>
    /// Containers are named by kind alone, which keeps a large one out of the error message.
    /// </summary>
    public static string Show(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => "\"" + v.GetString() + "\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        _ => Excerpt.Of(v),
    };
}
