/*
 * Turns an ordered list of layer names into the indexes that decide draw order. Load reads the
 * names from JSON and passes them to the constructor, which checks them. Renderers then look up
 * their layer with IndexOf, and the index becomes the top part of their sort key. The table
 * doesn't change once built, so an index stays valid for its lifetime.
 */
using System.Text.Json;
using Lanternvale.Platform.Scenes;

namespace Lanternvale.Platform.Rendering;

/// <summary>
/// The drawing's sorting layers, back to front, from "data/sorting_layers.json" in the scene folder:
/// {"sortingLayers": ["Background", "Default", ...]}. A missing file gives just "Default".
/// </summary>
public sealed class SortingLayers
{
    public const string FileName = "data/sorting_layers.json";
    public const string DefaultLayer = "Default";
    private readonly string[] _names;

    public SortingLayers(IReadOnlyList<string> names)
    {
        // With 64 names the highest index is 63, which fits the seven bits SortForDrawing keeps
        // for the layer.
        if (names.Count == 0 || names.Count > 64) throw new ArgumentException("between 1 and 64 sorting layers");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var n in names)
            if (string.IsNullOrEmpty(n) || !seen.Add(n)) throw new ArgumentException($"sorting layer name \"{n}\" is empty or given twice");
        if (!seen.Contains(DefaultLayer)) throw new ArgumentException("the sorting layers must include \"Default\"");
        // Copied, so later changes to the caller's list can't shift indexes that renderers hold.
        _names = names.ToArray();
    }

    public IReadOnlyList<string> Names => _names;

    /// <summary>Index of a layer (0 is drawn first), or -1 for an unknown name.</summary>
    public int IndexOf(string name)
    {
        // Case-sensitive, like the duplicate check: "default" doesn't find "Default".
        for (int i = 0; i < _names.Length; i++) if (_names[i] == name) return i;
        // Renderer's sortingLayer setter throws on -1, while its OnEnable falls back to index 0,
        // the backmost layer.
        return -1;
    }

    /// <summary>Reads the table; a broken file is an error naming it.</summary>
    public static SortingLayers Load(string scenesFolder)
    {
        var path = Path.Combine(scenesFolder, FileName);
        if (!File.Exists(path)) return new SortingLayers(new[] { DefaultLayer });
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("sortingLayers", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new SceneLoadException("scenes/" + FileName, null, null, "sortingLayers", "expected {\"sortingLayers\": [names]}");
            var names = new List<string>();
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.String) throw new SceneLoadException("scenes/" + FileName, null, null, "sortingLayers", "every layer is a name");
                names.Add(e.GetString()!);
            }
            return new SortingLayers(names);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or IOException)
        {
            // Also reached when the constructor rejects the names: an empty array parses, then
            // fails its count check here.
            throw new SceneLoadException("scenes/" + FileName, null, null, "sortingLayers", e.Message);
        }
    }
}
