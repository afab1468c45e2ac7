using System.Text;
using System.Text.Json;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Storage;

namespace Lanternvale.Game;

/// <summary>How fast talks type themselves.</summary>
public enum TypingSpeed { Slow = 0, Normal = 1, Fast = 2, Instant = 3 }

/// <summary>The size of talks, quest lines and letters.</summary>
public enum TextSize { Normal = 0, Large = 1 }

/// <summary>How hit flashes and other sudden changes of the picture are shown.</summary>
public enum FlashMode { Full = 0, Reduced = 1, Off = 2 }

/// <summary>
/// The player's accessibility choices, kept in their own small file of the data folder beside the
/// bindings (never in the save records):
/// <code>{"version": 1, "flashing": "Reduced", "shake": 50, "speed": 80}</code>
/// Read strictly: unknown keys, wrong types or values out of range make the file broken; a broken file is
/// set aside (".corrupt") and the defaults are used, saying so in the log.
/// </summary>
public sealed class AccessibilitySettings
{
    public const string FileName = "/Accessibility.json";
    private const int MaxFileBytes = 4 * 1024;
    /// <summary>Game speeds offered, in percent.</summary>
    public static readonly int[] Speeds = { 100, 90, 80, 70, 60, 50 };

    public FlashMode Flashing { get; set; } = FlashMode.Full;
    /// <summary>Screen shake, 0 to 100 percent.</summary>
    public int Shake { get; set; } = 100;
    /// <summary>Game speed in percent, one of <see cref="Speeds"/>.</summary>
    public int Speed { get; set; } = 100;
    /// <summary>The picture keeps its colour at low health (the HUD's number and bar still say it).</summary>
    public bool KeepColour { get; set; }
    /// <summary>The hero cannot die (health stops at 1) and food and potions do not run out.</summary>
    public bool Assist { get; set; }
    /// <summary>The shield (a held action) is toggled by a press instead of held.</summary>
    public bool ToggleHolds { get; set; }
    /// <summary>A level pauses when the window loses the focus (on by default).</summary>
    public bool PauseInBackground { get; set; } = true;
    /// <summary>The sound is muted while the window is in the background.</summary>
    public bool MuteInBackground { get; set; }
    /// <summary>How fast talks type themselves.</summary>
    public TypingSpeed Typing { get; set; } = TypingSpeed.Normal;
    /// <summary>The time of a typed letter against normal; 0 for instant.</summary>
    public float TypingFactor => Typing switch { TypingSpeed.Slow => 2f, TypingSpeed.Fast => 0.5f, TypingSpeed.Instant => 0f, _ => 1f };
    /// <summary>The size of talks, quest lines and letters.</summary>
    public TextSize TextSize { get; set; } = TextSize.Normal;
    /// <summary>How much larger large text is drawn (always at least one whole font pixel larger).</summary>
    public const float LargeTextFactor = 4f / 3f;
    public float TextFactor => TextSize == TextSize.Large ? LargeTextFactor : 1f;
    /// <summary>Captions for the sounds that warn, at the screen's edge on the sound's side.</summary>
    public bool Captions { get; set; }
    /// <summary>The levels (1 to 8) finished with the assist on; the level select marks them.</summary>
    public SortedSet<int> AssistLevels { get; } = new();
    public const int LastLevel = 8;

    public float ShakeFactor => Math.Clamp(Shake, 0, 100) / 100f;
    public float SpeedFactor => Math.Clamp(Speed, 50, 100) / 100f;

    public static string PathIn(Engine engine) => engine.Storage.PersistentDataPath + FileName;

    public string ToJson() =>
        "{\"version\": 1, \"flashing\": \"" + Flashing + "\", \"shake\": " + Shake + ", \"speed\": " + Speed +
        ", \"keepColour\": " + B(KeepColour) + ", \"assist\": " + B(Assist) + ", \"toggleHolds\": " + B(ToggleHolds) +
        ", \"pauseInBackground\": " + B(PauseInBackground) + ", \"muteInBackground\": " + B(MuteInBackground) + ", \"captions\": " + B(Captions) + ", \"typing\": \"" + Typing + "\"" +
        ", \"textSize\": \"" + TextSize + "\"" +
        ", \"assistLevels\": [" + string.Join(", ", AssistLevels) + "]}\n";

    private static string B(bool b) => b ? "true" : "false";

