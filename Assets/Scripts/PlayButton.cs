using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>The play button can always be pressed.</summary>
public class PlayButton : Behaviour
{
    protected override void OnFirstFrame()
    {
        var button = GetComponent<Button>();
        if (button != null) button.interactable = true;
    }
}
