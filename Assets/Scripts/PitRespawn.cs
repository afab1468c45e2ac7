using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>
/// Deep water or a drop that costs the hero a fall's damage and puts him back at the respawn point of the
/// quest he is on, the point a death would choose, instead of reloading the whole level: a slip costs the
/// stretch since the last checkpoint, not the level.
/// </summary>
public class PitRespawn : Behaviour
{
    public QuickLoad? quickLoad;
    /// <summary>Health the fall costs; a hero with less dies at the respawn point as after any death.</summary>
    public float damage = 20f;

    protected override void OnTriggerStart(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        var hero = other.GameObject.GetComponent<Playermovement>();
        if (hero == null || hero.death) return;
        var point = CurrentPoint();
        if (point == null) return;

        // Back on land first, so the hurt (or a death) happens where the hero can act again.
        hero.Transform.Position = point.Transform.Position;
        if (hero.rb != null) hero.rb.Velocity = Vector2.Zero;
        // From behind, so the shield never turns the fall aside.
        float behind = hero.Transform.LocalScale.X >= 0 ? -1f : 1f;
        hero.TakeDamage(damage, hero.Transform.Position.X + behind);
    }

    /// <summary>The respawn point of the highest active quest, as the quick reload chooses it.</summary>
    public SaveEnemyList? CurrentPoint()
    {
        if (quickLoad == null) return null;
        bool side = quickLoad.sideQuest;
        var collector = side ? quickLoad.sideQuestList : quickLoad.mainQuest;
        var list = side ? quickLoad.sideEnemyList : quickLoad.enemyList;
        int st = quickLoad.state;
        if (collector != null)
        {
            var active = collector.Return_ActiveQuestList();
            for (int i = 0; i < active.Length; i++)
                if (active[i]) st = i;
        }
        return st >= 0 && st < list.Length ? list[st] : null;
    }
}
