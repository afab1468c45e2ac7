using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>The rustle effect removes itself at the end of its animation.</summary>
public class BushPrefab : Behaviour
{
    // Back to the pool it came from (a copy made otherwise is destroyed).
    public void EndAnim() => EffectPool.Release(GameObject);
}
