namespace Lanternvale.Game;

/// <summary>The button of level 7.</summary>
public class LevelSevenButton : LevelButton
{
    protected override int Level => 7;
}
