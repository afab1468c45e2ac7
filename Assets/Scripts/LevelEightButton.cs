using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>The button of level 8; once the game is finished (the saved level past 8) it wears a mark.</summary>
public class LevelEightButton : LevelButton
{
    /// <summary>Shown on the button once the game has been finished.</summary>
    public GameObject? finishedMark;

    protected override int Level => 8;

    /// <summary>The saved level past the last level: its end zone was reached.</summary>
    public bool Finished => lenumber > Level;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        finishedMark?.SetActive(Finished);
    }
}
