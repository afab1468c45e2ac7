/*
 * Turns the JSON action file of a scene folder into a fixed lookup table between controller
 * actions and game-pad controls. LoadFrom finds and reads the file, then hands its text to Parse,
 * which checks each field and passes the collected names and bindings to the private constructor.
 * An action's id is its position in the file, and that number links the name, the handler and the
 * bindings. Problems in the content surface as a SceneLoadException carrying the file and, where
 * known, the field path, so no partly filled map is returned.
 */
using System.Text.Json;
using Lanternvale.Platform.Scenes;

namespace Lanternvale.Platform.Input;

/// <summary>One binding: the action fires when the control goes down (press) or up (release).</summary>
public readonly record struct ActionBinding(int Action, GamepadControl Control, bool OnRelease);

/// <summary>
/// The controller actions and the game-pad controls that fire them, from <c>scenes/data/actions.json</c>:
/// <code>
/// {"deadZone": 0.4,
///  "actions": {"Jump": {"press": ["South"]},
///              "LaftRun": {"press": ["DpadLeft", "LeftStickLeft"]},
///              "LeftRunUp": {"release": ["DpadLeft", "LeftStickLeft"]}}}
/// </code>
/// An action named X is delivered to the handler <c>OnX()</c> of the behaviours that take action input.
/// </summary>
public sealed class ActionMap
{
    /// <summary>The map's file in the scene folder.</summary>
    public const string FileName = "data/actions.json";
    private const long MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// Indexed by action id, in step with _handlers; _index is the reverse lookup and
    /// ActionBinding.Action holds the same id.
    /// </summary>
    private readonly string[] _names;
    private readonly string[] _handlers;
    private readonly Dictionary<string, int> _index;
    internal readonly ActionBinding[] BindingList;

    private ActionMap(string[] names, ActionBinding[] bindings, float deadZone)
    {
        _names = names;
        _handlers = new string[names.Length];
        _index = new Dictionary<string, int>(StringComparer.Ordinal);
        // Handler names are joined once here, so HandlerOf is a plain array read: "Jump" as the
        // first action gives id 0 and "OnJump".
        for (int i = 0; i < names.Length; i++) { _handlers[i] = "On" + names[i]; _index[names[i]] = i; }
        BindingList = bindings;
        DeadZone = deadZone;
    }

    /// <summary>How far (0..1) a stick or trigger must move before it counts as pushed.</summary>
    public float DeadZone { get; }
    public int Count => _names.Length;
    public IReadOnlyList<string> Names => _names;
    public IReadOnlyList<ActionBinding> Bindings => BindingList;

    /// <summary>The action's id, or -1.</summary>
    public int IndexOf(string name) => _index.TryGetValue(name, out int i) ? i : -1;
    /// <summary>
    /// Expects an id from 0 to Count - 1; the -1 that IndexOf returns for an unknown name throws
    /// here.
    /// </summary>
    public string NameOf(int id) => _names[id];
    /// <summary>The handler an action calls: "On" + its name.</summary>
    public string HandlerOf(int id) => _handlers[id];

    /// <summary>Reads the map of a scene folder; a folder without one has no actions.</summary>
    public static ActionMap? LoadFrom(string scenesFolder)
    {
        var path = Path.Combine(scenesFolder, FileName);
        // Null means there is no file, which differs from a map with zero actions, so callers must
        // handle both.
        if (!File.Exists(path)) return null;
        const string file = "scenes/" + FileName;
        string text;
        try
        {
            // The size is checked before reading, so an oversized file is not pulled into memory.
            if (new FileInfo(path).Length > MaxFileBytes) throw new SceneLoadException(file, null, null, null, "the file is larger than 1 MB");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException(file, null, null, null, "cannot be read: " + e.Message);
        }
        return Parse(text, file);
    }

