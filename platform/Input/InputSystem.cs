using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Input;

/// <summary>
/// Keys, pointers, touches, game pads and controller actions of the frame. At the start of every frame
/// the backends (the window, a script) are polled; then keys pressed and released this frame are known,
/// the pointer list is ready for the UI, and the actions that fired are delivered to their handlers
/// (<c>On&lt;Action&gt;</c>, see <see cref="PlayerInput"/>).
/// </summary>
public sealed class InputSystem
{
    /// <summary>Game pads tracked at once.</summary>
    public const int MaxGamepads = 4;
    /// <summary>Part of the dead zone a pushed stick must fall back under to count as released (no chatter at the edge).</summary>
    private const float ReleaseFraction = 0.75f;
    private const int Latches = 10; // left, right, up, down per stick, then the two triggers

    private readonly Engine _engine;
    private readonly InputFeed _feed;
    private readonly List<IInputBackend> _backends = new();

    private readonly bool[] _held = new bool[InputCounts.Keys];
    private readonly bool[] _pressed = new bool[InputCounts.Keys];
    private readonly bool[] _released = new bool[InputCounts.Keys];
    private readonly bool[] _feedHeld = new bool[InputCounts.Keys];
    private readonly bool[] _feedTap = new bool[InputCounts.Keys];
    private readonly int[] _feedPresses = new int[InputCounts.Keys];
    // Presses beyond one in a frame, reported one a frame after it so none is lost.
    private readonly int[] _carriedPresses = new int[InputCounts.Keys];
    private const int MaxCarriedPresses = 3;

    private struct PointerSlot
    {
        public int Id;
        public Vector2 Position;
        public bool WasDown, Down, Seen, Pressed, Released;
        // Clicks fed this frame, clicks still to show (one a frame), and a hold that waits behind them.
        public int Taps, Carried;
        public bool HoldLater;
    }
    private const int MaxCarriedTaps = 3;
    private readonly List<PointerSlot> _slots = new();
    private readonly List<PointerState> _pointers = new();

    private readonly bool[] _padConnected = new bool[MaxGamepads];
    private readonly bool[] _padReported = new bool[MaxGamepads];
    private readonly bool[] _padButtons = new bool[MaxGamepads * InputCounts.Buttons];
    private readonly bool[] _feedButtons = new bool[MaxGamepads * InputCounts.Buttons];
    private readonly float[] _padAxes = new float[MaxGamepads * InputCounts.Axes];
    private readonly float[] _feedAxes = new float[MaxGamepads * InputCounts.Axes];
    private readonly bool[] _latch = new bool[MaxGamepads * Latches];
    private readonly bool[] _controlDown = new bool[InputCounts.Controls];
    private readonly bool[] _controlWasDown = new bool[InputCounts.Controls];

    private ActionMap? _actions;
    private bool[] _actionFired = Array.Empty<bool>();
    private readonly List<int> _actionQueue = new();
    private readonly List<IActionReceiver?> _receivers = new();
    private readonly List<BehaviourReceiver> _behaviourReceivers = new();
    private int _receiverHoles;
    private bool _delivering;

    private readonly List<ScriptedButtonEvent> _buttonEvents = new(16);

    internal InputSystem(Engine engine)
    {
        _engine = engine;
        _feed = new InputFeed(this);
        UseActions(ActionMap.LoadFrom(engine.Options.ScenesFolder));
    }

    /// <summary>Frames begun since the engine started.</summary>
    public long Frame { get; private set; }

    // ---- keys ----

    /// <summary>The key is held.</summary>
    public bool GetKey(Key key) => (uint)key < (uint)_held.Length && _held[(int)key];
    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(Key key) => (uint)key < (uint)_pressed.Length && _pressed[(int)key];
    /// <summary>The key went up this frame.</summary>
    public bool GetKeyUp(Key key) => (uint)key < (uint)_released.Length && _released[(int)key];

    // ---- pointers ----

