using System.Text.Json;
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Rendering;

namespace Lanternvale.Platform.Scenes;

/// <summary>
/// Reads a scene's files on a worker ahead of its load and loads the sounds, atlases and animation
/// controllers they name, so binding the scene on the main thread finds them decoded. It only looks: any
/// problem is left for the load itself to report, in its words and at its place.
/// </summary>
internal static class AssetScout
{
    // Files a look may read, so a scene of many templates (or a template that names itself) stays bounded.
    private const int MaxFiles = 256;
    private const long MaxFileBytes = 8L * 1024 * 1024;

    public static Task Start(SceneLoader loader, AssetRegistry assets, string scenesFolder, string sceneFile, Func<IEnumerable<string>>? moreTemplates = null) =>
        // A thread of its own: on the pool it would queue ahead of the map reader the load waits for.
        Task.Factory.StartNew(() =>
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var queue = new Queue<string>();
            Look(assets, sceneFile, seen, queue);
            if (moreTemplates != null) foreach (var t in moreTemplates()) queue.Enqueue(t);
            while (queue.Count > 0 && seen.Count < MaxFiles)
            {
                var name = queue.Dequeue();
                if (name.Length is 0 or > 128 || name.Contains("..") || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '/')) continue;
                var full = Path.Combine(scenesFolder, SceneLoader.TemplateFolder, name + ".json");
                // The loader takes the parse over when it meets the template, instead of parsing it then.
                if (!loader.HasTemplateDoc(name)) loader.OfferTemplateDoc(name, full);
                Look(assets, full, seen, queue);
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static void Look(AssetRegistry assets, string fullPath, HashSet<string> seen, Queue<string> templates)
    {
        if (!seen.Add(fullPath)) return;
        try
        {
            var info = new FileInfo(fullPath);
            if (!info.Exists || info.Length > MaxFileBytes) return;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(fullPath), new JsonDocumentOptions { MaxDepth = 256 });
            Walk(assets, doc.RootElement, null, templates);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException) { }
    }

    private static void Walk(AssetRegistry assets, JsonElement e, string? componentType, Queue<string> templates)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                string? type = e.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : componentType;
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name == "template" && p.Value.ValueKind == JsonValueKind.String) templates.Enqueue(p.Value.GetString()!);
                    else if (p.Name == "clip" && type == nameof(AudioSource) && p.Value.ValueKind == JsonValueKind.String) assets.Prefetch<AudioClip>(p.Value.GetString()!);
                    else Walk(assets, p.Value, type, templates);
                }
                break;
            case JsonValueKind.Array:
                foreach (var x in e.EnumerateArray()) Walk(assets, x, componentType, templates);
                break;
            case JsonValueKind.String:
                Fetch(assets, e.GetString()!);
                break;
        }
    }

    private static void Fetch(AssetRegistry assets, string s)
    {
        if (s.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || s.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)) assets.Prefetch<AudioClip>(s);
        else if (s.EndsWith(".controller.json", StringComparison.Ordinal)) assets.Prefetch<AnimatorController>(s);
        else if (s.StartsWith("art/", StringComparison.Ordinal))
        {
            int hash = s.IndexOf('#');
            var file = hash < 0 ? s : s[..hash];
            if (file.EndsWith(".json", StringComparison.Ordinal)) assets.Prefetch<SpriteSheet>(file);
        }
    }
}
