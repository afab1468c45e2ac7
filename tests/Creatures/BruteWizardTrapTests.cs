/*
 * Checks level creatures and hazards one at a time: each test builds a CreatureRig, adds a
 * creature through Add or a bare object through the scene, steps the engine and reads public
 * state. No creature meets the hero by moving into him; trigger entries, visibility changes and
 * the calls that begin or end an attack are made by hand, so each effect has one known cause.
 * Settings go in the configure callback because Add runs one frame before it returns, and Add
 * wakes the creature after that frame unless told not to. The hero starts at 100 health, which the
 * damage checks subtract from.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Animation;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Xunit;
using S = Lanternvale.Game.Playermovement.State;

namespace Lanternvale.Tests.Creatures;

/// <summary>The brute and small monster's sensing, the wizard's casts and exit, fireballs, the ceiling trap, the walker and signs.</summary>
public class BruteWizardTrapTests
{
    /// <summary>
    /// Both monsters get their own sensing object with a link back to the monster. Entering it
    /// clears walk on each, but only the small monster raises its attack flag at once; the brute
    /// raises it when Attack is called.
    /// </summary>
    [Fact]
    public void The_sensing_areas_stop_the_patrol_until_the_attack_ends_and_the_body_keeps_its_speed()
    {
        using var c = new CreatureRig();
        var hero = c.Rig.Hero(-8f, withPost: false);
        var heroCol = hero.GetComponent<Collider>()!;
        var brute = c.Add<BallAndChain>(0f, configure: b => b.jumpLength = 3f);
        var small = c.Add<SmallMonster>(20f, configure: m => m.jumpLength = 2f);
        var bruteSense = c.Scene.CreateObject("Sense").AddComponent<BallAndChainColl>();
        bruteSense.monster = brute;
        var smallSense = c.Scene.CreateObject("Sense2").AddComponent<SmaillMonsterColl>();
        smallSense.monster = small;
        c.Rig.RunFor(0.3f);
        // The 1.7 scale comes from the brute's own set-up, since nothing here sets it, and the
        // patrol speed of 3 is its jumpLength.
        Assert.Equal(new Vector2(1.7f, 1.7f), brute.Transform.LocalScale);
        Assert.Equal(3f, brute.rb!.Velocity.X);

        // Something that is not the hero changes nothing.
        bruteSense.InvokeTriggerStart(c.Rig.Enemy(3f).GetComponent<Collider>()!);
        Assert.True(brute.walk);

        bruteSense.InvokeTriggerStart(heroCol);
        smallSense.InvokeTriggerStart(heroCol);
        Assert.False(brute.walk);
        Assert.False(small.walk);
        Assert.True(small.anim!.GetBool("attack"));
        Assert.False(brute.anim!.GetBool("attack"));
        brute.Attack();
        Assert.True(brute.anim.GetBool("attack"));

        // Stopped: ticks do nothing, the velocity stays what it was, a second entry keeps it stopped.
        brute.rb.Velocity = new Vector2(0.5f, 0f);
        // lastCallTime moves on with each patrol tick, so an unchanged value after 0.7 s shows
        // that ticks stopped. The odd speed of 0.5 would be overwritten by 3 if one still ran.
        float tick = brute.lastCallTime;
        c.Rig.RunFor(0.7f);
        Assert.Equal(tick, brute.lastCallTime);
        Assert.Equal(0.5f, brute.rb.Velocity.X);
        bruteSense.InvokeTriggerStart(heroCol);
        Assert.False(brute.walk);

        // Ending the attack clears the flag; one frame later both walk again and the brute's speed
        // is back from the spoiled 0.5 to 3.
        brute.EndAttack();
        small.EndAttack();
        Assert.False(brute.anim.GetBool("attack") || small.anim.GetBool("attack"));
        c.Run(1);
        Assert.True(brute.walk && small.walk);
        Assert.Equal(3f, brute.rb.Velocity.X);
    }

    /// <summary>
    /// Builds a wizard with two hidden groups and a one second counter. The caller owns the
    /// returned rig and has to dispose it.
    /// </summary>
    private static (CreatureRig c, Wizard wiz, GameObject g1, GameObject g2) WizardRig(bool isDouble)
    {
        var c = new CreatureRig();
        var g1 = c.Scene.CreateObject("Group1");
        var g2 = c.Scene.CreateObject("Group2");
        g1.SetActive(false);
        g2.SetActive(false);
        // The groups and counter are assigned in the callback so that they are in place when the
        // set-up frame runs.
        var wiz = c.Add<Wizard>(0f, configure: w =>
        {
            w.counterTime = 1f;
            w.isDouble = isDouble;
            w.magicCollector = g1;
            w.magicCollector2 = g2;
            w.screamSound = Combat.CombatRig.AddSound(w.GameObject);
        });
        return (c, wiz, g1, g2);
    }

    /// <summary>
    /// The expected string fixes both order and number: 400 steps of 0.01 s are 4 s, which holds
    /// four casts about 0.9 s apart. A double wizard opens with its second group and then
    /// alternates.
    /// </summary>
    [Theory]
    // double wizard, the groups that four casts turn on in turn
    [InlineData(false, "1111")]
    [InlineData(true, "2121")]
    public void The_wizard_casts_on_its_interval_with_its_groups_in_turn(bool isDouble, string expected)
    {
        var (c, wiz, g1, g2) = WizardRig(isDouble);
        using var _ = c;
        var seen = "";
        double lastCast = -1;
        for (int i = 0; i < 400; i++)
        {
            c.Engine.Step(0.01f);
            if (!wiz.anim!.GetBool("magic")) continue;
            // One cast: scream once, turn on its group, end, the effect hides the group.
            if (lastCast >= 0) Assert.InRange(c.Engine.Time.TimeDouble - lastCast, 0.89, 0.92);
            // Casts come 0.1 s sooner than the counter says, so a counterTime of 1 gives a gap
            // near 0.9; the range leaves room for the 0.01 s steps.
            lastCast = c.Engine.Time.TimeDouble;
            Assert.True(wiz.scream);
            // The first call uses up the scream flag; the second checks that a repeat in the same
            // cast leaves it down.
            wiz.Scream();
            wiz.Scream();
            Assert.False(wiz.scream);
            wiz.MagicCollOn();
            // The second group is tested first, so if both were on this would read 2; a dash marks
            // a cast that turned on neither.
            seen += g2.ActiveSelf ? "2" : g1.ActiveSelf ? "1" : "-";
            // Idle has to end the cast here, or the next step would still see the magic flag and
            // count the same cast again.
            wiz.Idle();
            // Both groups are hidden by hand, or one left on from this cast would be read as the
            // next cast's group.
            g1.SetActive(false);
            g2.SetActive(false);
        }
        Assert.Equal(expected, seen);
    }

    [Theory]
    // the hero's difficulty, then seconds from waking to the first cast and between the casts after it
    [InlineData(0, 0.3, 1.5)]
    [InlineData(1, 0.3, 1.1)]
    [InlineData(2, 0.3, 0.7)]
    public void A_wizard_casts_soon_after_waking_then_at_the_rhythm_of_the_heros_difficulty(int gameMode, double first, double interval)
    {
        using var c = new CreatureRig();
        c.Rig.Hero(-20f, withPost: false).gameMode = gameMode;
        var group = c.Scene.CreateObject("Group");
        group.SetActive(false);
        var wiz = c.Add<Wizard>(0f, configure: w =>
        {
            // The counter of 5 s is longer than the 4 s the loop can run, so any cast seen must
            // have been timed by firstCast or counterTimes. The hero's gameMode picks the entry:
            // mode 1 takes 1.2, which gives gaps of 1.1 s.
            w.counterTime = 5f;
            w.counterTimes = [1.6f, 1.2f, 0.8f];
            w.firstCast = 0.4f;
            w.magicCollector = group;
        });
        // Add wakes the wizard as its last act, so the clock read here is the moment of waking.
        double woke = c.Engine.Time.TimeDouble;
        var casts = new List<double>();
        // The slowest row needs 0.3 + 1.5 + 1.5 = 3.3 s for three casts, inside the 4 s limit that
        // keeps a silent wizard from looping forever.
        for (int i = 0; i < 400 && casts.Count < 3; i++)
        {
            c.Engine.Step(0.01f);
            if (!wiz.anim!.GetBool("magic")) continue;
            casts.Add(c.Engine.Time.TimeDouble);
            wiz.Idle();
        }
        Assert.Equal(3, casts.Count);
        // The first wait is 0.4 less the same 0.1 s, whatever the difficulty, and 0.02 allows two
        // steps either way.
        Assert.InRange(casts[0] - woke, first - 0.02, first + 0.02);
        Assert.InRange(casts[1] - casts[0], interval - 0.02, interval + 0.02);
        Assert.InRange(casts[2] - casts[1], interval - 0.02, interval + 0.02);
    }

    [Fact]
    public void A_magic_effect_switches_its_collider_and_hides_its_group()
    {
        using var c = new CreatureRig();
        var hero = c.Rig.Hero(0f, withPost: false);
        var group = c.Scene.CreateObject("Group");
        var fx = c.Scene.CreateObject("Fx", group.Transform);
        var col = fx.AddComponent<CircleCollider>();
        col.isTrigger = true;
        // The collider starts off and is still off after a frame, so only CollOn can be what
        // enables it.
        col.enabled = false;
        var magic = fx.AddComponent<Magic>();
        magic.magicCollector = group;
        magic.damage = 9f;
        c.Run(1);
        Assert.False(col.enabled);
        magic.CollOn();
        Assert.True(col.enabled);
        // The hit is delivered by hand: 100 less the damage of 9 leaves 91.
        magic.InvokeTriggerStart(hero.GetComponent<Collider>()!);
        Assert.Equal(91f, hero.health);
        magic.CollOff();
        Assert.False(col.enabled);
        // In spite of its name this call turns the group off, which also hides the effect, since
        // it is the group's child.
        magic.MagicCollOn();
        Assert.False(group.ActiveSelf);
    }

    [Fact]
    public void The_entry_zone_wakes_the_wizard_and_each_exit_entry_kills_it_again()
    {
        var (c, wiz, _, _) = WizardRig(false);
        using var __ = c;
        var hero = c.Rig.Hero(0f, withPost: false);
        var heroCol = hero.GetComponent<Collider>()!;
        // The wizard is put to sleep first, so being active after the entry can only be the zone's
        // doing.
        wiz.GameObject.SetActive(false);
        var inZone = c.Scene.CreateObject("In").AddComponent<WizIn>();
        inZone.wizard = wiz.GameObject;
        inZone.InvokeTriggerStart(heroCol);
        Assert.True(wiz.GameObject.ActiveSelf);

        var outObj = c.Scene.CreateObject("Out");
        var outAnim = outObj.AddComponent<Animator>();
        outAnim.controller = c.Controller;
        var outZone = outObj.AddComponent<WizOut>();
        outZone.other = wiz;
        c.Run(1);
        // Both animators are sent back to idle after each pass, so the second entry has to play
        // the death again on the wizard and on the zone itself.
        for (int entry = 0; entry < 2; entry++)
        {
            outZone.InvokeTriggerStart(heroCol);
            c.Run(1);
            Assert.True(wiz.anim!.IsInState("dead") && outAnim.IsInState("dead"), $"entry {entry}");
            wiz.anim.Play("idle");
            outAnim.Play("idle");
        }

        // Death removes the wizard while the exit zone still refers to it. The next entry must
        // cope with that and still play the zone's own animation.
        wiz.Death();
        c.Run(1);
        Assert.True(wiz.IsDestroyed);
        // A later entry with the wizard gone is harmless.
        outZone.InvokeTriggerStart(heroCol);
        c.Run(1);
        Assert.True(outAnim.IsInState("dead"));
    }

    /// <summary>
    /// Reductions multiply: with the shield and a 0.5 potion, 20 x 0.5 x 0.5 = 5 damage leaves 95.
    /// The range potion cancels the hit altogether.
    /// </summary>
    [Theory]
    // blocking and facing the fireball, shield potion factor, range potion, health after a 20-damage fireball
    [InlineData(false, 1f, false, 80f)]
    [InlineData(true, 1f, false, 90f)]     // the shield takes half
    [InlineData(false, 0.5f, false, 90f)]  // the shield potion halves what gets through
    [InlineData(true, 0.5f, false, 95f)]
    [InlineData(true, 1f, true, 100f)]     // the range potion ignores it
    public void A_fireball_goes_through_the_hero_s_own_shield_and_potion_rules(bool blocking, float potion, bool range, float health)
    {
        using var c = new CreatureRig();
        var hero = c.Rig.Hero(0f, withPost: false);
        hero.shieldPoisionVal = potion;
        hero.RangeBool = range;
        hero.RangeTimeCount = 30f;
        var fireObj = c.Scene.CreateObject("FireBall");
        fireObj.AddComponent<Rigidbody>().gravityScale = 0f;
        // The ball has no collider, so it can't hit on its own while falling. Its x of 0.5 places
        // it to the hero's right, the side the blocking rows count as faced.
        fireObj.Transform.Position = new Vector2(0.5f, 3f);
        var fire = fireObj.AddComponent<FireBallScript>();
        fire.damage = 20f;
        fire.speed = 8f;
        c.Run(1);
        Assert.Equal(-8f, fire.rb!.Velocity.Y);
        // The block is set after the frame has run and straight before the hit, so no hero update
        // can change the state in between.
        if (blocking) hero.state = S.blockIdle;
        fire.InvokeTriggerStart(hero.GetComponent<Collider>()!);
        c.Run(1);
        Assert.Equal(health, hero.health);
        // The ball is used up in each row, even the one where the potion lets no damage through.
        Assert.True(fire.IsDestroyed);
    }

    [Theory]
    // seconds on screen, then seconds off screen, then on again: drops seen (interval 1 s)
    [InlineData(0.95f, 5f, 0f, 0)]
    [InlineData(1.05f, 0f, 0f, 1)]
    [InlineData(0.6f, 5f, 0.45f, 1)]   // the countdown waits off screen and goes on from where it was
    [InlineData(0f, 10f, 0f, 0)]       // never on screen, never drops
    [InlineData(3.1f, 0f, 0f, 3)]
    public void The_trap_drops_on_its_interval_only_while_on_screen(float on, float off, float onAgain, int drops)
    {
        using var c = new CreatureRig();
        // The trap is left asleep, so its animator must start disabled and the never seen row
        // stays truly unseen.
        var trap = c.Add<CeelinTrap>(0f, wake: false, configure: t => t.timeInterval = 1f);
        Assert.False(trap.anim!.enabled);
        int seen = 0;
        // Steps the clock for the given time and counts drops. AttackOff resets the state after
        // each one, or a single drop would be counted on every following step; the tiny margin
        // stops rounding in the summed time from adding an extra step.
        void Play(float seconds)
        {
            double end = c.Engine.Time.TimeDouble + seconds;
            while (c.Engine.Time.TimeDouble < end - 1e-6)
            {
                c.Engine.Step(0.01f);
                if (trap.anim.GetInteger("state") == 1) { seen++; trap.AttackOff(); }
            }
        }
        // The kept countdown shows in the third row: 0.6 s on screen and 0.45 s more make 1.05 s,
        // just past the 1 s interval, despite 5 s away between them.
        if (on > 0f) { trap.InvokeBecameVisible(); Play(on); }
        trap.InvokeBecameInvisible();
        Play(off);
        Assert.False(trap.working);
        if (onAgain > 0f) { trap.InvokeBecameVisible(); Play(onAgain); }
        Assert.Equal(drops, seen);
    }

    /// <summary>
    /// Reach alone isn't enough. With a hero box 1 wide, a hero at 1.1 starts at 0.6, well within
    /// the circle of radius 1, yet he is spared because his middle lies beyond the block's half
    /// width of 0.8; at 0.7 it lies under it.
    /// </summary>
    [Theory]
    // the hero's x against the trap's (its block is 1.6 wide, its reach circle 1 around the impact) -> hurt
    [InlineData(0f, true)]
    [InlineData(0.7f, true)]
    [InlineData(1.1f, false)]
    [InlineData(1.5f, false)]
    public void The_trap_hurts_only_under_its_block(float dx, bool hurt)
    {
        using var c = new CreatureRig();
        var hero = c.Rig.Hero(dx, withPost: false);
        var trap = c.Add<CeelinTrap>(0f, 3f, configure: t =>
        {
            t.playerLayer = c.Rig.Mask("Player");
            t.damage = 12f;
            t.attackRange = 1f;
            var p = c.Scene.CreateObject("Point", t.Transform);
            // The trap hangs at y 3, so this offset puts the impact at y 0.5, level with the hero.
            p.Transform.LocalPosition = new Vector2(0f, -2.5f);
            t.attackPoint = p.Transform;
        });
        c.Run(1);
        trap.Attck();
        Assert.Equal(hurt, hero.health < 100f);
    }

    [Fact]
    public void The_trap_hurts_only_the_hero_below_it_at_the_impact()
    {
        using var c = new CreatureRig();
        var hero = c.Rig.Hero(0f, withPost: false);
        var trap = c.Add<CeelinTrap>(0.3f, 3f, configure: t =>
        {
            t.playerLayer = c.Rig.Mask("Player");
            t.damage = 12f;
            t.attackRange = 1f;
            var p = c.Scene.CreateObject("Point", t.Transform);
            p.Transform.LocalPosition = new Vector2(0f, -2.5f);
            t.attackPoint = p.Transform;
        });
        trap.Attck();
        Assert.Equal(88f, hero.health);
        // Two impacts with the same trap: the first takes 12 from 100, the second finds the hero 4
        // units away and must leave 88 as it is.
        hero.Transform.Position = new Vector2(4f, 0f);
        c.Run(1);
        trap.Attck();
        Assert.Equal(88f, hero.health);
    }

    [Theory]
    // placed facing (scale x), idle guy, expected first velocity
    [InlineData(1f, false, 4f)]
    [InlineData(-1f, false, -4f)]
    [InlineData(1f, true, 0f)]
    public void The_walker_paces_the_way_it_faces_or_stands(float scale, bool idleGuy, float vx)
    {
        using var c = new CreatureRig();
        var fish = c.Add<Fish>(0f, configure: f =>
        {
            f.jumpLength = 4f;
            f.distance = 3f;
            f.idleTime = 0.5f;
            f.isIdleGuy = idleGuy;
            // Facing is set before the set-up frame because the first velocity follows its sign:
            // scale -1 with a jumpLength of 4 gives -4. An idle guy stands with the idle flag on.
            f.Transform.LocalScale = new Vector2(scale, 1f);
        });
        c.Run(1);
        Assert.Equal(vx, fish.rb!.Velocity.X);
        Assert.Equal(idleGuy, fish.anim!.GetBool("idle"));
        // Sleeps off screen unless walking a scripted stretch.
        fish.InvokeBecameInvisible();
        Assert.False(fish.anim.enabled);
    }

    [Fact]
    public void The_walker_pauses_at_its_end_and_turns_and_a_zero_length_scripted_walk_stops_at_once()
    {
        using var c = new CreatureRig();
        var fish = c.Add<Fish>(0f, configure: f => { f.jumpLength = 4f; f.distance = 0.2f; f.idleTime = 0.5f; });
        Assert.Equal(0.5f, fish.idleTimeSave);
        // At speed 4 the 0.2 stretch takes about 0.05 s; the guard ends the loop after 100 frames
        // if the walker never stops, and the idle check then fails.
        int guard = 0;
        while (fish.rb!.Velocity.X != 0f && guard++ < 100) c.Run(1);
        Assert.True(fish.anim!.GetBool("idle"));
        // The pause is set to 0.5 s, yet the turn and the walk are already due within 0.45 s of
        // stopping.
        c.Rig.RunFor(0.45f);
        Assert.Equal(-1f, fish.Transform.LocalScale.X);
        Assert.True(fish.anim.GetBool("walking"));

        // A scripted walker keeps its animator on without ever being seen. With a zero distance
        // its first frame ends the stretch, so it stands idle despite a speed of 4, and SceneBool
        // stays set until EndScene.
        var scripted = c.Add<Fish>(10f, wake: false, configure: f => { f.SceneBool = true; f.cutScene_Distance1 = 0f; f.jumpLength = 4f; });
        Assert.True(scripted.anim!.enabled);
        c.Run(1);
        Assert.False(scripted.scene_tempBool);
        Assert.True(scripted.anim.GetBool("idle"));
        Assert.Equal(0f, scripted.rb!.Velocity.X);
        scripted.EndScene();
        Assert.False(scripted.SceneBool);
    }

    [Theory]
    [InlineData(true, -1.6f, 0f)]
    [InlineData(false, 1.6f, -90f)]
    public void A_guide_sign_turns_when_the_hero_walks_in(bool right, float scaleX, float rotation)
    {
        using var c = new CreatureRig();
        var hero = c.Rig.Hero(0f, withPost: false);
        var sign = c.Scene.CreateObject("Sign");
        // The odd start of 45 degrees shows that the sign's rotation is set outright and not added
        // to: the left sign must end at -90, not -45.
        sign.Transform.LocalRotation = 45f;
        var zone = c.Scene.CreateObject("Zone").AddComponent<ArrowColl_Script>();
        zone.arrow = sign;
        zone.rightArrow = right;
        zone.InvokeTriggerStart(hero.GetComponent<Collider>()!);
        Assert.Equal(new Vector2(scaleX, 1.6f), sign.Transform.LocalScale);
        Assert.Equal(rotation, sign.Transform.LocalRotation);
    }
}
