using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>A quest area: the hero walking in completes one quest and activates the next, once.</summary>
public class QuestActiveColliderScript : Behaviour
{
    public MainQuest_Collector? quest;
    /// <summary>1-based quest to activate; 0 none.</summary>
    public int nextNum;
    /// <summary>1-based quest to complete; 0 none.</summary>
    public int compNum;

    protected override void OnTriggerStart(Collider other)
    {
        if (!other.GameObject.CompareTag("Player") || GameObject.IsDestroyPending) return;
        quest?.Advance(compNum - 1, nextNum - 1);
        Destroy(GameObject);
    }
}