    /// <summary>This frame's pointers (the mouse and every touch), in the order they first appeared.</summary>
    public IReadOnlyList<PointerState> Pointers => _pointers;

    // ---- game pads ----

    public bool IsGamepadConnected(int pad) => (uint)pad < MaxGamepads && _padConnected[pad];
    public bool GetGamepadButton(int pad, GamepadButton button) =>
        (uint)pad < MaxGamepads && (uint)button < (uint)InputCounts.Buttons && _padButtons[pad * InputCounts.Buttons + (int)button];
    public float GetGamepadAxis(int pad, GamepadAxis axis) =>
        (uint)pad < MaxGamepads && (uint)axis < (uint)InputCounts.Axes ? _padAxes[pad * InputCounts.Axes + (int)axis] : 0f;
    /// <summary>The control is down on any connected pad (sticks and triggers past the dead zone).</summary>
    public bool IsControlDown(GamepadControl control) => (uint)control < (uint)_controlDown.Length && _controlDown[(int)control];

    // ---- actions ----

    /// <summary>The controller actions and their bindings (from scenes/data/actions.json), or null.</summary>
    public ActionMap? Actions => _actions;

    /// <summary>Replaces the action map (tests, a settings screen).</summary>
    public void UseActions(ActionMap? map)
    {
        _actions = map;
        _actionFired = new bool[map?.Count ?? 0];
        _actionQueue.Clear();
    }

    /// <summary>True if the action fired this frame.</summary>
    public bool WasActionFired(int actionId) => (uint)actionId < (uint)_actionFired.Length && _actionFired[actionId];
    public bool WasActionFired(string action) => WasActionFired(_actions?.IndexOf(action) ?? -1);

    /// <summary>
    /// Delivers actions to one behaviour's <c>On&lt;Action&gt;</c> handlers (instead of a <see cref="PlayerInput"/>
    /// on its object). Call <see cref="RemoveActionHandlers"/> from its OnDisable.
    /// </summary>
    public void AddActionHandlers(Behaviour behaviour)
    {
        foreach (var r in _behaviourReceivers) if (r.Target == behaviour) return;
        var receiver = new BehaviourReceiver(behaviour);
        _behaviourReceivers.Add(receiver);
        AddReceiver(receiver);
    }

    public void RemoveActionHandlers(Behaviour behaviour)
    {
        for (int i = 0; i < _behaviourReceivers.Count; i++)
        {
            if (_behaviourReceivers[i].Target != behaviour) continue;
            RemoveReceiver(_behaviourReceivers[i]);
            _behaviourReceivers.RemoveAt(i);
            return;
        }
    }

    internal void AddReceiver(IActionReceiver r)
    {
        if (r.ReceiverSlot >= 0) return;
        r.ReceiverSlot = _receivers.Count;
        _receivers.Add(r);
    }

    internal void RemoveReceiver(IActionReceiver r)
    {
        if (r.ReceiverSlot < 0) return;
        _receivers[r.ReceiverSlot] = null;
        r.ReceiverSlot = -1;
        _receiverHoles++;
        if (!_delivering) CompactReceivers();
    }

    // ---- backends and scripts ----

    /// <summary>Adds an input source polled every frame (the window adds its own when it opens).</summary>
    public void AddBackend(IInputBackend backend)
    {
        if (!_backends.Contains(backend)) _backends.Add(backend);
    }

    public void RemoveBackend(IInputBackend backend) => _backends.Remove(backend);

    /// <summary>The scripted input playing, or null.</summary>
    public InputScript? Script { get; private set; }

    /// <summary>Plays the scripted input of a file (per frame: keys, on-screen buttons, actions, pointers); frame 1 is the next frame.</summary>
    public void LoadScript(string path) => UseScript(InputScript.Load(path, _actions));

