using System.Text.Json;
using Lanternvale.Platform.Scenes;

namespace Lanternvale.Game;

/// <summary>
/// What the menu shows of a level before loading it: the name and tip its map's <c>Level</c> object
/// holds. Reads the scene file and its first map as plain JSON, bounded, inside the scene folder; a level
/// that cannot be read simply has no name here (the button keeps its own).
/// </summary>
public static class LevelCatalog
{
    public sealed record Entry(int Number, string Title, string Tip);

    private const long MaxFileBytes = 32L << 20;
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 64 };

    /// <summary>The level settings of scene <paramref name="sceneName"/>, or null when they cannot be read.</summary>
    public static Entry? Read(AssetRegistry assets, string sceneName)
    {
        try
        {
            using var scene = Parse(assets, sceneName + ".json");
            if (scene == null || scene.RootElement.ValueKind != JsonValueKind.Object || !scene.RootElement.TryGetProperty("map", out var map)) return null;
            if (map.ValueKind == JsonValueKind.Array) map = map.GetArrayLength() > 0 ? map[0] : default;
            if (map.ValueKind != JsonValueKind.String) return null;
            using var doc = Parse(assets, map.GetString()!);
            return doc == null ? null : FromMap(doc.RootElement);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or AssetLoadException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    private static JsonDocument? Parse(AssetRegistry assets, string relativePath)
    {
        var path = assets.FullPath(relativePath);
        var info = new FileInfo(path);
        if (!info.Exists || info.Length > MaxFileBytes) return null;
        return JsonDocument.Parse(File.ReadAllBytes(path), Options);
    }

    private static Entry? FromMap(JsonElement map)
    {
        if (map.ValueKind != JsonValueKind.Object || !map.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array) return null;
        foreach (var layer in layers.EnumerateArray())
        {
            if (layer.ValueKind != JsonValueKind.Object || !layer.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array) continue;
            foreach (var o in objects.EnumerateArray())
            {
                if (o.ValueKind != JsonValueKind.Object || ClassOf(o) != "Level") continue;
                return new Entry(Number(o, "LevelInfo.number"), Property(o, "LevelInfo.title"), Property(o, "LevelInfo.tip"));
            }
        }
        return null;
    }

    // Tiled 1.8 writes an object's class as "type", later versions as "class".
    private static string ClassOf(JsonElement o)
    {
        foreach (var key in new[] { "class", "type" })
            if (o.TryGetProperty(key, out var c) && c.ValueKind == JsonValueKind.String && c.GetString() is { Length: > 0 } s) return s;
        return "";
    }

    private static int Number(JsonElement o, string name)
    {
        if (!o.TryGetProperty("properties", out var props) || props.ValueKind != JsonValueKind.Array) return 0;
        foreach (var p in props.EnumerateArray())
            if (p.ValueKind == JsonValueKind.Object && p.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() == name
                && p.TryGetProperty("value", out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i))
                return i;
        return 0;
    }

    private static string Property(JsonElement o, string name)
    {
        if (!o.TryGetProperty("properties", out var props) || props.ValueKind != JsonValueKind.Array) return "";
        foreach (var p in props.EnumerateArray())
            if (p.ValueKind == JsonValueKind.Object && p.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() == name
                && p.TryGetProperty("value", out var v) && v.ValueKind == JsonValueKind.String)
                return v.GetString()!;
        return "";
    }
}
