using System.Numerics;

namespace Lanternvale.Platform.Input;

/// <summary>
/// A source of input, polled once at the start of every frame: the window (keyboard, mouse, touch and
/// game pads through the native library) or a script. It reports what is held now through the
/// <see cref="InputFeed"/>; the input system works out what was pressed and released this frame.
/// </summary>
public interface IInputBackend
{
    /// <summary>Reports this frame's state: every held key, every pointer, every connected game pad.</summary>
    void Poll(InputFeed feed);
}

/// <summary>
/// Where backends write one frame's input. Levels from several backends add up (a key is held if any
/// backend holds it); "tap" calls report a press and release that both happened since the last frame.
/// </summary>
public sealed class InputFeed
{
    private readonly InputSystem _input;
    internal InputFeed(InputSystem input) { _input = input; }

    /// <summary>The key is held down now.</summary>
    public void SetKey(Key key, bool down)
    {
        if (down) _input.FeedKeyHeld(key);
    }

    /// <summary>The key went down and up again since the last frame.</summary>
    public void TapKey(Key key) => _input.FeedKeyTap(key);

    /// <summary>
    /// One press of the key since the last frame, counted: two presses between two frames are two presses,
    /// the second one reported in the next frame.
    /// </summary>
    public void PressKey(Key key) => _input.FeedKeyPress(key);

    /// <summary>
    /// A pointer this frame: the mouse (<see cref="PointerState.MouseId"/>, reported every frame, down while
    /// its main button is held) or a touch (its id, reported while the finger is down). A touch that is no
    /// longer reported, or reported up, counts as released where it was last seen.
    /// </summary>
    public void SetPointer(int id, Vector2 windowPosition, bool down) => _input.FeedPointer(id, windowPosition, down, tap: false);

    /// <summary>A pointer went down and up again since the last frame, at this position.</summary>
    public void TapPointer(int id, Vector2 windowPosition) => _input.FeedPointer(id, windowPosition, false, tap: true);

    /// <summary>Game pad <paramref name="pad"/> (0..3) is connected; call each frame it stays connected.</summary>
    public void SetGamepadConnected(int pad) => _input.FeedPad(pad);

    /// <summary>A game-pad button is held (implies the pad is connected).</summary>
    public void SetGamepadButton(int pad, GamepadButton button, bool down) => _input.FeedPadButton(pad, button, down);

    /// <summary>A game-pad axis value: sticks -1..1 (Y -1 up), triggers 0..1 (implies the pad is connected).</summary>
    public void SetGamepadAxis(int pad, GamepadAxis axis, float value) => _input.FeedPadAxis(pad, axis, value);

    /// <summary>Fires a controller action this frame, as if its bound control had been used.</summary>
    public void TriggerAction(int actionId) => _input.FeedAction(actionId);

    /// <summary>Fires a controller action by name; false if the action map has no such action.</summary>
    public bool TriggerAction(string action)
    {
        int id = _input.Actions?.IndexOf(action) ?? -1;
        if (id < 0) return false;
        _input.FeedAction(id);
        return true;
    }

    /// <summary>An on-screen button named <paramref name="button"/> is pressed (true) or released (false) this frame; the UI delivers it.</summary>
    public void ButtonEvent(string button, bool pressed) => _input.FeedButtonEvent(button, pressed);
}
