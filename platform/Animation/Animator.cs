using System.Numerics;
using System.Reflection;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Animation;

/// <summary>
/// The animation controller of an object: runs an <see cref="AnimatorController"/> with its own parameter
/// values, plays the current state's clip, fires the clip's events on the object's behaviours, drives its
/// property tracks and hands the current frame to the object's <see cref="ISpriteFrameTarget"/>.
/// Advanced by the engine after the timed sequences, by game time times <see cref="speed"/>.
/// Switching it off (<c>enabled = false</c>) freezes it where it is; switching its object off and on
/// again starts it afresh from the entry state (unless <see cref="keepStateOnDisable"/>).
/// Parameter calls by name look the name up in a table (no allocation); the id-based calls skip even that.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>Most passes of a looping clip whose events fire in one frame (a tiny clip under a long frame).</summary>
    public const int MaxPassesPerFrame = 32;

    /// <summary>The state machine (a controller file, bound from its path).</summary>
    public AnimatorController? controller;
    /// <summary>Playback speed factor (0 holds the animation; negative counts as 0).</summary>
    public float speed = 1f;
    /// <summary>Advance by real time, so it runs while the game's time scale is 0 (menus, panels).</summary>
    public bool unscaledTime;
    /// <summary>Keep state and parameters when the object is switched off and on again.</summary>
    public bool keepStateOnDisable;

    [NotCopied] private AnimatorController? _initFor;
    [NotCopied] private int[] _ints = Array.Empty<int>();
    [NotCopied] private float[] _floats = Array.Empty<float>();
    [NotCopied] private int _state = -1;
    [NotCopied] private long _timeUs;
    [NotCopied] private double _fracUs;
    [NotCopied] private int _generation;
    [NotCopied] private ClipBinding?[] _bindings = Array.Empty<ClipBinding?>();
    [NotCopied] private int _clipFrame = -1;
    [NotCopied] private SpriteAtlas? _shownAtlas;
    [NotCopied] private int _shownFrame = -1;
    [NotCopied] private ISpriteFrameTarget? _frameTarget;
    [NotCopied] private int _frameTargetSearchedAt = -1;
    [NotCopied] private bool _resetOnEnable;
    [NotCopied] private bool _allBound;
    // While clips are bound ahead of play, a clip that does not fit is left for its first play to report.
    [NotCopied] private bool _quiet, _quietFailed;
    [NotCopied] private HashSet<string>? _reportedNames;
    [NotCopied] private HashSet<string>? _reportedStates;
    [NotCopied] private HashSet<int>? _reportedIds;
    [NotCopied] internal int Slot = -1;

    // ---- state ----

    /// <summary>The current state's name, or null before the animator started (or without controller).</summary>
    public string? CurrentStateName => _state >= 0 ? _initFor!.StateList[_state].Name : null;
    /// <summary>The current state's id (see <see cref="AnimatorController.StateId"/>), or -1.</summary>
    public int CurrentStateId => _state;
    /// <summary>The clip playing, or null.</summary>
    public AnimationClip? CurrentClip => _state >= 0 ? _initFor!.StateList[_state].Clip : null;

    /// <summary>Time in the current state in passes of its clip (1.5 = half way through the second pass).</summary>
    public float NormalizedTime
    {
        get
        {
            if (_state < 0) return 0f;
            var clip = _initFor!.StateList[_state].Clip;
            return clip == null || clip.LengthUs <= 0 ? 1f : (float)(_timeUs / (double)clip.LengthUs);
        }
    }

    /// <summary>True if the current state has this name.</summary>
    public bool IsInState(string stateName) => _state >= 0 && _initFor!.StateList[_state].Name == stateName;

    /// <summary>The atlas of the frame showing, or null when no frame was shown yet.</summary>
    public SpriteAtlas? CurrentAtlas => _shownAtlas;
    /// <summary>The atlas frame index showing, or -1.</summary>
    public int CurrentAtlasFrame => _shownFrame;
    /// <summary>The clip frame index showing (0-based in the clip), or -1.</summary>
    public int CurrentClipFrame => _clipFrame;

    // ---- parameters ----

    /// <summary>A parameter's id for the id-based calls, or -1 if the controller has no such parameter.</summary>
    public int GetParameterId(string name)
    {
        EnsureController();
        return _initFor?.ParameterId(name) ?? -1;
    }

    /// <summary>True if the controller has a parameter of this name.</summary>
    public bool HasParameter(string name) => GetParameterId(name) >= 0;

    public void SetInteger(string name, int value) => SetInteger(Id(name, AnimatorParameterType.Int), value);
    public int GetInteger(string name) => GetInteger(Id(name, AnimatorParameterType.Int));
    public void SetFloat(string name, float value) => SetFloat(Id(name, AnimatorParameterType.Float), value);
    public float GetFloat(string name) => GetFloat(Id(name, AnimatorParameterType.Float));
    public void SetBool(string name, bool value) => SetBool(Id(name, AnimatorParameterType.Bool), value);
    /// <summary>A bool's value, or whether a trigger is set and not yet used.</summary>
    public bool GetBool(string name) => GetBool(Id(name, AnimatorParameterType.Bool));
    /// <summary>Sets a trigger: the next transition that tests it fires and clears it.</summary>
    public void SetTrigger(string name) => SetTrigger(Id(name, AnimatorParameterType.Trigger));
    /// <summary>Clears a trigger no transition used.</summary>
    public void ResetTrigger(string name) => ResetTrigger(Id(name, AnimatorParameterType.Trigger));

    public void SetInteger(int id, int value) { if (Check(id, AnimatorParameterType.Int)) _ints[id] = value; }
    public int GetInteger(int id) => Check(id, AnimatorParameterType.Int) ? _ints[id] : 0;
    public void SetFloat(int id, float value) { if (Check(id, AnimatorParameterType.Float)) _floats[id] = value; }
    public float GetFloat(int id) => Check(id, AnimatorParameterType.Float) ? _floats[id] : 0f;
    public void SetBool(int id, bool value) { if (Check(id, AnimatorParameterType.Bool)) _ints[id] = value ? 1 : 0; }
    public bool GetBool(int id) => Check(id, AnimatorParameterType.Bool) && _ints[id] != 0;
    public void SetTrigger(int id) { if (Check(id, AnimatorParameterType.Trigger)) _ints[id] = 1; }
    public void ResetTrigger(int id) { if (Check(id, AnimatorParameterType.Trigger)) _ints[id] = 0; }

    /// <summary>Switches to a state now, at a normalized time of its clip (its earlier events do not fire).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        EnsureController();
        int id = _initFor?.StateId(stateName) ?? -1;
        if (id < 0)
        {
            if ((_reportedStates ??= new HashSet<string>(StringComparer.Ordinal)).Add(stateName)) Report($"has no state \"{stateName}\"");
            return;
        }
        Play(id, normalizedTime);
    }

    /// <summary>Switches to a state by id now.</summary>
    public void Play(int stateId, float normalizedTime = 0f)
    {
        EnsureController();
        if (_initFor == null || (uint)stateId >= (uint)_initFor.StateList.Length)
        {
            if ((_reportedIds ??= new HashSet<int>()).Add(-1 - stateId)) Report($"was asked to play state id {stateId}, which it does not have");
            return;
        }
        EnterState(stateId, normalizedTime > 0f && float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        EnsureController();
        if (_resetOnEnable) { _resetOnEnable = false; ResetToEntry(); }
        else if (_state < 0 && _initFor != null) EnterState(_initFor.EntryState, 0f);
        Engine?.Animation.Register(this);
    }

    protected override void OnDisable()
    {
        Engine?.Animation.Unregister(this);
        // Switched off with its object (a screen hidden, an enemy respawned): start afresh next time.
        if (!keepStateOnDisable && IsAttached && !GameObject.ActiveInHierarchy) _resetOnEnable = true;
    }

    private void EnsureController()
    {
        if (ReferenceEquals(controller, _initFor)) return;
        _initFor = controller;
        _allBound = false;
        _state = -1;
        _timeUs = 0;
        _clipFrame = -1;
        if (controller == null)
        {
            _ints = Array.Empty<int>();
            _floats = Array.Empty<float>();
            _bindings = Array.Empty<ClipBinding?>();
            return;
        }
        _ints = new int[controller.ParameterList.Length];
        _floats = new float[controller.ParameterList.Length];
        _bindings = new ClipBinding?[controller.ClipList.Length];
        ResetParameters();
    }

    private void ResetParameters()
    {
        var ps = _initFor!.ParameterList;
        for (int i = 0; i < ps.Length; i++)
        {
            _ints[i] = ps[i].DefaultInt;
            _floats[i] = ps[i].DefaultFloat;
        }
    }

    private void ResetToEntry()
    {
        if (_initFor == null) return;
        ResetParameters();
        EnterState(_initFor.EntryState, 0f);
    }

    private void EnterState(int index, float normalizedTime)
    {
        _state = index;
        _generation++;
        _fracUs = 0;
        _clipFrame = -1;
        var st = _initFor!.StateList[index];
        var clip = st.Clip;
        _timeUs = clip != null && normalizedTime > 0f ? (long)(normalizedTime * clip.LengthUs) : 0;
        if (clip == null || !IsAttached) return;
        ApplyPose(clip, Binding(st));
    }

    // ---- the frame ----

    /// <summary>
    /// Binds the events and tracks of every clip of the controller now. The first frame does this by
    /// itself; call it for an object that is made ready but switched off before its first frame (a pooled
    /// copy), so a clip first played mid-fight allocates nothing.
    /// </summary>
    public void PrepareClips()
    {
        EnsureController();
        if (_allBound || _initFor == null || !IsAttached) return;
        var states = _initFor.StateList;
        _quiet = true;
        try
        {
            for (int i = 0; i < states.Length; i++)
            {
                _quietFailed = false;
                if (states[i].Clip != null) Binding(states[i]);
            }
        }
        finally { _quiet = false; }
        _allBound = true;
    }

    internal override void PrepareForPlay() => PrepareClips();

    /// <summary>Advances by <paramref name="delta"/> seconds: transitions, then time, events and pose.</summary>
    internal void Tick(float delta)
    {
        if (!ReferenceEquals(controller, _initFor))
        {
            EnsureController();
            if (_initFor != null) EnterState(_initFor.EntryState, 0f);
        }
        if (_state < 0) return;
        // Every clip is bound on the first frame, when the object's behaviours are all in place.
        if (!_allBound) PrepareClips();
        float scaled = delta * speed;
        if (!(scaled > 0f)) return;

        var c = _initFor!;
        EvaluateTransitions(c);
        if (Slot < 0) return;

        var st = c.StateList[_state];
        double us = (double)scaled * st.Speed * 1e6 + _fracUs;
        if (!(us >= 1.0)) { _fracUs = us > 0 ? us : 0; return; }
        long whole = (long)us;
        _fracUs = us - whole;
        long t0 = _timeUs, t1 = t0 + whole;
        _timeUs = t1;

        var clip = st.Clip;
        if (clip == null) return;
        var binding = Binding(st);
        int gen = _generation;
        if (clip.EventList.Length > 0)
        {
            FireEvents(clip, binding, t0, t1, gen);
            if (gen != _generation || Slot < 0) return;
        }
        // A one-shot clip that had already ended holds its pose; code may take over from there.
        if (!clip.Loop && t0 >= clip.LengthUs) return;
        ApplyPose(clip, binding);
    }

    private void EvaluateTransitions(AnimatorController c)
    {
        var any = c.AnyStateTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.To == _state && !t.ToSelf) continue;
            if (Passes(t)) { Take(t); return; }
        }
        var own = c.StateList[_state].Transitions;
        for (int i = 0; i < own.Length; i++)
            if (Passes(own[i])) { Take(own[i]); return; }
    }

    private bool Passes(AnimatorTransition t)
    {
        if (t.HasExitTime && NormalizedTime < t.ExitTime) return false;
        var conds = t.Conditions;
        for (int i = 0; i < conds.Length; i++)
        {
            ref readonly var cond = ref conds[i];
            int p = cond.Parameter;
            bool ok = cond.Op switch
            {
                ConditionOp.Trigger => _ints[p] != 0,
                ConditionOp.Equal => _ints[p] == cond.IntValue,
                ConditionOp.NotEqual => _ints[p] != cond.IntValue,
                ConditionOp.Greater => _initFor!.ParameterList[p].Type == AnimatorParameterType.Float ? _floats[p] > cond.FloatValue : _ints[p] > cond.IntValue,
                _ => _initFor!.ParameterList[p].Type == AnimatorParameterType.Float ? _floats[p] < cond.FloatValue : _ints[p] < cond.IntValue,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        // The transition uses up the triggers it tested.
        var conds = t.Conditions;
        for (int i = 0; i < conds.Length; i++)
            if (conds[i].Op == ConditionOp.Trigger) _ints[conds[i].Parameter] = 0;
        EnterState(t.To, 0f);
    }

    // Events whose time lies in [t0, t1): each once per pass, in time order; a one-shot clip's end is inclusive.
    private void FireEvents(AnimationClip clip, ClipBinding binding, long t0, long t1, int gen)
    {
        var events = clip.EventList;
        long length = clip.LengthUs;
        if (!clip.Loop)
        {
            if (t0 >= length) return;
            bool reachesEnd = t1 >= length;
            for (int i = 0; i < events.Length; i++)
            {
                long et = events[i].TimeUs;
                if (et < t0) continue;
                if (reachesEnd ? et > length : et >= t1) break;
                if (!Fire(binding.Calls[i], events[i], gen)) return;
            }
            return;
        }
        long pass = t0 / length;
        for (int passes = 0; passes < MaxPassesPerFrame; passes++, pass++)
        {
            long start = pass * length;
            long a = t0 - start, b = t1 - start;
            if (a < 0) a = 0;
            if (b > length) b = length;
            for (int i = 0; i < events.Length; i++)
            {
                long et = events[i].TimeUs;
                if (et < a) continue;
                if (et >= b) break;
                if (!Fire(binding.Calls[i], events[i], gen)) return;
            }
            if (t1 <= start + length) return;
        }
    }

    // False when an event changed the state or switched the animator off: the rest of the pass is void.
    private bool Fire(BoundCall[] calls, ClipEvent ev, int gen)
    {
        var engine = Engine;
        for (int i = 0; i < calls.Length; i++)
        {
            var call = calls[i];
            if (call.Target is Behaviour b ? !b.IsActiveAndEnabled : call.Target.IsDestroyed) continue;
            if (engine == null || !engine.CatchBehaviourExceptions) call.Invoke();
            else
            {
                try { call.Invoke(); }
                catch (Exception e) { engine.ReportBehaviourError(call.Target as Behaviour ?? this, "animation event " + ev.Operation, e); }
            }
            if (gen != _generation || Slot < 0) return false;
        }
        return true;
    }

    private void ApplyPose(AnimationClip clip, ClipBinding binding)
    {
        long local = clip.LocalTime(_timeUs);
        if (clip.AtlasFrames.Length > 0)
        {
            int f = clip.FrameIndexAt(local);
            if (f != _clipFrame)
            {
                _clipFrame = f;
                ShowFrame(clip.Atlas!, clip.AtlasFrames[f]);
            }
        }
        var tracks = clip.TrackList;
        int gen = _generation;
        for (int i = 0; i < tracks.Length; i++)
        {
            var target = binding.Targets[i];
            if (target == null) continue;
            var v = tracks[i].Evaluate(local);
            switch (tracks[i].Property)
            {
                case TrackProperty.Color: ((IColorTarget)target).ApplyAnimatedColor(new Color(v.X, v.Y, v.Z, v.W)); break;
                case TrackProperty.Alpha: ((IAlphaTarget)target).ApplyAnimatedAlpha(v.X); break;
                case TrackProperty.Position: ((Transform)target).LocalPosition = new Vector2(v.X, v.Y); break;
                case TrackProperty.Scale: ((Transform)target).LocalScale = new Vector2(v.X, v.Y); break;
                case TrackProperty.Rotation: ((Transform)target).LocalRotation = v.X; break;
                case TrackProperty.Active:
                    var obj = (GameObject)target;
                    bool active = v.X > 0.5f;
                    if (obj.ActiveSelf == active) break;
                    obj.SetActive(active);
                    // Switching objects runs their enable/disable, which may have switched this animator off.
                    if (gen != _generation || !IsActiveAndEnabled) return;
                    break;
            }
        }
    }

    private void ShowFrame(SpriteAtlas atlas, int frame)
    {
        _shownAtlas = atlas;
        _shownFrame = frame;
        FrameTarget()?.SetFrame(atlas, frame);
    }

    // The renderer may be added after the animator; look again only when the object's components change.
    private ISpriteFrameTarget? FrameTarget()
    {
        if (_frameTarget is Component c && !c.IsDestroyed) return _frameTarget;
        int count = GameObject.ComponentList.Count;
        if (_frameTarget == null && count == _frameTargetSearchedAt) return null;
        _frameTargetSearchedAt = count;
        _frameTarget = GameObject.GetComponent<ISpriteFrameTarget>();
        return _frameTarget;
    }

    // ---- binding clips to this object ----

    /// <summary>A clip's events and tracks bound to this object's behaviours and children, made once per clip.</summary>
    private sealed class ClipBinding
    {
        public BoundCall[][] Calls = Array.Empty<BoundCall[]>();
        public object?[] Targets = Array.Empty<object?>();
    }

    private ClipBinding Binding(AnimatorState st)
    {
        var b = _bindings[st.ClipIndex];
        if (b != null) return b;
        b = new ClipBinding();
        var clip = st.Clip!;
        b.Calls = new BoundCall[clip.EventList.Length][];
        for (int i = 0; i < clip.EventList.Length; i++) b.Calls[i] = BindEvent(clip, clip.EventList[i]);
        b.Targets = new object?[clip.TrackList.Length];
        for (int i = 0; i < clip.TrackList.Length; i++) b.Targets[i] = BindTrack(clip, clip.TrackList[i]);
        // Kept only when complete: a binding that threw is made again (and fails again) next time.
        if (_quiet && _quietFailed) return b;
        _bindings[st.ClipIndex] = b;
        return b;
    }

    private BoundCall[] BindEvent(AnimationClip clip, ClipEvent ev)
    {
        var calls = new List<BoundCall>();
        bool needsArgument = false;
        foreach (var comp in GameObject.ComponentList)
        {
            if (comp.IsDestroyed) continue;
            var type = comp.GetType();
            var method = Operations.Find(type, ev.Operation, ev.Argument != null);
            if (method == null)
            {
                if (ev.Argument == null && Operations.Find(type, ev.Operation, true) != null) needsArgument = true;
                continue;
            }
            object? arg = null;
            if (ev.Argument != null)
            {
                var pt = method.GetParameters()[0].ParameterType;
                if (!TryConvert(ev.Argument, pt, out arg))
                {
                    BindProblem(clip, ev.Field, $"the argument {ev.Argument} does not suit {type.Name}.{ev.Operation}({pt.Name})");
                    continue;
                }
            }
            calls.Add(Operations.Bind(comp, method, arg));
        }
        if (calls.Count == 0)
            BindProblem(clip, ev.Field, needsArgument
                ? $"operation \"{ev.Operation}\" on \"{GameObject.Path}\" needs an argument (\"arg\")"
                : $"no behaviour on \"{GameObject.Path}\" has a public operation \"{ev.Operation}\"{(ev.Argument != null ? " taking an argument" : "")}");
        return calls.ToArray();
    }

    private static bool TryConvert(object value, Type t, out object? result)
    {
        result = null;
        switch (value)
        {
            case double d:
                if (t == typeof(float)) { result = (float)d; return true; }
                if (t == typeof(double)) { result = d; return true; }
                if (t == typeof(int) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue) { result = (int)d; return true; }
                return false;
            case string s:
                if (t == typeof(string)) { result = s; return true; }
                if (t.IsEnum && Enum.GetNames(t).Contains(s)) { result = Enum.Parse(t, s); return true; }
                return false;
            case bool b:
                if (t == typeof(bool)) { result = b; return true; }
                return false;
        }
        return false;
    }

    private object? BindTrack(AnimationClip clip, PropertyTrack track)
    {
        var obj = track.TargetPath.Length == 0 ? GameObject : GameObject.Find(track.TargetPath);
        if (obj == null) { BindProblem(clip, track.Field, $"\"{GameObject.Path}\" has no child \"{track.TargetPath}\""); return null; }
        switch (track.Property)
        {
            case TrackProperty.Color:
                return obj.GetComponent<IColorTarget>() ?? BindMissing(clip, track, obj, nameof(IColorTarget));
            case TrackProperty.Alpha:
                return obj.GetComponent<IAlphaTarget>() ?? BindMissing(clip, track, obj, nameof(IAlphaTarget));
            case TrackProperty.Active:
                return obj;
            default:
                return obj.Transform;
        }
    }

    private object? BindMissing(AnimationClip clip, PropertyTrack track, GameObject obj, string what)
    {
        BindProblem(clip, track.Field, $"\"{obj.Path}\" has no component that takes an animated {track.Property.ToString().ToLowerInvariant()} ({what})");
        return null;
    }

    // A clip that does not fit its object is a content error: thrown in tests, logged and counted in the game.
    private void BindProblem(AnimationClip clip, string field, string problem)
    {
        if (_quiet) { _quietFailed = true; return; }
        var error = new InvalidOperationException($"{clip.File}, field \"{field}\": {problem}");
        var engine = Engine;
        if (engine == null || !engine.CatchBehaviourExceptions) throw error;
        engine.ReportBehaviourError(this, "binding clip " + clip.Name, error);
    }

    // ---- parameter checks ----

    private int Id(string name, AnimatorParameterType type)
    {
        EnsureController();
        var c = _initFor;
        int id = c?.ParameterId(name) ?? -1;
        if (id >= 0 && Suits(c!.ParameterList[id].Type, type)) return id;
        if ((_reportedNames ??= new HashSet<string>(StringComparer.Ordinal)).Add(name))
            Report(c == null ? "has no controller" : id < 0 ? $"has no parameter \"{name}\"" : Mismatch(c.ParameterList[id], type));
        return -1;
    }

    private bool Check(int id, AnimatorParameterType type)
    {
        if (id < 0) return false;
        EnsureController();
        var c = _initFor;
        if (c != null && id < c.ParameterList.Length && Suits(c.ParameterList[id].Type, type)) return true;
        if ((_reportedIds ??= new HashSet<int>()).Add(id))
            Report(c == null || id >= c.ParameterList.Length ? $"was given a parameter id {id} it does not have" : Mismatch(c.ParameterList[id], type));
        return false;
    }

    // Reading a trigger as a bool tells whether it is still set.
    private static bool Suits(AnimatorParameterType actual, AnimatorParameterType asked) =>
        actual == asked || (asked == AnimatorParameterType.Bool && actual == AnimatorParameterType.Trigger);

    private static string Mismatch(AnimatorParameter p, AnimatorParameterType asked) =>
        $"parameter \"{p.Name}\" is a {p.Type.ToString().ToLowerInvariant()}, not a {asked.ToString().ToLowerInvariant()}";

    // Wrong names are logged once each, never thrown: a typo in one call must not stop the game.
    private void Report(string problem)
    {
        var where = IsAttached ? GameObject.Path : "?";
        Engine?.Log.Error($"Animator on {where} ({_initFor?.Path ?? "no controller"}) {problem}");
    }
}
