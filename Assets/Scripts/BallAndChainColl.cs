using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>The brute's sensing area: the hero stepping in starts its charge.</summary>
public class BallAndChainColl : Behaviour
{
    public BallAndChain? monster;

    protected override void OnTriggerStart(Collider other)
    {
        if (monster != null && other.CompareTag("Player")) monster.Charge();
    }
}