    /// <summary>Reads map JSON; problems are errors naming <paramref name="file"/> and the field.</summary>
    public static ActionMap Parse(string json, string file)
    {
        JsonDocument doc;
        // Comments and trailing commas are accepted because people edit this file by hand. A valid
        // map nests only four levels: root, actions, one action, control array.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 }); }
        catch (JsonException e) { throw new SceneLoadException(file, null, null, null, "invalid JSON", (e.LineNumber ?? 0) + 1); }
        // The elements read below are views into doc, so all parsing stays inside this block; the
        // finished map holds only strings and plain values and outlives it.
        using (doc)
        {
            SceneLoadException Fail(string? field, string problem) => new(file, null, null, field, problem);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fail(null, "expected an object with \"actions\"");
            // Used when the file gives no deadZone.
            float deadZone = 0.4f;
            JsonElement? actions = null;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "deadZone":
                        // The kind is tested first because GetDouble throws on anything but a
                        // number.
                        if (p.Value.ValueKind != JsonValueKind.Number || p.Value.GetDouble() is < 0.01 or > 0.95) throw Fail("deadZone", "expected a number 0.01..0.95");
                        deadZone = (float)p.Value.GetDouble();
                        break;
                    case "actions":
                        if (p.Value.ValueKind != JsonValueKind.Object) throw Fail("actions", "expected an object of action names");
                        actions = p.Value;
                        break;
                    default: throw Fail(p.Name, "unknown key (expected deadZone, actions)");
                }
            }
            // Only an absent key fails; an empty "actions" object passes and yields a map with no
            // actions.
            if (actions == null) throw Fail("actions", "missing");
            var names = new List<string>();
            var bindings = new List<ActionBinding>();
            foreach (var a in actions.Value.EnumerateObject())
            {
                string ap = "actions." + a.Name;
                if (a.Name.Length == 0 || !a.Name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')) throw Fail(ap, "an action name is letters, digits and '_'");
                // EnumerateObject also returns repeated keys, so duplicates must be caught here.
                // The comparison is case-sensitive: "Jump" and "jump" are two actions.
                if (names.Contains(a.Name)) throw Fail(ap, "action given twice");
                if (a.Value.ValueKind != JsonValueKind.Object) throw Fail(ap, "expected {\"press\": [controls]} and/or {\"release\": [controls]}");
                // Taken before the Add, so it equals the index the name is about to get.
                int id = names.Count;
                names.Add(a.Name);
                // Counts across both phases: an empty press list is fine if release names a
                // control.
                int count = 0;
                foreach (var phase in a.Value.EnumerateObject())
                {
                    bool release = phase.Name switch
                    {
                        "press" => false,
                        "release" => true,
                        _ => throw Fail(ap + "." + phase.Name, "unknown key (expected press, release)"),
                    };
                    if (phase.Value.ValueKind != JsonValueKind.Array) throw Fail(ap + "." + phase.Name, "expected an array of controls");
                    int i = 0;
                    foreach (var c in phase.Value.EnumerateArray())
                    {
                        string cp = $"{ap}.{phase.Name}[{i++}]";
                        // TryParse also accepts numbers and comma-separated lists, hence the extra
                        // tests: "0" is refused for its digit, "South,East" for its comma. An
                        // empty string already fails TryParse, so the [0] is not reached.
                        if (c.ValueKind != JsonValueKind.String || !Enum.TryParse<GamepadControl>(c.GetString(), ignoreCase: false, out var control) || !Enum.IsDefined(control) || char.IsDigit(c.GetString()![0]) || c.GetString()!.Contains(','))
                            throw Fail(cp, $"unknown control {(c.ValueKind == JsonValueKind.String ? "\"" + c.GetString() + "\"" : c.GetRawText())} (one of {string.Join(", ", Enum.GetNames<GamepadControl>())})");
                        bindings.Add(new ActionBinding(id, control, release));
                        count++;
                    }
                }
                if (count == 0) throw Fail(ap, "an action needs at least one control");
            }
            return new ActionMap(names.ToArray(), bindings.ToArray(), deadZone);
        }
    }
}
