using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>A chest. For now only the album flags that the chest record copies.</summary>
public class Chest : Behaviour
{
    /// <summary>One flag per album slot.</summary>
    public bool[] saveB = new bool[16];
}
