/*
 * Reads raylib's window input once per poll and passes it to an input feed, and ties that reader
 * to an engine's lifetime. Attach opens a click hook, wraps it in a RaylibInput and registers that
 * as a backend; Detach undoes this. Each Poll goes through keys, mouse, touches and pads in turn,
 * with static tables translating raylib's codes into the input layer's own. The mouse has to be
 * read before the touches, because they are compared with its position.
 */
using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using RL = Raylib_cs;

namespace Lanternvale.Platform.Rendering;

/// <summary>
/// The window's input for the input layer: keyboard, the mouse (pointer -1, down while its left button
/// is held), touch points, and up to four game pads, read from raylib once per frame.
/// </summary>
internal sealed class RaylibInput : IInputBackend, IDisposable
{
    /// <summary>
    /// Owned by this object once passed to the constructor, and disposed with it. When null, the
    /// mouse is reported from raylib's polled state alone.
    /// </summary>
    private readonly ClickHook? _clicks;
    /// <summary>
    /// Kept across polls: Drain fills it first, then Resolve turns it into a number of extra taps.
    /// </summary>
    private readonly ClickMerge _merge = new();

    public RaylibInput(ClickHook? clicks) { _clicks = clicks; }

    public void Dispose() => _clicks?.Dispose();

    /// <summary>
    /// Static fields initialise in textual order and ByCode is built from this table, so this one
    /// has to stay above it. A key missing here is neither polled nor recognised in the press
    /// queue.
    /// </summary>
    private static readonly (RL.KeyboardKey rl, Key key)[] Keys = BuildKeys();

    private static readonly (RL.GamepadButton rl, GamepadButton button)[] Buttons =
    {
        (RL.GamepadButton.RightFaceDown, GamepadButton.South), (RL.GamepadButton.RightFaceRight, GamepadButton.East),
        (RL.GamepadButton.RightFaceLeft, GamepadButton.West), (RL.GamepadButton.RightFaceUp, GamepadButton.North),
        (RL.GamepadButton.LeftTrigger1, GamepadButton.LeftShoulder), (RL.GamepadButton.RightTrigger1, GamepadButton.RightShoulder),
        (RL.GamepadButton.LeftTrigger2, GamepadButton.LeftTrigger), (RL.GamepadButton.RightTrigger2, GamepadButton.RightTrigger),
        (RL.GamepadButton.MiddleLeft, GamepadButton.Select), (RL.GamepadButton.MiddleRight, GamepadButton.Start),
        (RL.GamepadButton.Middle, GamepadButton.Guide), (RL.GamepadButton.LeftThumb, GamepadButton.LeftStick),
        (RL.GamepadButton.RightThumb, GamepadButton.RightStick), (RL.GamepadButton.LeftFaceUp, GamepadButton.DpadUp),
        (RL.GamepadButton.LeftFaceDown, GamepadButton.DpadDown), (RL.GamepadButton.LeftFaceLeft, GamepadButton.DpadLeft),
        (RL.GamepadButton.LeftFaceRight, GamepadButton.DpadRight),
    };

