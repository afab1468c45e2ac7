using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// Shows a context button as the player last played: the touch picture after a touch or click, the key
/// after the keyboard, the pad's button after the pad, so the glyph names what to press. It belongs on an
/// object that stays active, so it sees input while the button is hidden.
/// </summary>
public class InputGlyph : Behaviour
{
    public Image? image;
    public Button? button;
    public Sprite? touchSprite;
    public Sprite? touchPressedSprite;
    public Sprite? keySprite;
    public Sprite? keyPressedSprite;
    public Sprite? padSprite;
    public Sprite? padPressedSprite;

    /// <summary>How the player last gave input.</summary>
    public enum Device { Touch, Keyboard, Pad }

    [NotCopied] private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    [NotCopied] private static readonly GamepadControl[] AllControls = Enum.GetValues<GamepadControl>();
    [NotCopied] private Device _shown = (Device)(-1);

    /// <summary>The device used last (watched from an object that stays active while the button hides).</summary>
    public Device LastDevice { get; private set; } = Device.Touch;

    protected override void OnEnable() => Apply();

    protected override void OnFirstFrame() => Apply();

    protected override void OnFrame()
    {
        LastDevice = Detect(Game.Input, LastDevice);
        if (LastDevice != _shown) Apply();
    }

    /// <summary>The device of this frame's first press, else the one before.</summary>
    public static Device Detect(InputSystem input, Device before)
    {
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].Pressed) return Device.Touch;
        for (int i = 0; i < AllKeys.Length; i++)
            if (AllKeys[i] != Key.None && input.GetKeyDown(AllKeys[i])) return Device.Keyboard;
        for (int i = 0; i < AllControls.Length; i++)
            if (input.IsControlDown(AllControls[i])) return Device.Pad;
        return before;
    }

    private void Apply()
    {
        _shown = LastDevice;
        var (normal, pressed) = LastDevice switch
        {
            Device.Keyboard => (keySprite, keyPressedSprite),
            Device.Pad => (padSprite, padPressedSprite),
            _ => (touchSprite, touchPressedSprite),
        };
        if (image != null && normal != null) image.sprite = normal;
        if (button != null && pressed != null) button.pressedSprite = pressed;
    }
}
