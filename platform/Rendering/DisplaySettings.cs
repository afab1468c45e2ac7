using System.Text.Json;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Rendering;

/// <summary>
/// The player's display choice, kept beside the saves as "display.json" ({"fullscreen": true}). The file
/// is outside input: it is read with a size limit and anything unexpected is ignored.
/// </summary>
internal static class DisplaySettings
{
    public const string FileName = "display.json";
    private const int MaxBytes = 4096;

    public static bool? ReadFullscreen(Engine engine)
    {
        var path = Path.Combine(engine.Storage.PersistentDataPath, FileName);
        try
        {
            if (!File.Exists(path)) return null;
            // Regular files only: a FIFO in its place must not hang the start.
            var bytes = engine.Storage.ReadBounded(path, MaxBytes, followLink: false);
            if (bytes == null) { engine.Log.Info($"{FileName} is too large; using the default display"); return null; }
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("fullscreen", out var f) &&
                f.ValueKind is JsonValueKind.True or JsonValueKind.False)
                return f.GetBoolean();
            engine.Log.Info($"{FileName} has no \"fullscreen\" choice; using the default display");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not proof of damage either: the choice is not written over it this run.
            engine.Storage.LeaveAlone(path);
            engine.Log.Info($"{FileName} cannot be read ({e.Message}); using the default display");
        }
        catch (JsonException e)
        {
            engine.Log.Info($"{FileName} cannot be read ({e.Message}); using the default display");
        }
        return null;
    }

    public static void WriteFullscreen(Engine engine, bool fullscreen)
    {
        var path = Path.Combine(engine.Storage.PersistentDataPath, FileName);
        try
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(fullscreen ? "{\"fullscreen\": true}\n" : "{\"fullscreen\": false}\n");
            engine.Storage.WriteAtomically(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Info($"The display choice cannot be saved: {e.Message}");
        }
    }
}
