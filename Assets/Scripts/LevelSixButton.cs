namespace Lanternvale.Game;

/// <summary>The button of level 6.</summary>
public class LevelSixButton : LevelButton
{
    protected override int Level => 6;
}