    /// <summary>Plays a parsed script from the next frame on, replacing one that played before.</summary>
    public void UseScript(InputScript script)
    {
        if (Script != null) _backends.Remove(Script);
        Script = script;
        _backends.Add(script);
        // The button events' list code is compiled now, not in the frame of the script's first press.
        _buttonEvents.Add(default);
        _ = _buttonEvents[0];
        _buttonEvents.Clear();
    }

    /// <summary>
    /// On-screen button events of this frame asked for by a script, by button name; the UI delivers them
    /// as presses and releases of those buttons.
    /// </summary>
    public IReadOnlyList<ScriptedButtonEvent> ScriptedButtonEvents => _buttonEvents;

    // ---- the frame ----

    internal void BeginFrame()
    {
        Frame++;
        Array.Clear(_feedHeld);
        Array.Clear(_feedTap);
        Array.Clear(_feedPresses);
        Array.Clear(_padReported);
        Array.Clear(_feedButtons);
        Array.Clear(_feedAxes);
        Array.Clear(_actionFired);
        _actionQueue.Clear();
        _buttonEvents.Clear();
        StartPointers();

        for (int i = 0; i < _backends.Count; i++) _backends[i].Poll(_feed);

        UpdateKeys();
        FinishPointers();
        UpdatePads();
        DeliverActions();
    }

    private void UpdateKeys()
    {
        for (int k = 0; k < _held.Length; k++)
        {
            bool now = _feedHeld[k], was = _held[k], tap = _feedTap[k];
            bool edge = now && !was || tap && !was;
            // Counted presses are the same presses the edge shows, or more of them (a key let go and
            // pressed again, or pressed twice, between two frames).
            int presses = Math.Max(_feedPresses[k], edge ? 1 : 0) + _carriedPresses[k];
            _pressed[k] = presses > 0;
            _carriedPresses[k] = presses > 1 ? Math.Min(presses - 1, MaxCarriedPresses) : 0;
            _released[k] = !now && was || tap && !now || presses > 0 && !now || _feedPresses[k] > 0 && was;
            _held[k] = now;
        }
    }

    internal void FeedKeyHeld(Key key) { if ((uint)key < (uint)_feedHeld.Length && key != Key.None) _feedHeld[(int)key] = true; }
    internal void FeedKeyPress(Key key) { if ((uint)key < (uint)_feedPresses.Length && key != Key.None) _feedPresses[(int)key]++; }
    internal void FeedKeyTap(Key key) { if ((uint)key < (uint)_feedTap.Length && key != Key.None) _feedTap[(int)key] = true; }

    private void StartPointers()
    {
        int kept = 0;
        for (int i = 0; i < _slots.Count; i++)
        {
            var s = _slots[i];
            // A touch that ended last frame is gone now; the mouse stays while it is reported.
            bool waiting = s.Carried > 0 || s.HoldLater;
            if (!s.Down && !s.Seen && !waiting) continue;
            if (!s.Down && s.Id != PointerState.MouseId && !waiting) continue;
            s.WasDown = s.Down;
            s.Down = s.Seen = s.Pressed = s.Released = false;
            s.Taps = 0;
            _slots[kept++] = s;
        }
        _slots.RemoveRange(kept, _slots.Count - kept);
    }

