using System.Text.Json;
using Lanternvale.Platform.Scenes;

namespace Lanternvale.Platform.Animation;

/// <summary>The kind of a controller parameter.</summary>
public enum AnimatorParameterType { Int, Float, Bool, Trigger }

/// <summary>A named parameter of a controller and its start value.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, int defaultInt, float defaultFloat)
    {
        Name = name; Type = type; DefaultInt = defaultInt; DefaultFloat = defaultFloat;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }
    /// <summary>Start value of an int (or of a bool as 0/1).</summary>
    public int DefaultInt { get; }
    public float DefaultFloat { get; }
}

internal enum ConditionOp : byte { Equal, NotEqual, Greater, Less, Trigger }

/// <summary>One test of a transition on a parameter (bools are ints 0/1, triggers are set flags).</summary>
internal readonly struct Condition
{
    public Condition(int parameter, ConditionOp op, int intValue, float floatValue)
    {
        Parameter = parameter; Op = op; IntValue = intValue; FloatValue = floatValue;
    }

    public readonly int Parameter;
    public readonly ConditionOp Op;
    public readonly int IntValue;
    public readonly float FloatValue;
}

/// <summary>A move from one state (or from any state) to another when its conditions hold and its exit time passed.</summary>
public sealed class AnimatorTransition
{
    internal readonly Condition[] Conditions;

    internal AnimatorTransition(int from, int to, Condition[] conditions, float exitTime, bool toSelf)
    {
        From = from; To = to; Conditions = conditions; ExitTime = exitTime; ToSelf = toSelf;
    }

    /// <summary>The state it leaves, or -1 for a transition from any state.</summary>
    public int From { get; }
    public int To { get; }
    /// <summary>Normalized time (1 = one pass of the clip, counted from the state's start) before which it waits; NaN for none.</summary>
    public float ExitTime { get; }
    /// <summary>A transition from any state that may restart the state it leads to.</summary>
    public bool ToSelf { get; }
    public bool HasExitTime => !float.IsNaN(ExitTime);
}

/// <summary>A state of a controller: the clip it plays and how fast.</summary>
public sealed class AnimatorState
{
    internal AnimatorTransition[] Transitions = Array.Empty<AnimatorTransition>();

    internal AnimatorState(string name, int index, AnimationClip? clip, int clipIndex, float speed)
    {
        Name = name; Index = index; Clip = clip; ClipIndex = clipIndex; Speed = speed;
    }

    public string Name { get; }
    public int Index { get; }
    /// <summary>The clip, or null for an empty state (time passes, nothing shows).</summary>
    public AnimationClip? Clip { get; }
    internal int ClipIndex { get; }
    public float Speed { get; }
}

