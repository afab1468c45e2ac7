namespace Lanternvale.Game;

/// <summary>The button of level 3.</summary>
public class LevelThreeButton : LevelButton
{
    protected override int Level => 3;
}
