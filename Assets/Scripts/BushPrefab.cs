using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>The rustle effect removes itself at the end of its animation.</summary>
public class BushPrefab : Behaviour
{
    public void EndAnim() => Destroy(GameObject);
}
