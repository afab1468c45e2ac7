using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.UI;

/// <summary>An on/off switch for mouse and touch: a click flips <see cref="isOn"/>, shows or hides
/// <see cref="graphic"/> (the check mark) and runs <see cref="onValueChanged"/>.</summary>
public sealed class Toggle : Selectable
{
    public bool isOn;
    /// <summary>Shown while on.</summary>
    public GameObject? graphic;
    public GameEvent onValueChanged = new();

    protected override void OnFirstFrame() => graphic?.SetActive(isOn);

    /// <summary>Flips the switch as a click would (not while it is not interactable).</summary>
    public void Click()
    {
        if (IsInteractable()) Set(!isOn);
    }

    /// <summary>Sets the switch; the event runs only when the value changes.</summary>
    public void Set(bool value)
    {
        graphic?.SetActive(value);
        if (value == isOn) return;
        isOn = value;
        Engine?.Ui.Run(this, onValueChanged);
    }

    internal override void PointerDown(System.Numerics.Vector2 canvasPoint) => PressCount++;

    internal override void PointerUp(bool over)
    {
        if (PressCount <= 0) return;
        PressCount--;
        if (PressCount == 0 && over && IsInteractable()) Set(!isOn);
    }
}
