using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>The small monster's sensing area: the hero stepping in starts its attack.</summary>
public class SmaillMonsterColl : Behaviour
{
    public SmallMonster? monster;

    protected override void OnTriggerStart(Collider other)
    {
        if (monster != null && other.CompareTag("Player")) monster.Attack();
    }
}
