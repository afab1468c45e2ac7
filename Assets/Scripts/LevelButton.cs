using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// A level button of levels 2 to 8: locked until the saved level reaches its own. The saved level is
/// read once, before the first frame; an unreadable record leaves the button locked.
/// </summary>
public abstract class LevelButton : Behaviour
{
    /// <summary>The saved level.</summary>
    public int lenumber;

    /// <summary>The level this button starts (2 ... 8).</summary>
    protected abstract int Level { get; }

    protected override void OnFirstFrame()
    {
        var button = GetComponent<Button>();
        if (button != null) button.interactable = false;
        lenumber = SaveSystem.LoadPlayer(Game.Storage, Game.Log)?.level ?? 0;
        Le();
    }

    /// <summary>Level N opens once the saved level is N or more.</summary>
    public void Le()
    {
        var button = GetComponent<Button>();
        if (button != null) button.interactable = lenumber > Level - 1;
    }
}
