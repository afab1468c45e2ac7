/*
 * Checks how an enemy takes strikes, dies and comes back. Each test builds a fresh CombatRig, puts
 * an enemy at x 0, wires by hand the guards, zones, quests or errands it needs, and then calls
 * TakeDamage, JumpedOn or death directly. Results are read straight from public fields after the
 * call; frames are run only where something is deferred, such as destruction or the end of an
 * effect. The wiring has to be complete before the call, because the reactions happen inside it.
 * CountingListener gives the event test something to count.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Xunit;

namespace Lanternvale.Tests.Combat;

public class EnemyTests
{
    /// <summary>
    /// Made with new and not through the scene, so Copies, which searches the scene's objects by
    /// name, finds the spawned copies but not the template itself.
    /// </summary>
    private static GameObject BloodTemplate(string name)
    {
        // A template: a detached object that copies are made from.
        var t = new GameObject(name);
        // Half a second is shorter than the 0.6 s the blood test runs, so the copies have expired
        // by then.
        t.AddComponent<EffectLifetime>().seconds = 0.5f;
        return t;
    }

    // Copies showing now (a spent one waits, switched off, in the effect pool).
    private static int Copies(CombatRig rig, string name) => rig.Scene.AllObjects().Count(o => o.Name == name && o.ActiveInHierarchy && !o.IsDestroyPending);

    // shield, facing (x scale), strike x relative to the enemy, state -> blocked?
    [Theory]
    [InlineData(true, 1f, 1f, 0, true)]     // from the right, facing right
    [InlineData(true, 1f, 0f, 0, true)]     // exactly at its x counts as from the right
    [InlineData(true, -1f, 0f, 0, false)]   // ... so a shield facing left does not stop it
    [InlineData(true, -1f, -1f, 1, true)]   // from the left, facing left
    [InlineData(true, 1f, -1f, 0, false)]   // from behind
    [InlineData(true, 1f, 1f, 2, false)]    // mid-strike the shield is down
    [InlineData(true, 1f, 1f, 3, false)]
    [InlineData(false, 1f, 1f, 0, false)]
    public void The_shield_blocks_strikes_from_the_side_it_faces_unless_attacking(bool shield, float facing, float dx, int state, bool blocked)
    {
        using var rig = new CombatRig();
        var e = rig.Enemy(0f);
        e.shield = shield;
        e.hitShieldSound = CombatRig.AddSound(e.GameObject);
        e.Transform.LocalScale = new Vector2(facing, 1f);
        // Starts true so that a block can be seen to clear it, while an unblocked strike leaves it
        // alone.
        e.attackBool = true;
        CombatRig.SetState(e, state);

        e.TakeDamage(10f, dx);

        // The hit flag and the shield sound do not depend on the block: they are expected in the
        // rows without a shield and from behind too.
        Assert.True(e.hit);
        Assert.True(e.hitShieldSound.isPlaying);
        if (blocked)
        {
            // The rig's enemy starts with 50 health here. A block takes nothing off and moves it
            // to state 6; otherwise the full 10 is lost, leaving 40.
            Assert.Equal(50f, e.health);
            Assert.Equal(6, e.CurrentState);
            Assert.False(e.attackBool);
        }
        else
        {
            Assert.Equal(40f, e.health);
            Assert.True(e.attackBool);
        }
        Assert.Equal(e.health, e.healthBar!.Value);
    }

    // state before -> state after, stateInt
    [Theory]
    [InlineData(0, 5, 0)]
    [InlineData(1, 5, 1)]
    [InlineData(2, 2, -1)]
    [InlineData(3, 3, -1)]
    [InlineData(4, 4, -1)]
    [InlineData(6, 6, -1)]
    [InlineData(7, 7, -1)]
    public void Only_an_idle_or_walking_enemy_plays_hurt(int before, int after, int stateInt)
    {
        using var rig = new CombatRig();
        var e = rig.Enemy(0f);
        // A marker no state uses: where -1 is expected, stateInt was not written. From states 0
        // and 1 it receives the state that hurt interrupted.
        e.stateInt = -1;
        CombatRig.SetState(e, before);
        // 60 off 50 gives -10, yet states 0 and 1 still go to hurt (5): the call itself does not
        // start the dying.
        e.TakeDamage(60f, 5f);
        Assert.Equal(after, e.CurrentState);
        Assert.Equal(stateInt, e.stateInt);
        Assert.Equal(-10f, e.health); // no lower clamp
        Assert.Equal(-10f, e.healthBar!.Value);
    }

    [Fact]
    public void Blood_comes_from_the_side_of_the_strike_and_the_hero_hears_it()
    {
        using var rig = new CombatRig();
        var hero = rig.Hero(-3f, withPost: false);
        hero.enemeyHitSound = CombatRig.AddSound(hero.GameObject);
        var e = rig.Enemy(0f);
        // The hit sound sits on the hero, so the enemy reaches it through player2.
        e.player2 = hero;
        e.calibY = 1.5f;
        // effectBlood is copied for strikes from the left, effectBloodLeft for those from the
        // right; swapping the two would turn the spray round.
        e.effectBlood = BloodTemplate("BloodFromLeft");
        e.effectBloodLeft = BloodTemplate("BloodFromRight");

        e.TakeDamage(5f, 0f);
        Assert.Equal(1, Copies(rig, "BloodFromRight"));
        Assert.Equal(0, Copies(rig, "BloodFromLeft"));
        Assert.True(hero.enemeyHitSound.isPlaying);
        var blood = rig.Scene.AllObjects().First(o => o.Name == "BloodFromRight");
        // The copy appears at the enemy's position raised by calibY: 0 + 1.5.
        Assert.Equal(new Vector2(0f, 1.5f), blood.Transform.Position);

        // Just below zero is already the left side; zero itself went to the right above.
        e.TakeDamage(5f, -0.01f);
        Assert.Equal(1, Copies(rig, "BloodFromLeft"));

        // The copies go once they have played, and the next hit plays a spent one again.
        rig.RunFor(0.6f);
        Assert.Equal(0, Copies(rig, "BloodFromLeft") + Copies(rig, "BloodFromRight"));
        e.TakeDamage(5f, 3f);
        Assert.Equal(1, Copies(rig, "BloodFromRight"));
        // Counts switched-off objects as well, so a single match shows that the spent copy was
        // reused and no second one made.
        Assert.Single(rig.Scene.AllObjects(), o => o.Name == "BloodFromRight");
    }

    [Fact]
    public void The_yield_rule_runs_at_the_limit_and_again_on_every_strike_blocked_or_not()
    {
        using var rig = new CombatRig();
        // 30 health against a limit of 10 leaves room for one strike above the limit (15 left) and
        // one that lands exactly on it (10 left).
        var e = rig.Enemy(0f, health: 30f);
        var captain = rig.Guard(20f);
        var npc = rig.Scene.CreateObject("Npc").AddComponent<NPC_Button>();
        npc.wholeCanvas = rig.Scene.CreateObject("Canvas");
        npc.wholeCanvas.SetActive(false);
        npc.sentences = new[] { "Enough!" };
        npc.maxSentence = 1;
        var shown = rig.Scene.CreateObject("Shown");
        shown.SetActive(false);
        var listener = rig.Scene.CreateObject("Listener").AddComponent<CountingListener>();
        e.healthLimitEnemy = true;
        e.healthLimit = 10f;
        e.oldman = captain;
        e.npcButton_AfterDead = npc;
        // The null entry checks that a gap in the list does not stop the rule.
        e.objects = new List<GameObject?> { shown, null };
        e.isNewEvent = true;
        e.events.calls.AddListener(listener.Count);
        // The shield faces right, so strikes at -1 land and the one at +1 is blocked.
        e.shield = true;
        e.hitShieldSound = CombatRig.AddSound(e.GameObject);

        e.TakeDamage(15f, -1f); // from behind: 15 left
        Assert.False(captain.guard);
        Assert.Equal(0, listener.count);

        e.TakeDamage(5f, -1f); // exactly at the limit: 10 left
        Assert.True(captain.guard);
        Assert.True(captain.talkEnemy);
        Assert.True(npc.wholeCanvas.ActiveSelf);
        Assert.True(shown.ActiveSelf);
        Assert.Equal(1, listener.count);

        // Cleared by hand, since otherwise the flag would still be true from the first run and
        // prove nothing about the second.
        captain.guard = false;
        e.TakeDamage(6f, 1f); // blocked: health stays, the rule runs again
        Assert.Equal(10f, e.health);
        Assert.True(captain.guard);
        Assert.Equal(2, listener.count);
    }

    [Fact]
    public void An_alarm_zone_fires_once_and_only_the_first_of_two_zones()
    {
        using var rig = new CombatRig();
        var e = rig.Enemy(0f);
        var g1 = rig.Guard(30f);
        var g2 = rig.Guard(40f);
        // Both flags start true because a zone that fires shows itself by clearing them on its
        // guards.
        g1.guard = g1.talkEnemy = true;
        g2.guard = g2.talkEnemy = true;

        GizmoScript Zone(string name, float x, float radius, OldMan guard)
        {
            var z = rig.Scene.CreateObject(name).AddComponent<GizmoScript>();
            z.Transform.Position = new Vector2(x, 0f);
            z.radius = radius;
            // The leading null checks that an empty slot is skipped and the guard after it still
            // reached.
            z.enemyCollector = new OldMan?[] { null, guard };
            return z;
        }
        // Reach is distance against radius: 100 is beyond 5, 3 equals 3 and counts, 1 is within 4.
        var far = Zone("Far", 100f, 5f, g2);        // does not reach the enemy
        var first = Zone("First", 3f, 3f, g1);      // exactly reaches it
        var second = Zone("Second", -1f, 4f, g2);   // reaches it too, but is found later

        e.TakeDamage(1f, 0f);
        Assert.False(g1.guard);
        Assert.False(g1.talkEnemy);
        Assert.True(g2.guard);
        Assert.True(first.GameObject.IsDestroyPending);

        // Still in this frame the spent zone is skipped.
        e.TakeDamage(1f, 0f);
        // Only marked for destruction, the first zone is still in the scene; passing over it lets
        // the second one fire and free g2.
        Assert.False(g2.guard);
        rig.Run(1);
        Assert.True(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.False(far.IsDestroyed);
    }

    [Fact]
    public void Dying_switches_the_body_static_and_the_collider_off()
    {
        using var rig = new CombatRig();
        var e = rig.Enemy(0f);
        // Given some speed so that the zero expected below shows the body was stopped.
        e.rb!.Velocity = new Vector2(3f, 1f);
        e.JumpedOn();
        Assert.True(e.dim);
        Assert.Equal(BodyType.Static, e.rb.bodyType);
        Assert.Equal(Vector2.Zero, e.rb.Velocity);
        Assert.False(e.colid!.enabled);
        Assert.Equal(4, e.CurrentState);
    }

    /// <summary>
    /// Objective numbers count from 1 and 0 means none: completing 2 clears index 1, a next of 3
    /// sets index 2, and -1 in a row marks a step that must not happen.
    /// </summary>
    [Theory]
    [InlineData(0, 3, -1, 2)]
    [InlineData(2, 0, 1, -1)]
    [InlineData(2, 3, 1, 2)]
    public void The_end_of_dying_advances_the_quest_by_its_objective_numbers(int complete, int next, int completedIndex, int activatedIndex)
    {
        using var rig = new CombatRig();
        var quest = rig.Scene.CreateObject("Quests").AddComponent<MainQuest_Collector>();
        quest.activeQuestList = new[] { false, true, false, false };
        // All four entries are null, so advancing must also work without quest objects to show.
        quest.questList = new GameObject?[4];
        var e = rig.Enemy(0f);
        e.objectiveEnemy = true;
        e.quest = quest;
        e.completetObjNumber = complete;
        e.nextObjNumber = next;
        var on = rig.Scene.CreateObject("On");
        on.SetActive(false);
        var off = rig.Scene.CreateObject("Off");
        e.activatingObject = on;
        e.deactivatingObject = off;

        e.death();

        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        if (completedIndex >= 0) Assert.False(quest.activeQuestList[completedIndex]);
        else Assert.True(quest.activeQuestList[1]);
        if (activatedIndex >= 0) Assert.True(quest.activeQuestList[activatedIndex]);
        // Without svaeEnemy the enemy is destroyed; the next test covers the kept kind.
        Assert.True(e.GameObject.IsDestroyPending);
    }

    [Fact]
    public void A_kept_enemy_is_deactivated_and_its_respawn_restores_health_and_the_errands_count()
    {
        using var rig = new CombatRig();
        var npc = rig.Scene.CreateObject("Npc").AddComponent<NPC_Button>();
        npc.killCount = 3;
        var song = rig.Scene.CreateObject("Song");
        var songZone = song.AddComponent<BoxCollider>();
        songZone.isTrigger = true;
        rig.Run(1);
        var e = rig.Enemy(0f, health: 40f);
        // Makes death switch the object off and keep it, which is what allows a respawn.
        e.svaeEnemy = true;
        e.npcButton_AfterDead = npc;
        e.enemySong = song;

        e.TakeDamage(45f, 1f);
        e.JumpedOn();
        e.death();
        Assert.False(e.GameObject.ActiveSelf);
        Assert.False(e.GameObject.IsDestroyPending);
        // The kill is taken off the errand's count (3 to 2), and the respawn below gives it back.
        Assert.Equal(2, npc.killCount);
        Assert.False(songZone.enabled);

        // The quick reload switches it off and on again.
        e.GameObject.SetActive(false);
        e.GameObject.SetActive(true);
        // Health returns to the 40 this enemy was created with, not to the rig's usual 50.
        Assert.Equal(40f, e.health);
        Assert.Equal(40f, e.healthBar!.Value);
        Assert.Equal(3, npc.killCount);
        Assert.False(e.dim);
        Assert.True(e.colid!.enabled);
        Assert.Equal(BodyType.Dynamic, e.rb!.bodyType);
        // The body is dynamic again but not yet simulated, and the animator is off: the respawned
        // enemy stays at rest.
        Assert.False(e.rb.simulated);
        Assert.False(e.anim!.enabled);
        Assert.Equal(0, e.CurrentState);
    }

    [Fact]
    public void A_seeker_comes_back_in_its_waiting_pose_but_only_from_a_respawn()
    {
        using var rig = new CombatRig();
        var e = rig.Enemy(0f);
        var seeker = rig.Guard(5f);
        e.isSeeker = true;
        e.oldmanSeeker = seeker;
        // Setting the fields on an enemy that is already enabled changes nothing; only the switch
        // off and on below applies the pose.
        Assert.False(seeker.seeker);

        e.GameObject.SetActive(false);
        e.GameObject.SetActive(true);
        Assert.Equal(7, e.CurrentState);
        Assert.True(seeker.seeker);
    }
}

/// <summary>A listener for editor-wired events.</summary>
public class CountingListener : Behaviour
{
    public int count;
    public void Count() => count++;
}
