namespace Lanternvale.Game;

/// <summary>The button of level 4.</summary>
public class LevelFourButton : LevelButton
{
    protected override int Level => 4;
}
