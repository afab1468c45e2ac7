namespace Lanternvale.Game;

/// <summary>The walking critter with the longer stretch: the same walk and pause, ten units each way.</summary>
public class HatMan : FatMan
{
    public HatMan() { distance = 10f; }
}
