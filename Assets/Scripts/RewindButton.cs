/*
 * Makes the object's Button clickable on the first frame and unclickable once hit, with no path
 * here back to clickable.
 */
using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>A button that works once per scene.</summary>
public class RewindButton : Behaviour
{
    protected override void OnFirstFrame()
    {
        var button = GetComponent<Button>();
        if (button != null) button.interactable = true;
    }

    public void ButtonHit()
    {
        // Looked up on each hit, so no reference is kept; without a Button nothing happens.
        var button = GetComponent<Button>();
        if (button != null) button.interactable = false;
    }
}
