using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>A button that locks itself once pressed.</summary>
public class GameModeScript : Behaviour
{
    public void InteractFalse()
    {
        var button = GetComponent<Button>();
        if (button != null) button.interactable = false;
    }
}
