using System.Text.Json;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Scenes;

/// <summary>The 32 layer names of the game, from "data/layers.json" in the scene folder.</summary>
public sealed class LayerTable
{
    public const string FileName = "data/layers.json";
    private readonly string[] _names = new string[32];

    public LayerTable(IReadOnlyList<string> names)
    {
        if (names.Count > 32) throw new ArgumentException("at most 32 layers");
        for (int i = 0; i < names.Count; i++) _names[i] = names[i];
        _names[0] ??= "Default";
    }

    /// <summary>Reads the table; a missing file gives just "Default"; a broken one is an error naming the file.</summary>
    public static LayerTable Load(string scenesFolder)
    {
        var path = Path.Combine(scenesFolder, FileName);
        if (!File.Exists(path)) return new LayerTable(new[] { "Default" });
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var names = new List<string>();
            foreach (var e in doc.RootElement.GetProperty("layers").EnumerateArray()) names.Add(e.GetString() ?? "");
            return new LayerTable(names);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            throw new SceneLoadException("scenes/" + FileName, null, null, "layers", e.Message);
        }
    }

    /// <summary>Index of a layer name, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        return -1;
    }

    public string? NameOf(int index) => index is >= 0 and < 32 ? _names[index] : null;

    /// <summary>A mask of the named layers; unknown names are an error.</summary>
    public LayerMask Mask(params string[] names)
    {
        int bits = 0;
        foreach (var n in names)
        {
            int i = IndexOf(n);
            if (i < 0) throw new ArgumentException($"unknown layer \"{n}\"");
            bits |= 1 << i;
        }
        return new LayerMask(bits);
    }
}