/// <summary>
/// An animation state machine as data: parameters, states with clips and speeds, transitions with
/// conditions and exit times. One controller file is shared by every <see cref="Animator"/> using it;
/// the run-time values live in the animators. Layout:
/// <code>
/// {"clips": "anim/hero.clips.json",
///  "parameters": {"state": "int", "death": "trigger", "open": {"type": "bool", "default": true}},
///  "entry": "idle",
///  "states": {"idle": {"clip": "idle"}, "run": {"clip": "run", "speed": 1.2}, "dead": {"clip": "anim/other.clips.json#dead"}},
///  "transitions": [{"from": "*", "to": "run", "when": [["state", "==", 1]]},
///                  {"from": "attack1", "to": "idle", "exitTime": 1},
///                  {"from": "*", "to": "dead", "when": [["death"]]}]}
/// </code>
/// Conditions: <c>[int, "==" | "!=" | "&gt;" | "&lt;", n]</c>, <c>[float, "&gt;" | "&lt;", x]</c>,
/// <c>[bool, true | false]</c> and <c>[trigger]</c>; all of a transition's conditions must hold. "*" is any state.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> _parameterIndex;
    private readonly Dictionary<string, int> _stateIndex;
    internal readonly AnimatorParameter[] ParameterList;
    internal readonly AnimatorState[] StateList;
    internal readonly AnimatorTransition[] AnyStateTransitions;
    internal readonly AnimationClip[] ClipList;

    private AnimatorController(string path, AnimatorParameter[] parameters, AnimatorState[] states, AnimatorTransition[] any, AnimationClip[] clips, int entry)
    {
        Path = path; ParameterList = parameters; StateList = states; AnyStateTransitions = any; ClipList = clips; EntryState = entry;
        _parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Length; i++) _parameterIndex[parameters[i].Name] = i;
        _stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < states.Length; i++) _stateIndex[states[i].Name] = i;
    }

    /// <summary>The controller file's path relative to the scene folder.</summary>
    public string Path { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => ParameterList;
    public IReadOnlyList<AnimatorState> States => StateList;
    /// <summary>The state an animator starts in (and returns to when its object is switched on again).</summary>
    public int EntryState { get; }

    /// <summary>A parameter's id for the id-based animator calls, or -1.</summary>
    public int ParameterId(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>A state's id for <see cref="Animator.Play(int, float)"/>, or -1.</summary>
    public int StateId(string name) => _stateIndex.TryGetValue(name, out int i) ? i : -1;

    public override string ToString() => Path;

    /// <summary>Loads a controller file of the scene folder (the asset loader behind fields of this type).</summary>
    public static AnimatorController Load(AssetRegistry registry, string relativePath)
    {
        using var doc = DataFile.Read(registry, relativePath, out var file);
        return Read(doc.RootElement, file, relativePath, registry);
    }

    private static AnimatorController Read(JsonElement root, DataFile f, string relativePath, AssetRegistry registry)
    {
        f.Object(root, "");
        f.OnlyKeys(root, "", "clips", "parameters", "entry", "states", "transitions");
        AnimationClipSet? clipSet = f.Has(root, "clips") ? LoadClips(f, registry, f.String(root, "", "clips"), "clips") : null;

        // Parameters.
        var parameters = new List<AnimatorParameter>();
        if (f.Has(root, "parameters"))
        {
            foreach (var p in f.Object(root.GetProperty("parameters"), "parameters").EnumerateObject())
            {
                string pp = "parameters." + p.Name;
                if (p.Name.Length == 0) throw f.Fail(pp, "a parameter needs a name");
                foreach (var existing in parameters) if (existing.Name == p.Name) throw f.Fail(pp, "parameter given twice");
                string typeName;
                JsonElement? def = null;
                if (p.Value.ValueKind == JsonValueKind.String) typeName = p.Value.GetString()!;
                else if (p.Value.ValueKind == JsonValueKind.Object)
                {
                    f.OnlyKeys(p.Value, pp, "type", "default");
                    typeName = f.String(p.Value, pp, "type");
                    if (f.Has(p.Value, "default")) def = p.Value.GetProperty("default");
                }
                else throw f.Fail(pp, "expected \"int\", \"float\", \"bool\", \"trigger\" or {\"type\", \"default\"}");
                var type = typeName switch
                {
                    "int" => AnimatorParameterType.Int,
                    "float" => AnimatorParameterType.Float,
                    "bool" => AnimatorParameterType.Bool,
                    "trigger" => AnimatorParameterType.Trigger,
                    _ => throw f.Fail(pp, $"unknown parameter type \"{typeName}\" (int, float, bool, trigger)"),
                };
                int di = 0; float df = 0;
                if (def is JsonElement d)
                {
                    string dp = DataFile.Join(pp, "default");
                    switch (type)
                    {
                        case AnimatorParameterType.Int: di = f.Int(d, dp); break;
                        case AnimatorParameterType.Float: df = (float)f.Number(d, dp); break;
                        case AnimatorParameterType.Bool:
                            if (d.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw f.Fail(dp, "expected true or false");
                            di = d.GetBoolean() ? 1 : 0;
                            break;
                        default: throw f.Fail(dp, "a trigger has no default (it starts unset)");
                    }
                }
                parameters.Add(new AnimatorParameter(p.Name, type, di, df));
            }
        }

        // States.
        var statesEl = f.Object(f.Required(root, "", "states"), "states");
        var stateNames = new List<string>();
        foreach (var s in statesEl.EnumerateObject())
        {
            if (s.Name.Length == 0 || s.Name == "*") throw f.Fail("states." + s.Name, "a state needs a name other than \"*\"");
            if (stateNames.Contains(s.Name)) throw f.Fail("states." + s.Name, "state given twice");
            stateNames.Add(s.Name);
        }
        if (stateNames.Count == 0) throw f.Fail("states", "a controller needs at least one state");
        var clips = new List<AnimationClip>();
        var states = new AnimatorState[stateNames.Count];
        int si = 0;
        foreach (var s in statesEl.EnumerateObject())
        {
            string sp = "states." + s.Name;
            f.Object(s.Value, sp);
            f.OnlyKeys(s.Value, sp, "clip", "speed");
            AnimationClip? clip = null;
            int clipIndex = -1;
            if (f.Has(s.Value, "clip"))
            {
                clip = ResolveClip(f, registry, clipSet, f.String(s.Value, sp, "clip"), DataFile.Join(sp, "clip"));
                clipIndex = clips.IndexOf(clip);
                if (clipIndex < 0) { clipIndex = clips.Count; clips.Add(clip); }
            }
            double speed = f.Number(s.Value, sp, "speed", 1);
            if (speed < 0 || speed > 1000) throw f.Fail(DataFile.Join(sp, "speed"), "expected a speed 0..1000");
            states[si] = new AnimatorState(s.Name, si, clip, clipIndex, (float)speed);
            si++;
        }

        int entry = 0;
        if (f.Has(root, "entry"))
        {
            entry = stateNames.IndexOf(f.String(root, "", "entry"));
            if (entry < 0) throw f.Fail("entry", $"unknown state \"{root.GetProperty("entry").GetString()}\"");
        }

        // Transitions, kept in written order per source state.
        var any = new List<AnimatorTransition>();
        var perState = new List<AnimatorTransition>[states.Length];
        if (f.Has(root, "transitions"))
        {
            int ti = 0;
            foreach (var t in f.Array(root, "", "transitions").EnumerateArray())
            {
                string tp = DataFile.Index("transitions", ti++);
                var tr = ReadTransition(f, t, tp, stateNames, parameters);
                if (tr.From < 0) any.Add(tr);
                else (perState[tr.From] ??= new List<AnimatorTransition>()).Add(tr);
            }
        }
        for (int i = 0; i < states.Length; i++)
            if (perState[i] != null) states[i].Transitions = perState[i].ToArray();

        return new AnimatorController(relativePath.Replace('\\', '/'), parameters.ToArray(), states, any.ToArray(), clips.ToArray(), entry);
    }

    private static AnimationClipSet LoadClips(DataFile f, AssetRegistry registry, string path, string field)
    {
        try { return registry.Load<AnimationClipSet>(path); }
        catch (AssetLoadException e) { throw f.Fail(field, e.Message); }
        catch (SceneLoadException e) { throw f.Fail(field, e.Message); }
    }

    // "name" is a clip of the controller's clip file; "path#name" one of another clip file.
    private static AnimationClip ResolveClip(DataFile f, AssetRegistry registry, AnimationClipSet? own, string reference, string field)
    {
        int hash = reference.LastIndexOf('#');
        AnimationClipSet set;
        string name;
        if (hash >= 0)
        {
            set = LoadClips(f, registry, reference[..hash], field);
            name = reference[(hash + 1)..];
        }
        else
        {
            set = own ?? throw f.Fail(field, "the controller names no \"clips\" file; write \"file#clip\"");
            name = reference;
        }
        return set.Find(name) ?? throw f.Fail(field, $"\"{set.Path}\" has no clip \"{name}\"");
    }

    private static AnimatorTransition ReadTransition(DataFile f, JsonElement t, string tp, List<string> stateNames, List<AnimatorParameter> parameters)
    {
        f.Object(t, tp);
        f.OnlyKeys(t, tp, "from", "to", "when", "exitTime", "toSelf");
        string fromName = f.String(t, tp, "from");
        int from = fromName == "*" ? -1 : stateNames.IndexOf(fromName);
        if (from < 0 && fromName != "*") throw f.Fail(DataFile.Join(tp, "from"), $"unknown state \"{fromName}\"");
        string toName = f.String(t, tp, "to");
        int to = stateNames.IndexOf(toName);
        if (to < 0) throw f.Fail(DataFile.Join(tp, "to"), $"unknown state \"{toName}\"");
        float exit = float.NaN;
        if (f.Has(t, "exitTime"))
        {
            double e = f.Number(t.GetProperty("exitTime"), DataFile.Join(tp, "exitTime"));
            if (e < 0 || e > 1000) throw f.Fail(DataFile.Join(tp, "exitTime"), "expected a normalized time 0..1000");
            exit = (float)e;
        }
        bool toSelf = f.Bool(t, tp, "toSelf", false);
        if (toSelf && from >= 0) throw f.Fail(DataFile.Join(tp, "toSelf"), "only a transition from \"*\" takes toSelf");

        var conditions = new List<Condition>();
        if (f.Has(t, "when"))
        {
            int ci = 0;
            foreach (var c in f.Array(t, tp, "when").EnumerateArray())
                conditions.Add(ReadCondition(f, c, DataFile.Index(DataFile.Join(tp, "when"), ci++), parameters));
        }
        if (conditions.Count == 0 && float.IsNaN(exit))
            throw f.Fail(tp, "a transition needs conditions (\"when\") or an \"exitTime\"; without either it would fire every frame");
        if (conditions.Count == 0 && from < 0)
            throw f.Fail(tp, "a transition from any state needs conditions");
        return new AnimatorTransition(from, to, conditions.ToArray(), exit, toSelf);
    }

    private static Condition ReadCondition(DataFile f, JsonElement c, string cp, List<AnimatorParameter> parameters)
    {
        if (c.ValueKind != JsonValueKind.Array || c.GetArrayLength() is < 1 or > 3 || c[0].ValueKind != JsonValueKind.String)
            throw f.Fail(cp, "a condition is [\"param\", \"op\", value], [\"bool\", true] or [\"trigger\"]");
        string name = c[0].GetString()!;
        int index = parameters.FindIndex(p => p.Name == name);
        if (index < 0) throw f.Fail(cp, $"unknown parameter \"{name}\"");
        var type = parameters[index].Type;
        int n = c.GetArrayLength();
        switch (type)
        {
            case AnimatorParameterType.Trigger:
                if (n != 1) throw f.Fail(cp, $"\"{name}\" is a trigger: write [\"{name}\"]");
                return new Condition(index, ConditionOp.Trigger, 0, 0);
            case AnimatorParameterType.Bool:
            {
                var v = c[n - 1];
                if (n == 1 || v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw f.Fail(cp, $"\"{name}\" is a bool: write [\"{name}\", true] or [\"{name}\", false]");
                var op = n == 3 ? Op(f, c[1], cp, allowEquality: true) : ConditionOp.Equal;
                if (op is not (ConditionOp.Equal or ConditionOp.NotEqual)) throw f.Fail(cp, "a bool is compared with == or !=");
                return new Condition(index, op, v.GetBoolean() ? 1 : 0, 0);
            }
            case AnimatorParameterType.Int:
            {
                if (n != 3) throw f.Fail(cp, $"\"{name}\" is an int: write [\"{name}\", \"==\", 1]");
                var op = Op(f, c[1], cp, allowEquality: true);
                return new Condition(index, op, f.Int(c[2], cp + "[2]"), 0);
            }
            default:
            {
                if (n != 3) throw f.Fail(cp, $"\"{name}\" is a float: write [\"{name}\", \">\", 0.5]");
                var op = Op(f, c[1], cp, allowEquality: false);
                return new Condition(index, op, 0, (float)f.Number(c[2], cp + "[2]"));
            }
        }
    }

    private static ConditionOp Op(DataFile f, JsonElement e, string cp, bool allowEquality)
    {
        string? s = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        switch (s)
        {
            case ">": return ConditionOp.Greater;
            case "<": return ConditionOp.Less;
            case "==" when allowEquality: return ConditionOp.Equal;
            case "!=" when allowEquality: return ConditionOp.NotEqual;
        }
        throw f.Fail(cp, allowEquality ? $"unknown comparison {DataFile.Show(e)} (==, !=, >, <)" : "a float is compared with > or <");
    }
}
