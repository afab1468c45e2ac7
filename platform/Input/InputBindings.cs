using System.Text;
using System.Text.Json;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Storage;

namespace Lanternvale.Platform.Input;

/// <summary>
/// The player's own keys and pad controls for a set of named actions, kept in a small JSON file of the
/// data folder:
/// <code>{"version": 1, "actions": {"jump": {"keys": ["W", "Up"], "pad": ["South"]}}}</code>
/// A key or a pad control does one action only: binding it to one takes it from any other. A file that
/// cannot be used is set aside (".corrupt") and the defaults are used, saying so in the log.
/// </summary>
public sealed class InputBindings
{
    private const int MaxFileBytes = 64 * 1024;
    private const int MaxPerAction = 4;

    private readonly string[] _names;
    private readonly Key[][] _keys;
    private readonly GamepadControl[][] _pad;

    /// <summary>Bindings for these actions, in this order, with these defaults.</summary>
    public InputBindings(IReadOnlyList<(string Name, Key[] Keys, GamepadControl[] Pad)> actions)
    {
        _names = new string[actions.Count];
        _keys = new Key[actions.Count][];
        _pad = new GamepadControl[actions.Count][];
        for (int i = 0; i < actions.Count; i++)
        {
            _names[i] = actions[i].Name;
            _keys[i] = actions[i].Keys.ToArray();
            _pad[i] = actions[i].Pad.ToArray();
        }
    }

    public IReadOnlyList<string> Actions => _names;
    public int IndexOf(string action) => Array.IndexOf(_names, action);

    /// <summary>The keys of an action (the array itself: read it, don't keep it across a rebinding).</summary>
    public Key[] KeysOf(int action) => _keys[action];
    public Key[] KeysOf(string action) => _keys[Require(action)];
    public GamepadControl[] PadOf(int action) => _pad[action];
    public GamepadControl[] PadOf(string action) => _pad[Require(action)];

    /// <summary>The key of any action that is bound to it, or -1.</summary>
    public int ActionOfKey(Key key)
    {
        for (int a = 0; a < _keys.Length; a++) if (Array.IndexOf(_keys[a], key) >= 0) return a;
        return -1;
    }

    /// <summary>Makes <paramref name="key"/> the action's only key; another action that had it loses it.</summary>
    public void BindKey(string action, Key key)
    {
        int a = Require(action);
        for (int i = 0; i < _keys.Length; i++) if (i != a) _keys[i] = Without(_keys[i], key);
        _keys[a] = new[] { key };
    }

    /// <summary>Makes <paramref name="control"/> the action's only pad control; another action that had it loses it.</summary>
    public void BindPad(string action, GamepadControl control)
    {
        int a = Require(action);
        for (int i = 0; i < _pad.Length; i++) if (i != a) _pad[i] = Without(_pad[i], control);
        _pad[a] = new[] { control };
    }

    /// <summary>
    /// Binds <paramref name="key"/> as <see cref="BindKey"/> does, but an action that had the key takes the
    /// action's former first key in its place (a swap), so rebinding never leaves another action silently
    /// without its key. Returns the action that changed with it, or -1.
    /// </summary>
    public int SwapKey(string action, Key key)
    {
        int a = Require(action);
        int other = ActionOfKey(key);
        if (other == a) other = -1;
        Key? given = _keys[a].Length > 0 && _keys[a][0] != key ? _keys[a][0] : null;
        BindKey(action, key);
        if (other < 0) return -1;
        if (given is { } g && Array.IndexOf(_keys[other], g) < 0) _keys[other] = _keys[other].Append(g).ToArray();
        return other;
    }

    /// <summary>The pad form of <see cref="SwapKey"/>.</summary>
    public int SwapPad(string action, GamepadControl control)
    {
        int a = Require(action);
        int other = -1;
        for (int i = 0; i < _pad.Length; i++) if (i != a && Array.IndexOf(_pad[i], control) >= 0) { other = i; break; }
        GamepadControl? given = _pad[a].Length > 0 && _pad[a][0] != control ? _pad[a][0] : null;
        BindPad(action, control);
        if (other < 0) return -1;
        if (given is { } g && Array.IndexOf(_pad[other], g) < 0) _pad[other] = _pad[other].Append(g).ToArray();
        return other;
    }

    public InputBindings Copy()
    {
        var list = new List<(string, Key[], GamepadControl[])>();
        for (int i = 0; i < _names.Length; i++) list.Add((_names[i], _keys[i], _pad[i]));
        return new InputBindings(list);
    }

    private int Require(string action)
    {
        int a = IndexOf(action);
        if (a < 0) throw new ArgumentException($"no action \"{action}\"", nameof(action));
        return a;
    }

    private static T[] Without<T>(T[] list, T item) where T : struct, Enum
    {
        if (Array.IndexOf(list, item) < 0) return list;
        return list.Where(x => !EqualityComparer<T>.Default.Equals(x, item)).ToArray();
    }

