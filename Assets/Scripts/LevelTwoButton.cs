namespace Lanternvale.Game;

/// <summary>The button of level 2.</summary>
public class LevelTwoButton : LevelButton
{
    protected override int Level => 2;
}
