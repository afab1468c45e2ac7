using System.Text.Json;
using Xunit;

namespace Lanternvale.Tests.Tools;

/// <summary>
/// The Tiled project in scenes/ is what the tool makes from today's templates and code, byte for byte, and
/// it describes the templates as a designer needs them: each one a class, its fields typed, with defaults.
/// </summary>
public class TiledProjectTests
{
    private static string RepoScenes() => Path.Combine(Lanternvale.Tests.Levels.LevelKit.RepoRoot(), "scenes");

    [Fact]
    public void The_project_and_its_object_types_regenerate_byte_identical()
    {
        foreach (var (name, text) in Lanternvale.TiledProject.Program.Build(RepoScenes()))
        {
            var path = Path.Combine(RepoScenes(), name);
            Assert.True(File.Exists(path), $"scenes/{name} is missing: dotnet run --project tools/TiledProject");
            Assert.True(File.ReadAllText(path) == text, $"scenes/{name} is not what the templates make today: dotnet run --project tools/TiledProject");
        }
    }

    [Fact]
    public void Every_template_is_a_class_with_its_fields_typed_and_the_templates_values_as_defaults()
    {
        var types = Lanternvale.TiledProject.Program.Build(RepoScenes()).Single(f => f.name.EndsWith("objecttypes.json")).text;
        using var doc = JsonDocument.Parse(types);
        var byName = doc.RootElement.EnumerateArray().ToDictionary(t => t.GetProperty("name").GetString()!);
        foreach (var file in Directory.GetFiles(Path.Combine(RepoScenes(), "templates"), "*.json"))
            Assert.True(byName.ContainsKey(Path.GetFileNameWithoutExtension(file)), Path.GetFileName(file));
        (string type, string value, string? enumType) Prop(string cls, string name)
        {
            var p = byName[cls].GetProperty("properties").EnumerateArray().Single(p => p.GetProperty("name").GetString() == name);
            var v = p.GetProperty("value");
            return (p.GetProperty("type").GetString()!, v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText(),
                p.TryGetProperty("propertytype", out var e) ? e.GetString() : null);
        }
        Assert.Equal(("int", "40", null), Prop("Chest", "Chest.coins"));                       // a number, the template's value
        Assert.Equal(("string", "[1.2, 0.9]", null), Prop("Chest", "BoxCollider.size"));       // a vector as the JSON the reader takes
        Assert.Equal(("bool", "true", null), Prop("EndZone", "BoxCollider.isTrigger"));
        Assert.Equal(("string", "MissHouse", "Tag"), Prop("EndZone", "tag"));                  // tags and layers are enums
        Assert.Equal(("string", "Trigger", "Layer"), Prop("EndZone", "layer"));
        Assert.Equal(("int", "0", null), Prop("Level", "LevelInfo.number"));
        Assert.Equal(("string", "/Quests/Main", null), Prop("QuestArea", "QuestActiveColliderScript.quest")); // a rig the template names stays a name
        Assert.Equal("object", Prop("Chest", "Chest.player3").type);                            // a reference without a default is picked on the map
        Assert.Equal("color", Prop("Chest", "SpriteRenderer.color").type);
        // A base template's fields reach the templates made from it, with their own values on top.
        Assert.Equal(("bool", "true", null), Prop("GuardShield", "OldMan.shield"));
    }
}

/// <summary>
/// Every map agrees with the project: each class is a template, each property one of its fields with the
/// type the project gives it, so what Tiled shows is what the game reads.
/// </summary>
public class MapsMatchProjectTests
{
    [Fact]
    public void Every_placed_object_uses_its_classs_fields_with_their_types()
    {
        var scenes = Path.Combine(Lanternvale.Tests.Levels.LevelKit.RepoRoot(), "scenes");
        using var types = JsonDocument.Parse(File.ReadAllText(Path.Combine(scenes, "tiled", "objecttypes.json")));
        var declared = types.RootElement.EnumerateArray().ToDictionary(
            t => t.GetProperty("name").GetString()!,
            t => t.GetProperty("properties").EnumerateArray().ToDictionary(p => p.GetProperty("name").GetString()!, p => p.GetProperty("type").GetString()!));
        var wrong = new List<string>();
        int checkedProps = 0;
        foreach (var file in Directory.GetFiles(Path.Combine(scenes, "levels"), "*.tmj"))
        {
            using var map = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var layer in map.RootElement.GetProperty("layers").EnumerateArray())
            {
                if (!layer.TryGetProperty("objects", out var objects)) continue;
                foreach (var o in objects.EnumerateArray())
                {
                    var cls = o.GetProperty("type").GetString()!;
                    if (cls.Length == 0) continue;
                    var where = $"{Path.GetFileName(file)}, object {o.GetProperty("id")} \"{o.GetProperty("name").GetString()}\"";
                    if (!declared.TryGetValue(cls, out var fields)) { wrong.Add($"{where}: class {cls} is not in the project"); continue; }
                    if (!o.TryGetProperty("properties", out var props)) continue;
                    foreach (var p in props.EnumerateArray())
                    {
                        var name = p.GetProperty("name").GetString()!;
                        var type = p.GetProperty("type").GetString()!;
                        if (name is "scale" or "active" || name.Contains(':')) continue;
                        checkedProps++;
                        if (!fields.TryGetValue(name, out var want)) wrong.Add($"{where}: {name} is no field of {cls}");
                        // A reference may name an object of the level's rigs (a string) where the project offers a pick.
                        else if (want != type && !(want == "object" && type == "string") && !(want == "float" && type == "int"))
                            wrong.Add($"{where}: {name} is a {type}, the project says {want}");
                    }
                }
            }
        }
        Assert.True(checkedProps > 100, $"only {checkedProps} properties checked");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
