using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.UI;

/// <summary>
/// Makes a panel's controls reachable with the keyboard and a game pad: arrows, Tab or the d-pad/stick
/// move the focus between the buttons and sliders under this object, Enter/Space or the pad's south
/// button presses, Escape or the pad's east button clicks <see cref="cancelButton"/>. The scope enabled
/// last (the panel opened last) is the one that has the keys; without an active scope the keys are the
/// game's alone.
/// </summary>
public sealed class NavigationScope : Behaviour
{
    /// <summary>Focused when the scope takes the keys; null takes the first control that can be pressed.</summary>
    public Selectable? firstSelected;
    /// <summary>Clicked by Escape and the pad's east button (optional).</summary>
    public Button? cancelButton;

    [NotCopied] internal long EnabledOrder;
    // The page this one was opened from, and the control that had the focus when this page was left:
    // going back to a page puts the focus on the item the sub-page was opened from.
    [NotCopied] internal NavigationScope? OpenedFrom;
    [NotCopied] internal Selectable? ReturnFocus;

    protected override void OnEnable() => Engine?.Ui.Navigation.AddScope(this);
    protected override void OnDisable() => Engine?.Ui.Navigation.RemoveScope(this);
}
