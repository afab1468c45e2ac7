namespace Lanternvale.Game;

/// <summary>The button of level 8.</summary>
public class LevelEightButton : LevelButton
{
    protected override int Level => 8;
}
