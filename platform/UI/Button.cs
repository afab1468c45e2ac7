using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.UI;

/// <summary>
/// A button for mouse and touch. <see cref="onPress"/> runs when the first pointer goes down on it,
/// <see cref="onRelease"/> when the last one holding it lets go (anywhere), and <see cref="onClick"/> after
/// a release over the button. Several fingers can hold several buttons at once (the touch controls).
/// </summary>
public sealed class Button : Selectable
{
    public GameEvent onClick = new();
    public GameEvent onPress = new();
    public GameEvent onRelease = new();

    /// <summary>Clicks the button as the player would: runs <see cref="onClick"/> unless the button is not
    /// interactable or not active. (<c>onClick.Invoke()</c> runs it regardless.)</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        Engine?.Ui.Run(this, onClick);
    }

    /// <summary>The keyboard or pad press of a focused button: a click.</summary>
    public override void Submit() => Click();

    internal override void PointerDown(System.Numerics.Vector2 canvasPoint)
    {
        PressCount++;
        if (PressCount == 1) Engine?.Ui.Run(this, onPress);
    }

    internal override void PointerUp(bool over)
    {
        if (PressCount <= 0) return;
        PressCount--;
        if (PressCount > 0) return;
        Engine?.Ui.Run(this, onRelease);
        if (over && IsInteractable()) Engine?.Ui.Run(this, onClick);
    }
}
