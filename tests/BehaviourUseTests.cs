using System.Text.Json;
using Lanternvale.Platform.Core;
using Xunit;

namespace Lanternvale.Tests;

/// <summary>Every behaviour the game has is used by some scene, template or map, so none is built and forgotten.</summary>
public class BehaviourUseTests
{
    // Behaviours that wait for a level or menu still to be made, each with what it waits for.
    private static readonly Dictionary<string, string> Waiting = new(StringComparer.Ordinal);

    private static HashSet<string> UsedTypes()
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        void Walk(JsonElement e)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    if (e.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
                        foreach (var c in comps.EnumerateArray())
                            if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String)
                                used.Add(t.GetString()!);
                    foreach (var p in e.EnumerateObject()) Walk(p.Value);
                    break;
                case JsonValueKind.Array:
                    foreach (var x in e.EnumerateArray()) Walk(x);
                    break;
            }
        }
        var root = TestEngine.GameScenes;
        foreach (var file in Directory.GetFiles(root, "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            Walk(doc.RootElement);
        }
        return used;
    }

    private static IEnumerable<string> Ancestors(Type t)
    {
        for (var x = t; x != null && x != typeof(Behaviour); x = x.BaseType) yield return x.Name;
    }

    private static IEnumerable<string> GameBehaviours() =>
        Program.GameAssembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && typeof(Behaviour).IsAssignableFrom(t))
            .Select(t => t.Name);

    [Fact]
    public void Every_behaviour_is_used_by_the_content_or_waits_for_a_named_level()
    {
        var named = UsedTypes();
        // A base class is used through the classes built on it (the creatures on Enemy).
        var used = new HashSet<string>(Program.GameAssembly.GetTypes()
            .Where(t => named.Contains(t.Name))
            .SelectMany(t => Ancestors(t)), StringComparer.Ordinal);
        var unused = GameBehaviours().Where(n => !used.Contains(n) && !Waiting.ContainsKey(n)).OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.True(unused.Count == 0, "Behaviours no scene, template or map uses: " + string.Join(", ", unused));
        // A behaviour that found its place leaves the waiting list.
        var placed = Waiting.Keys.Where(used.Contains).OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.True(placed.Count == 0, "Used now, so no longer waiting: " + string.Join(", ", placed));
        var gone = Waiting.Keys.Except(GameBehaviours()).ToList();
        Assert.True(gone.Count == 0, "Waiting for no behaviour the game has: " + string.Join(", ", gone));
    }
}
