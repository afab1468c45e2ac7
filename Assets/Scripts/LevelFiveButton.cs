namespace Lanternvale.Game;

/// <summary>The button of level 5.</summary>
public class LevelFiveButton : LevelButton
{
    protected override int Level => 5;
}
