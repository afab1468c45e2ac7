/*
 * Scans the game's scene and template JSON for layers or layer masks written as numbers. The test
 * parses each file and hands its objects to Check, which walks down the children and passes
 * component fields and overrides to CheckFields. Findings gather in one shared list, so a single
 * failure shows all offenders with their file and object path.
 */
using System.Reflection;
using System.Text.Json;
using Lanternvale.Platform.Core;
using Xunit;

namespace Lanternvale.Tests.Scenes;

/// <summary>The shipped data names layers and layer masks, so a reordered layer table cannot silently change them.</summary>
public class LayerNameTests
{
    [Fact]
    public void Every_scene_and_template_writes_layers_and_masks_by_name()
    {
        // The engine is needed for its type table, which turns a component name into the class
        // whose fields are inspected.
        using var e = TestEngine.Create();
        var root = TestEngine.GameScenes;
        // Scenes are taken from the top folder only, templates from their folder at any depth.
        var files = Directory.GetFiles(root, "*.json").Concat(Directory.GetFiles(Path.Combine(root, "templates"), "*.json", SearchOption.AllDirectories));
        var numbers = new List<string>();
        foreach (var file in files)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var rel = Path.GetRelativePath(root, file);
            // A file with an "objects" list holds several root objects; without one, the root
            // element is itself the object to check.
            if (doc.RootElement.TryGetProperty("objects", out var objects))
                foreach (var o in objects.EnumerateArray()) Check(e, o, rel, numbers);
            else Check(e, doc.RootElement, rel, numbers);
        }
        Assert.Empty(numbers);
    }

    /// <summary>
    /// Recurses through the children. The path in where is a string extended locally, so siblings
    /// do not see each other's names.
    /// </summary>
    private static void Check(Engine e, JsonElement node, string where, List<string> numbers)
    {
        if (node.ValueKind != JsonValueKind.Object) return;
        var name = node.TryGetProperty("name", out var n) ? n.GetString() : "?";
        where += "/" + name;
        if (node.TryGetProperty("layer", out var layer) && layer.ValueKind == JsonValueKind.Number) numbers.Add(where + ": layer");
        if (node.TryGetProperty("components", out var comps))
            foreach (var c in comps.EnumerateArray())
                if (c.TryGetProperty("type", out var t) && c.TryGetProperty("fields", out var fields)) CheckFields(e, t.GetString()!, fields, where, numbers);
        // An override key may carry a child path, as in "Lid:Sample". The text after the last
        // colon is the component; with no colon LastIndexOf gives -1, and the slice starts at 0
        // and keeps the whole key.
        if (node.TryGetProperty("overrides", out var overrides))
            foreach (var o in overrides.EnumerateObject()) CheckFields(e, o.Name[(o.Name.LastIndexOf(':') + 1)..], o.Value, where, numbers);
        if (node.TryGetProperty("children", out var children))
            foreach (var ch in children.EnumerateArray()) Check(e, ch, where, numbers);
    }

    private static void CheckFields(Engine e, string component, JsonElement fields, string where, List<string> numbers)
    {
        // The JSON alone cannot tell a mask from an ordinary number, so the field's declared type
        // decides. Component names the engine does not know are passed over.
        var type = e.Types.Find(component);
        if (type == null || fields.ValueKind != JsonValueKind.Object) return;
        foreach (var f in fields.EnumerateObject())
            if (type.GetField(f.Name, BindingFlags.Instance | BindingFlags.Public)?.FieldType == typeof(LayerMask) && f.Value.ValueKind == JsonValueKind.Number)
                numbers.Add($"{where}: {component}.{f.Name}");
    }
}