    /// <summary>The settings of the file; a missing file gives the defaults, a broken one is set aside and logged.</summary>
    public static AccessibilitySettings Load(PersistentStorage storage, string path, Log log)
    {
        if (!storage.FileExists(path)) return new AccessibilitySettings();
        string? problem;
        AccessibilitySettings? result = null;
        try
        {
            var bytes = storage.ReadBounded(path, MaxFileBytes);
            if (bytes == null) problem = "the file is larger than 4 KB";
            else result = Parse(Encoding.UTF8.GetString(bytes), out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            storage.LeaveAlone(path);
            log.Error($"Accessibility file {path} cannot be read ({e.Message}); the defaults are used");
            return new AccessibilitySettings();
        }
        if (result != null) return result;
        string? aside = null;
        try { aside = storage.SetAside(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        log.Error($"Accessibility file {path} is broken ({problem}); kept as {aside ?? "it was"}, the defaults are used");
        return new AccessibilitySettings();
    }

    public static AccessibilitySettings Load(Engine engine) => Load(engine.Storage, PathIn(engine), engine.Log);

    public bool Save(Engine engine)
    {
        try
        {
            engine.Storage.WriteAtomically(PathIn(engine), Encoding.UTF8.GetBytes(ToJson()));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"Accessibility settings could not be saved to {PathIn(engine)}: {e.Message}");
            return false;
        }
    }

    /// <summary>Reads the settings JSON strictly; null with the problem when it is not such a file.</summary>
    public static AccessibilitySettings? Parse(string json, out string? problem)
    {
        problem = null;
        var s = new AccessibilitySettings();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 4 }); }
        catch (JsonException e) { problem = "invalid JSON at line " + ((e.LineNumber ?? 0) + 1); return null; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "expected an object"; return null; }
            bool sawVersion = false;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "version":
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v) || v != 1) { problem = "unknown version"; return null; }
                        sawVersion = true;
                        break;
                    case "flashing":
                        if (p.Value.ValueKind != JsonValueKind.String || Array.IndexOf(Enum.GetNames<FlashMode>(), p.Value.GetString()) < 0 || !Enum.TryParse<FlashMode>(p.Value.GetString(), out var f))
                        { problem = "flashing must be Full, Reduced or Off"; return null; }
                        s.Flashing = f;
                        break;
                    case "shake":
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int sh) || sh < 0 || sh > 100) { problem = "shake must be 0 to 100"; return null; }
                        s.Shake = sh;
                        break;
                    case "speed":
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int sp) || Array.IndexOf(Speeds, sp) < 0) { problem = "speed must be one of 100, 90, 80, 70, 60, 50"; return null; }
                        s.Speed = sp;
                        break;
                    case "keepColour":
                    case "assist":
                    case "toggleHolds":
                    case "pauseInBackground":
                    case "muteInBackground":
                    case "captions":
                        if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { problem = p.Name + " must be true or false"; return null; }
                        bool on = p.Value.GetBoolean();
                        switch (p.Name)
                        {
                            case "keepColour": s.KeepColour = on; break;
                            case "assist": s.Assist = on; break;
                            case "toggleHolds": s.ToggleHolds = on; break;
                            case "pauseInBackground": s.PauseInBackground = on; break;
                            case "captions": s.Captions = on; break;
                            default: s.MuteInBackground = on; break;
                        }
                        break;
                    case "typing":
                        if (p.Value.ValueKind != JsonValueKind.String || Array.IndexOf(Enum.GetNames<TypingSpeed>(), p.Value.GetString()) < 0 || !Enum.TryParse<TypingSpeed>(p.Value.GetString(), out var ty))
                        { problem = "typing must be Slow, Normal, Fast or Instant"; return null; }
                        s.Typing = ty;
                        break;
                    case "textSize":
                        if (p.Value.ValueKind != JsonValueKind.String || Array.IndexOf(Enum.GetNames<TextSize>(), p.Value.GetString()) < 0 || !Enum.TryParse<TextSize>(p.Value.GetString(), out var ts))
                        { problem = "textSize must be Normal or Large"; return null; }
                        s.TextSize = ts;
                        break;
                    case "assistLevels":
                        if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() > LastLevel) { problem = "assistLevels must be a list of levels"; return null; }
                        foreach (var e in p.Value.EnumerateArray())
                        {
                            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int lv) || lv < 1 || lv > LastLevel || !s.AssistLevels.Add(lv))
                            { problem = "assistLevels must hold levels 1 to 8, each once"; return null; }
                        }
                        break;
                    default:
                        problem = "unknown key \"" + p.Name + "\"";
                        return null;
                }
            }
            if (!sawVersion) { problem = "no version"; return null; }
        }
        return s;
    }
}