    // ---- the file ----

    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("actions");
            for (int i = 0; i < _names.Length; i++)
            {
                w.WriteStartObject(_names[i]);
                w.WriteStartArray("keys");
                foreach (var k in _keys[i]) w.WriteStringValue(k.ToString());
                w.WriteEndArray();
                w.WriteStartArray("pad");
                foreach (var c in _pad[i]) w.WriteStringValue(c.ToString());
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    /// <summary>Writes the file atomically; a failure is logged and the old file stays.</summary>
    public bool Save(PersistentStorage storage, string path, Log log)
    {
        try
        {
            storage.WriteAtomically(path, Encoding.UTF8.GetBytes(ToJson()));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Bindings could not be saved to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The bindings of the file, starting from <paramref name="defaults"/>: a missing file gives the
    /// defaults; a broken one is set aside and logged, and gives the defaults too.
    /// </summary>
    public static InputBindings Load(PersistentStorage storage, string path, InputBindings defaults, Log log)
    {
        if (!storage.FileExists(path)) return defaults.Copy();
        string? problem;
        InputBindings? result = null;
        try
        {
            var bytes = storage.ReadBounded(path, MaxFileBytes, followLink: false);
            if (bytes == null) problem = "the file is larger than 64 KB";
            else result = Parse(Encoding.UTF8.GetString(bytes), defaults, log, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not proof of damage: leave it where it is, play with the defaults.
            storage.LeaveAlone(path);
            log.Error($"Bindings file {path} cannot be read ({e.Message}); the default controls are used");
            return defaults.Copy();
        }
        if (result != null) return result;
        string? aside = null;
        try { aside = storage.SetAside(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        log.Error($"Bindings file {path} is broken ({problem}); kept as {aside ?? "it was"}, the default controls are used");
        return defaults.Copy();
    }

    /// <summary>Reads bindings JSON strictly; null with the problem when it is not a bindings file.</summary>
    public static InputBindings? Parse(string json, InputBindings defaults, Log? log, out string? problem)
    {
        problem = null;
        var b = defaults.Copy();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException e) { problem = "invalid JSON at line " + ((e.LineNumber ?? 0) + 1); return null; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "expected an object"; return null; }
            bool sawVersion = false, sawActions = false;
            var keysSeen = new Dictionary<Key, string>();
            var padSeen = new Dictionary<GamepadControl, string>();
            var named = new bool[b._names.Length];
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name == "version")
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v) || v != 1) { problem = "version: expected 1"; return null; }
                    sawVersion = true;
                }
                else if (p.Name == "actions")
                {
                    if (p.Value.ValueKind != JsonValueKind.Object) { problem = "actions: expected an object"; return null; }
                    sawActions = true;
                    foreach (var a in p.Value.EnumerateObject())
                    {
                        int index = b.IndexOf(a.Name);
                        if (index < 0) { problem = $"actions.{a.Name}: unknown action"; return null; }
                        if (a.Value.ValueKind != JsonValueKind.Object) { problem = $"actions.{a.Name}: expected {{\"keys\", \"pad\"}}"; return null; }
                        named[index] = true;
                        foreach (var f in a.Value.EnumerateObject())
                        {
                            string where = $"actions.{a.Name}.{f.Name}";
                            if (f.Name == "keys")
                            {
                                var keys = ReadList<Key>(f.Value, where, keysSeen, a.Name, log, out problem);
                                if (keys == null) return null;
                                b._keys[index] = keys;
                            }
                            else if (f.Name == "pad")
                            {
                                var pad = ReadList<GamepadControl>(f.Value, where, padSeen, a.Name, log, out problem);
                                if (pad == null) return null;
                                b._pad[index] = pad;
                            }
                            else { problem = where + ": unknown key (expected keys, pad)"; return null; }
                        }
                    }
                }
                else { problem = p.Name + ": unknown key (expected version, actions)"; return null; }
            }
            if (!sawVersion || !sawActions) { problem = "needs \"version\" and \"actions\""; return null; }
            // An action the file does not name (one added after it was written) keeps its defaults, less
            // what the file gives to other actions: one control still does one thing.
            for (int i = 0; i < named.Length; i++)
            {
                if (named[i]) continue;
                b._keys[i] = b._keys[i].Where(k => !keysSeen.ContainsKey(k)).ToArray();
                b._pad[i] = b._pad[i].Where(c => !padSeen.ContainsKey(c)).ToArray();
            }
        }
        return b;
    }

    private static T[]? ReadList<T>(JsonElement v, string where, Dictionary<T, string> seen, string action, Log? log, out string? problem) where T : struct, Enum
    {
        problem = null;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() > MaxPerAction) { problem = $"{where}: expected a list of at most {MaxPerAction} names"; return null; }
        var list = new List<T>();
        foreach (var e in v.EnumerateArray())
        {
            string? s = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            if (s == null || s.Length == 0 || char.IsDigit(s[0]) || s.Contains(',') || !Enum.TryParse<T>(s, ignoreCase: false, out var value) || !Enum.IsDefined(value) || value.ToString() == "None")
            {
                problem = $"{where}: unknown name {e.GetRawText()}";
                return null;
            }
            // One control, one action: a second use in the file is dropped, the first kept.
            if (seen.TryGetValue(value, out var owner))
            {
                log?.Info($"Bindings: {s} is bound to {owner} and {action}; kept for {owner}");
                continue;
            }
            seen[value] = action;
            list.Add(value);
        }
        return list.ToArray();
    }
}