    private static (RL.KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(RL.KeyboardKey, Key)>();
        // The four loops add an offset to the first member of each run, so both enums must keep
        // these runs consecutive and in the same order.
        for (int i = 0; i < 26; i++) list.Add((RL.KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((RL.KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 10; i++) list.Add((RL.KeyboardKey.Kp0 + i, Key.Keypad0 + i));
        for (int i = 0; i < 12; i++) list.Add((RL.KeyboardKey.F1 + i, Key.F1 + i));
        list.AddRange(new (RL.KeyboardKey, Key)[]
        {
            (RL.KeyboardKey.Space, Key.Space), (RL.KeyboardKey.Enter, Key.Enter), (RL.KeyboardKey.Escape, Key.Escape),
            (RL.KeyboardKey.Tab, Key.Tab), (RL.KeyboardKey.Backspace, Key.Backspace), (RL.KeyboardKey.Delete, Key.Delete),
            (RL.KeyboardKey.Insert, Key.Insert), (RL.KeyboardKey.Home, Key.Home), (RL.KeyboardKey.End, Key.End),
            (RL.KeyboardKey.PageUp, Key.PageUp), (RL.KeyboardKey.PageDown, Key.PageDown),
            (RL.KeyboardKey.Left, Key.Left), (RL.KeyboardKey.Right, Key.Right), (RL.KeyboardKey.Up, Key.Up), (RL.KeyboardKey.Down, Key.Down),
            (RL.KeyboardKey.LeftShift, Key.LeftShift), (RL.KeyboardKey.RightShift, Key.RightShift),
            (RL.KeyboardKey.LeftControl, Key.LeftControl), (RL.KeyboardKey.RightControl, Key.RightControl),
            (RL.KeyboardKey.LeftAlt, Key.LeftAlt), (RL.KeyboardKey.RightAlt, Key.RightAlt),
            (RL.KeyboardKey.Minus, Key.Minus), (RL.KeyboardKey.Equal, Key.Equals), (RL.KeyboardKey.Comma, Key.Comma),
            (RL.KeyboardKey.Period, Key.Period), (RL.KeyboardKey.Slash, Key.Slash), (RL.KeyboardKey.Semicolon, Key.Semicolon),
            (RL.KeyboardKey.Apostrophe, Key.Apostrophe), (RL.KeyboardKey.LeftBracket, Key.LeftBracket),
            (RL.KeyboardKey.RightBracket, Key.RightBracket), (RL.KeyboardKey.Backslash, Key.Backslash),
            (RL.KeyboardKey.Grave, Key.Grave), (RL.KeyboardKey.KpEnter, Key.KeypadEnter),
        });
        return list.ToArray();
    }

    // The window's key codes to ours, for the queue of presses.
    private static readonly Dictionary<int, Key> ByCode = BuildCodes();

    private static Dictionary<int, Key> BuildCodes()
    {
        var codes = new Dictionary<int, Key>();
        // The indexer overwrites, so if a raylib code were listed twice, the later pair would win
        // here instead of throwing.
        foreach (var (rl, key) in Keys) codes[(int)rl] = key;
        return codes;
    }

    /// <summary>
    /// The far edges are exclusive: in a window 1280 wide, x = 1279 is inside and x = 1280 is not.
    /// </summary>
    private static bool Inside(System.Numerics.Vector2 p) =>
        p.X >= 0 && p.Y >= 0 && p.X < RL.Raylib.GetScreenWidth() && p.Y < RL.Raylib.GetScreenHeight();

    public void Poll(InputFeed feed)
    {
        foreach (var (rl, key) in Keys)
        {
            // A held key is reported again on each poll; no call here reports a key as up.
            if (RL.Raylib.IsKeyDown(rl)) feed.SetKey(key, true);
            // A press and release between two frames still counts once.
            else if (RL.Raylib.IsKeyPressed(rl)) feed.TapKey(key);
        }
        // Every press since the last frame, in order: two quick presses of one key are two presses.
        for (int code = RL.Raylib.GetKeyPressed(); code != 0; code = RL.Raylib.GetKeyPressed())
            if (ByCode.TryGetValue(code, out var pressed)) feed.PressKey(pressed);

        var mouse = RL.Raylib.GetMousePosition();
        bool down = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left);
        feed.SetPointer(PointerState.MouseId, mouse, down);
        if (_clicks != null)
        {
            // Clicks the library's state could not show (pressed and let go between two polls), at the pointer.
            _clicks.Drain(_merge, RL.Raylib.IsWindowFocused() && RL.Raylib.IsCursorOnScreen() && Inside(mouse));
            // Runs after Drain, and is given the button state already sent to the feed, so the
            // result is only what remains to be added. Zero adds no taps.
            int add = _merge.Resolve(down, RL.Raylib.IsMouseButtonReleased(RL.MouseButton.Left));
            for (int i = 0; i < add; i++) feed.TapPointer(PointerState.MouseId, mouse);
        }

        // Touch points; the desktop library mirrors the mouse as touch 0, which the mouse already reports.
        int touches = RL.Raylib.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            var p = RL.Raylib.GetTouchPosition(i);
            // The distance is squared, so 0.25 means half a pixel: a touch 0.3 away gives 0.09 and
            // is skipped, one 0.6 away gives 0.36 and is kept. The test applies to each touch, not
            // just the first.
            if (Vector2.DistanceSquared(p, mouse) < 0.25f) continue;
            feed.SetPointer(RL.Raylib.GetTouchPointId(i), p, true);
        }

        for (int pad = 0; pad < InputSystem.MaxGamepads; pad++)
        {
            // An absent pad sends nothing at all, not even released buttons or centred sticks.
            if (!RL.Raylib.IsGamepadAvailable(pad)) continue;
            feed.SetGamepadConnected(pad);
            foreach (var (rl, button) in Buttons) feed.SetGamepadButton(pad, button, RL.Raylib.IsGamepadButtonDown(pad, rl));
            // Stick values go through as raylib gives them, with no dead zone or change of sign
            // here.
            feed.SetGamepadAxis(pad, GamepadAxis.LeftX, RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.LeftX));
            feed.SetGamepadAxis(pad, GamepadAxis.LeftY, RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.LeftY));
            feed.SetGamepadAxis(pad, GamepadAxis.RightX, RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.RightX));
            feed.SetGamepadAxis(pad, GamepadAxis.RightY, RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.RightY));
            // Raylib gives triggers as -1 (released) .. 1 (pressed).
            feed.SetGamepadAxis(pad, GamepadAxis.LeftTrigger, (RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
            // Adding one and halving maps the range to 0..1: -1 becomes 0, 0 becomes 0.5 and 1
            // stays 1.
            feed.SetGamepadAxis(pad, GamepadAxis.RightTrigger, (RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.RightTrigger) + 1f) * 0.5f);
        }
    }
}

/// <summary>Connects the window's keyboard, mouse, touch and game pads to the input layer.</summary>
internal static class InputHookup
{
    /// <summary>
    /// Remembers which input belongs to which engine, so Detach needs only the engine.
    /// </summary>
    private static readonly Dictionary<Engine, RaylibInput> Attached = new();

    public static unsafe void Attach(Engine engine, GameWindow window)
    {
        // The hook is opened on the native window handle, so raylib's window must already exist.
        var input = new RaylibInput(ClickHook.Open(engine.Log, (IntPtr)RL.Raylib.GetWindowHandle()));
        Attached[engine] = input;
        engine.Input.AddBackend(input);
    }

    public static void Detach(Engine engine)
    {
        // An engine that was never attached, or is already detached, is left alone, so a repeated
        // call does nothing.
        if (!Attached.Remove(engine, out var input)) return;
        // Unregistered before it is disposed, so the engine does not hold a backend whose hook is
        // already closed.
        engine.Input.RemoveBackend(input);
        input.Dispose();
    }
}
