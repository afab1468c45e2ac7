using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;

namespace Lanternvale.Game;

/// <summary>
/// On a desktop the on-screen buttons only get in the way of the keyboard: they start hidden, show as
/// soon as the player touches or clicks, and hide again at the next key or pad input. They keep taking
/// pointers while hidden, so the first touch both shows them and presses the button under it. The
/// saved controller setting still hides them for good (the hero applies it before its first frame).
/// </summary>
internal sealed class TouchButtonsShow
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly GamepadControl[] AllControls = Enum.GetValues<GamepadControl>();
    private bool _started;

    // Explicit, so the key tables are made with the hero at load, not at the first touch.
    static TouchButtonsShow() { }

    /// <summary>True while the buttons are shown.</summary>
    public bool Shown { get; private set; }

    public void Frame(Engine game, Playermovement? hero)
    {
        var group = hero?.controllerCanvasGroup;
        if (group == null || hero!.controllerBool) return;
        var input = game.Input;
        if (!_started)
        {
            _started = true;
            Show(group, false);
        }
        if (PointerPressed(input)) { if (!Shown) Show(group, true); }
        else if (Shown && (KeyPressed(input) || PadUsed(input))) Show(group, false);
    }

    private void Show(Lanternvale.Platform.UI.CanvasGroup group, bool show)
    {
        Shown = show;
        group.alpha = show ? 1f : 0f;
    }

    private static bool PointerPressed(InputSystem input)
    {
        // A scripted press of an on-screen button stands for a finger on it.
        if (input.ScriptedButtonEvents.Count > 0) return true;
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++) if (pointers[i].Pressed) return true;
        return false;
    }

    private static bool KeyPressed(InputSystem input)
    {
        for (int i = 0; i < AllKeys.Length; i++) if (input.GetKeyDown(AllKeys[i])) return true;
        return false;
    }

    private static bool PadUsed(InputSystem input)
    {
        for (int i = 0; i < AllControls.Length; i++) if (input.IsControlDown(AllControls[i])) return true;
        return false;
    }
}
