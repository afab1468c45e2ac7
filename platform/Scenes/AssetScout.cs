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
        // On the pool, which the scene manager starts with the window: a thread of its own would make the
        // frame that starts a load wait for the system to run that thread.
        Task.Run(() =>
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var queue = new Queue<string>();
            // Every template is parsed before any asset is decoded: the build needs the templates first,
            // binding needs the assets only later.
            var wanted = new List<string>();
            Look(sceneFile, seen, queue, wanted);
            if (moreTemplates != null) foreach (var t in moreTemplates()) queue.Enqueue(t);
            while (queue.Count > 0 && seen.Count < MaxFiles)
            {
                var name = queue.Dequeue();
                if (!SceneLoader.IsValidTemplateName(name)) continue;
                string full;
                try { full = AssetRegistry.ResolveInside(Path.GetFullPath(scenesFolder), SceneLoader.TemplateFolder + "/" + name + ".json"); }
                catch (AssetLoadException) { continue; }
                // The loader takes the parse over when it meets the template, instead of parsing it then.
                if (!loader.HasTemplateDoc(name)) loader.OfferTemplateDoc(name, full);
                Look(full, seen, queue, wanted);
            }
            foreach (var s in wanted) Fetch(assets, s);
        });

    // Asset paths are gathered (clips of audio sources marked with a leading '\0'), templates queued.
    private static void Look(string fullPath, HashSet<string> seen, Queue<string> templates, List<string> wanted)
    {
        if (!seen.Add(fullPath)) return;
        try
        {
            if (!File.Exists(fullPath)) return;
            // The same careful read as the load's: a FIFO or a link to a device must not stall or swamp the worker.
            var bytes = ContentFile.ReadBounded(fullPath, fullPath, MaxFileBytes);
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 256 });
            Walk(doc.RootElement, null, templates, wanted);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or SceneLoadException or InvalidOperationException) { }
    }

    private static void Walk(JsonElement e, string? componentType, Queue<string> templates, List<string> wanted)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                string? type = e.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : componentType;
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name == "template" && p.Value.ValueKind == JsonValueKind.String) templates.Enqueue(p.Value.GetString()!);
                    else if (p.Name == "clip" && type == nameof(AudioSource) && p.Value.ValueKind == JsonValueKind.String) wanted.Add(ClipMark + p.Value.GetString()!);
                    else Walk(p.Value, type, templates, wanted);
                }
                break;
            case JsonValueKind.Array:
                foreach (var x in e.EnumerateArray()) Walk(x, componentType, templates, wanted);
                break;
            case JsonValueKind.String:
                var s = e.GetString()!;
                if (IsAssetPath(s)) wanted.Add(s);
                break;
        }
    }

    private const char ClipMark = '\0';

    private static bool IsAssetPath(string s) =>
        s.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || s.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)
        || s.EndsWith(".controller.json", StringComparison.Ordinal) || s.StartsWith("art/", StringComparison.Ordinal);

    private static void Fetch(AssetRegistry assets, string s)
    {
        if (s.Length > 0 && s[0] == ClipMark) assets.Prefetch<AudioClip>(s[1..]);
        else if (s.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || s.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)) assets.Prefetch<AudioClip>(s);
        else if (s.EndsWith(".controller.json", StringComparison.Ordinal)) assets.Prefetch<AnimatorController>(s);
        else if (s.StartsWith("art/", StringComparison.Ordinal))
        {
            int hash = s.IndexOf('#');
            var file = hash < 0 ? s : s[..hash];
            if (file.EndsWith(".json", StringComparison.Ordinal)) assets.Prefetch<SpriteSheet>(file);
        }
    }
}
