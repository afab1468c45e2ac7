using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>The guard's striking-reach trigger area: tells the guard whether the hero is within reach.</summary>
public class AttackCollider : Behaviour
{
    public OldMan? oldman;
    public GameObject? enemy;

    protected override void OnTriggerKeep(Collider other)
    {
        if (oldman != null && other.CompareTag("Player")) oldman.playerTrigger = true;
    }

    protected override void OnTriggerStop(Collider other)
    {
        if (oldman != null && other.CompareTag("Player")) oldman.LeavingRule();
    }
}