    internal void FeedPointer(int id, Vector2 position, bool down, bool tap)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        for (int i = 0; i < _slots.Count; i++)
        {
            var s = _slots[i];
            if (s.Id != id) continue;
            s.Seen = true;
            s.Position = position;
            s.Down |= down;
            if (tap && s.Taps <= MaxCarriedTaps) s.Taps++;
            _slots[i] = s;
            return;
        }
        // A touch reported up that never was down is nothing; the mouse always counts (hover).
        if (!down && !tap && id != PointerState.MouseId) return;
        if (_slots.Count >= 32) return;
        _slots.Add(new PointerSlot { Id = id, Position = position, Down = down, Taps = tap ? 1 : 0, Seen = true });
    }

    private void FinishPointers()
    {
        _pointers.Clear();
        for (int i = 0; i < _slots.Count; i++)
        {
            var s = _slots[i];
            if (!s.Seen && !s.WasDown && s.Carried == 0 && !s.HoldLater) continue;
            ShowOneChange(ref s);
            _slots[i] = s;
            _pointers.Add(new PointerState(s.Id, s.Position, s.Down, s.Pressed, s.Released));
        }
    }

    // A pointer shows one change a frame: a hold goes on, begins or ends, or a click (pressed and released
    // at once). Clicks beyond one, and a hold that began after them, follow on the next frames, so two
    // clicks between two frames are two clicks and their order stays.
    private static void ShowOneChange(ref PointerSlot s)
    {
        int taps = Math.Min(s.Taps + s.Carried, MaxCarriedTaps + 1);
        // A hold that waited behind clicks and has ended since is one more click.
        if (s.HoldLater && !s.Down && taps <= MaxCarriedTaps) taps++;
        bool held = s.Down;
        s.Carried = 0;
        s.HoldLater = false;
        s.Pressed = s.Released = false;
        if (s.WasDown && held && taps == 0) s.Down = true;
        else if (s.WasDown)
        {
            s.Released = true;
            s.Down = false;
            s.Carried = taps;
            s.HoldLater = held;
        }
        else if (taps > 0)
        {
            s.Pressed = s.Released = true;
            s.Down = false;
            s.Carried = taps - 1;
            s.HoldLater = held;
        }
        else if (held) s.Pressed = s.Down = true;
    }

    internal void FeedPad(int pad) { if ((uint)pad < MaxGamepads) _padReported[pad] = true; }

    internal void FeedPadButton(int pad, GamepadButton button, bool down)
    {
        if ((uint)pad >= MaxGamepads || (uint)button >= (uint)InputCounts.Buttons) return;
        _padReported[pad] = true;
        if (down) _feedButtons[pad * InputCounts.Buttons + (int)button] = true;
    }

    internal void FeedPadAxis(int pad, GamepadAxis axis, float value)
    {
        if ((uint)pad >= MaxGamepads || (uint)axis >= (uint)InputCounts.Axes) return;
        _padReported[pad] = true;
        _feedAxes[pad * InputCounts.Axes + (int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    private void UpdatePads()
    {
        for (int p = 0; p < MaxGamepads; p++)
        {
            bool now = _padReported[p];
            if (now != _padConnected[p])
            {
                _padConnected[p] = now;
                _engine.Log.Info(now ? $"Game pad {p} connected" : $"Game pad {p} disconnected");
            }
            // An unplugged pad lets go of everything, so a held direction ends with its release action.
            Array.Copy(_feedButtons, p * InputCounts.Buttons, _padButtons, p * InputCounts.Buttons, InputCounts.Buttons);
            Array.Copy(_feedAxes, p * InputCounts.Axes, _padAxes, p * InputCounts.Axes, InputCounts.Axes);
        }

        float dz = _actions?.DeadZone ?? 0.4f;
        for (int p = 0; p < MaxGamepads; p++)
        {
            int a = p * InputCounts.Axes, l = p * Latches;
            Latch(l + 0, -_padAxes[a + (int)GamepadAxis.LeftX], dz);
            Latch(l + 1, _padAxes[a + (int)GamepadAxis.LeftX], dz);
            Latch(l + 2, -_padAxes[a + (int)GamepadAxis.LeftY], dz);
            Latch(l + 3, _padAxes[a + (int)GamepadAxis.LeftY], dz);
            Latch(l + 4, -_padAxes[a + (int)GamepadAxis.RightX], dz);
            Latch(l + 5, _padAxes[a + (int)GamepadAxis.RightX], dz);
            Latch(l + 6, -_padAxes[a + (int)GamepadAxis.RightY], dz);
            Latch(l + 7, _padAxes[a + (int)GamepadAxis.RightY], dz);
            Latch(l + 8, _padAxes[a + (int)GamepadAxis.LeftTrigger], dz);
            Latch(l + 9, _padAxes[a + (int)GamepadAxis.RightTrigger], dz);
        }

        for (int c = 0; c < _controlDown.Length; c++)
        {
            _controlWasDown[c] = _controlDown[c];
            bool down = false;
            for (int p = 0; p < MaxGamepads && !down; p++)
                if (_padConnected[p]) down = ControlDown(p, (GamepadControl)c);
            _controlDown[c] = down;
        }

        var map = _actions;
        if (map == null) return;
        var bindings = map.BindingList;
        for (int i = 0; i < bindings.Length; i++)
        {
            ref readonly var b = ref bindings[i];
            int c = (int)b.Control;
            bool edge = b.OnRelease ? _controlWasDown[c] && !_controlDown[c] : _controlDown[c] && !_controlWasDown[c];
            if (edge) FeedAction(b.Action);
        }
    }

    private void Latch(int index, float value, float deadZone) =>
        _latch[index] = _latch[index] ? value > deadZone * ReleaseFraction : value >= deadZone;

    private bool ControlDown(int pad, GamepadControl control)
    {
        int l = pad * Latches;
        switch (control)
        {
            case GamepadControl.LeftStickLeft: return _latch[l + 0];
            case GamepadControl.LeftStickRight: return _latch[l + 1];
            case GamepadControl.LeftStickUp: return _latch[l + 2];
            case GamepadControl.LeftStickDown: return _latch[l + 3];
            case GamepadControl.RightStickLeft: return _latch[l + 4];
            case GamepadControl.RightStickRight: return _latch[l + 5];
            case GamepadControl.RightStickUp: return _latch[l + 6];
            case GamepadControl.RightStickDown: return _latch[l + 7];
            case GamepadControl.LeftTrigger: return _latch[l + 8] || _padButtons[pad * InputCounts.Buttons + (int)GamepadButton.LeftTrigger];
            case GamepadControl.RightTrigger: return _latch[l + 9] || _padButtons[pad * InputCounts.Buttons + (int)GamepadButton.RightTrigger];
            default: return _padButtons[pad * InputCounts.Buttons + (int)control];
        }
    }

    // An action fires at most once per frame, however many of its controls moved.
    internal void FeedAction(int actionId)
    {
        if ((uint)actionId >= (uint)_actionFired.Length || _actionFired[actionId]) return;
        _actionFired[actionId] = true;
        _actionQueue.Add(actionId);
    }

    internal void FeedButtonEvent(string button, bool pressed) => _buttonEvents.Add(new ScriptedButtonEvent(button, pressed));

    private void DeliverActions()
    {
        var map = _actions;
        if (map == null || _actionQueue.Count == 0) return;
        _delivering = true;
        try
        {
            // Receivers added by a handler take actions from the next frame on.
            int count = _receivers.Count;
            for (int q = 0; q < _actionQueue.Count; q++)
                for (int i = 0; i < count; i++)
                    _receivers[i]?.DeliverAction(_actionQueue[q], map);
        }
        finally
        {
            _delivering = false;
            // A behaviour that registered itself and was destroyed without removing itself is dropped here.
            for (int i = _behaviourReceivers.Count - 1; i >= 0; i--)
                if (_behaviourReceivers[i].Target.IsDestroyed)
                {
                    RemoveReceiver(_behaviourReceivers[i]);
                    _behaviourReceivers.RemoveAt(i);
                }
            if (_receiverHoles > 0) CompactReceivers();
        }
    }

    private void CompactReceivers()
    {
        int w = 0;
        for (int r = 0; r < _receivers.Count; r++)
        {
            var x = _receivers[r];
            if (x == null) continue;
            x.ReceiverSlot = w;
            _receivers[w++] = x;
        }
        _receivers.RemoveRange(w, _receivers.Count - w);
        _receiverHoles = 0;
    }
}
