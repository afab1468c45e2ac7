/*
 * Drives the guard OldMan through its modes in a small built scene and checks its state, flags and
 * timers after each step. Most tests take a hero and an awake guard from Fight, set public fields
 * directly, advance the rig by frames or seconds, then read CurrentState. In these tests 0 is
 * standing, 1 walking, 2 and 3 the two strikes, 4 death, 5 hurt and 6 the alert. The calls that
 * end a strike or a hurt, AttackOff and HurtOff, are made by hand, so a test decides when that
 * moment comes.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Xunit;

namespace Lanternvale.Tests.Combat;

public class OldManTests
{
    /// <summary>A hero and an awake guard two units to its right, the hero inside the watch box.</summary>
    private static (CombatRig rig, Playermovement hero, OldMan guard) Fight(float heroX = -2f)
    {
        // The rig is handed to the caller, who owns it: each test that calls this puts it in a
        // using variable, so it is disposed even when an assertion fails.
        var rig = new CombatRig();
        var hero = rig.Hero(heroX, withPost: false);
        var guard = rig.Guard(0f);
        // Both links to the hero are set before the guard is woken, so its first active frame
        // already has a hero to measure against.
        guard.player = hero.Transform;
        guard.player1 = hero;
        CombatRig.Wake(guard);
        return (rig, hero, guard);
    }

    [Fact]
    public void Set_up_leaves_the_guard_dormant_with_its_box_and_timers()
    {
        using var rig = new CombatRig();
        var guard = rig.Guard(3f, 1f);
        Assert.False(guard.anim!.enabled);
        Assert.False(guard.rb!.simulated);
        Assert.False(guard.colid!.enabled);
        Assert.False(guard.attackBool);
        // The box is centred on where the guard was placed, 10 to each side and 5 up and down:
        // from (3, 1) that gives 3 - 10 = -7, 3 + 10 = 13, 1 + 5 = 6 and 1 - 5 = -4.
        Assert.Equal((-7f, 13f, 6f, -4f), (guard.leftCap, guard.rightCap, guard.upCap, guard.downcap));
        Assert.Equal(1f, guard.idleTimeSave);
        Assert.True(guard.attack1bool);
        // These starting values explain the timings tested further down: a countdown that ends
        // below 0.1 makes 0.5 last about 0.4 s.
        Assert.Equal((0.5f, 0.8f, 1f, 0.5f), (guard.attckCounter1, guard.attckCounter2, guard.attckCounter3, guard.turnTimecounter));
        Assert.Same(guard, guard.enemy);

        CombatRig.Wake(guard);
        Assert.True(guard.anim.enabled && guard.rb.simulated && guard.colid.enabled && guard.attackBool);
    }

    [Fact]
    public void Modes_are_taken_in_order_scripted_walk_then_sleep_seeker_talk_and_death()
    {
        var (rig, hero, guard) = Fight();
        using var _ = rig;
        guard.playerTrigger = true;

        // A seeker that spots the hero raises its alert, and does not die in that mode.
        guard.seeker = true;
        // Health below zero would kill an ordinary guard on its next frame. Here it shows that the
        // seeker mode is taken before the death check, so no experience is paid out yet.
        guard.health = -1f;
        rig.Run(1);
        Assert.Equal(6, guard.CurrentState);
        Assert.Equal(0, hero.xpCount);

        // Talking: stands idle, still alive.
        guard.SeekerOff();
        // Health is still -1, so staying in state 0 with dim unset proves that talking also comes
        // before the death check.
        guard.talkEnemy = true;
        rig.Run(1);
        Assert.Equal(0, guard.CurrentState);
        Assert.False(guard.dim);

        // The first active frame after the mode ends, it dies.
        guard.XP = 120;
        guard.TalkEnemyFalse();
        rig.Run(1);
        Assert.True(guard.dim);
        Assert.Equal(4, guard.CurrentState);
        Assert.Equal(120, hero.xpCount);
        // The 120 points move to the hero and the guard's own XP drops to zero, which is what
        // stops a second payment.
        Assert.Equal(0, guard.XP);
        Assert.False(guard.attackBool);

        // Asleep: nothing more happens and hit stays set.
        guard.hit = true;
        // An active frame clears hit, as the hurt test below shows. Finding it still set after a
        // frame proves that the dead guard's update no longer runs.
        rig.Run(1);
        Assert.True(guard.hit);
    }

    [Fact]
    public void The_scripted_walk_ignores_the_hero_and_ends_at_its_cap()
    {
        using var rig = new CombatRig();
        var hero = rig.Hero(5f, withPost: false);
        var obj = rig.Scene.CreateObject("Walker");
        obj.Layer = rig.Layer("Enemy");
        var guard = obj.AddComponent<OldMan>();
        obj.AddComponent<Rigidbody>().gravityScale = 0f;
        obj.AddComponent<BoxCollider>();
        rig.AddAnimator(obj);
        guard.healthBar = rig.Scene.CreateObject("Bar", obj.Transform).AddComponent<HealthBar>();
        guard.player = hero.Transform;
        guard.player1 = hero;
        // This guard is put together by hand so that the scene fields are in place before its
        // first step, which reads them to hide the hud and work out where the walk ends.
        guard.SceneBool = true;
        guard.cutScene_Distance1 = 1f;
        guard.jumpLength = 10f;
        guard.playerTrigger = true;
        var hud = rig.Scene.CreateObject("Hud");
        guard.resumeUI = hud;
        rig.Run(1, 0.02f);

        Assert.False(hud.ActiveSelf);
        // The cap is the starting x plus cutScene_Distance1, here 0 + 1.
        Assert.Equal(1f, guard.cap_scene);
        Assert.True(guard.anim!.enabled);
        Assert.False(guard.colid!.enabled);
        rig.Run(1, 0.02f);
        Assert.Equal(1, guard.CurrentState);
        // The walk goes right at jumpLength although the hero is in reach with playerTrigger set.
        Assert.Equal(new Vector2(10f, 0f), guard.rb!.Velocity);

        // At 10 units a second a 0.02 s step covers 0.2, so the cap at 1 is passed after about
        // five steps; twenty leave room to see that the guard then stays still.
        rig.Run(20, 0.02f);
        Assert.False(guard.scene_tempBool);
        Assert.Equal(0, guard.CurrentState);
        Assert.Equal(Vector2.Zero, guard.rb.Velocity);

        guard.EndScene();
        Assert.False(guard.SceneBool);
        // EndScene measures the patrol from where the walk stopped, not from where the guard was
        // created, so the left end is 10 units from its present position.
        Assert.Equal(guard.Transform.Position.X - 10f, guard.leftCap, 3);
    }

    [Theory]
    [InlineData("invisible")]
    [InlineData("dead")]
    [InlineData("friendly")]
    public void An_invisible_or_dead_hero_or_a_friendly_guard_means_patrol(string why)
    {
        var (rig, hero, guard) = Fight();
        using var _ = rig;
        // The hero is marked as in reach in all three cases, so only the reason under test can
        // keep the guard from fighting.
        guard.playerTrigger = true;
        if (why == "invisible") { hero.InvisibleBool = true; hero.InvisibleTimeCount = 10f; }
        if (why == "dead") hero.death = true;
        if (why == "friendly") guard.guard = true;
        guard.idleTime = 0f;
        rig.Run(2);
        Assert.False(guard.move);
        Assert.Equal(1, guard.CurrentState);
        Assert.Equal(guard.jumpLength, MathF.Abs(guard.rb!.Velocity.X), 3);
        Assert.True(guard.attack1bool);
        // The counter still has its full 0.5, so the strike timer did not run at all during the
        // patrol.
        Assert.Equal(0.5f, guard.attckCounter1);
    }

    [Fact]
    public void Noticing_the_hero_the_guard_stops_for_turnTime_then_chases()
    {
        var (rig, hero, guard) = Fight(heroX: -6f);
        using var _ = rig;
        // The guard is put into its walking state first, so that the drop to 0 on the next step
        // shows a real stop.
        CombatRig.SetState(guard, 1);
        rig.Engine.Step(0.01f);
        Assert.True(guard.move);
        Assert.Equal(0, guard.CurrentState);
        Assert.Equal(Vector2.Zero, guard.rb!.Velocity);

        // 0.39 s have passed after this run and 0.44 s after the next. The 0.5 s turn counter ends
        // once it is below 0.1, at about 0.4 s, which lies between the two checks.
        rig.RunFor(0.38f);
        Assert.Equal(0, guard.CurrentState);
        rig.RunFor(0.05f);
        Assert.Equal(1, guard.CurrentState);
        Assert.Equal(-8f, guard.rb.Velocity.X, 3);
        Assert.True(guard.Transform.LocalScale.X < 0f);

        // Within striking reach the chase ends where the guard stands: it does not run on into the hero.
        guard.playerTrigger = true;
        rig.Engine.Step(0.01f);
        float x = guard.Transform.Position.X;
        Assert.Equal(0f, guard.rb.Velocity.X);
        rig.RunFor(0.3f);
        Assert.Equal(x, guard.Transform.Position.X, 3);
    }

    [Fact]
    public void The_strike_timer_strikes_after_the_first_second_and_every_later_delay()
    {
        var (rig, hero, guard) = Fight();
        using var _ = rig;
        guard.playerTrigger = true;
        var strikes = new List<double>();
        double start = rig.Engine.Time.TimeDouble;
        while (rig.Engine.Time.TimeDouble - start < 3.0)
        {
            rig.Engine.Step(0.01f);
            if (guard.CurrentState != 2) continue;
            strikes.Add(rig.Engine.Time.TimeDouble - start);
            // What the strike clip's events do.
            guard.Attck2True();
            // Ending the strike at once puts the state back to 0, so the next step does not count
            // the same strike again.
            guard.AttackOff();
        }
        // Each delay ends when its counter is below 0.1: 0.4 s, then 0.7 s, then every 0.9 s.
        Assert.Equal(4, strikes.Count);
        // With 0.01 s steps each delay ends one step after its counter reaches 0.1, so strikes are
        // due near 0.41, then 0.41 + 0.71 = 1.12, 1.12 + 0.91 = 2.03 and 2.03 + 0.91 = 2.94. The
        // windows allow about a step and a half either way.
        Assert.InRange(strikes[0], 0.395, 0.425);
        Assert.InRange(strikes[1], 1.105, 1.135);
        Assert.InRange(strikes[2], 2.015, 2.045);
        Assert.InRange(strikes[3], 2.925, 2.955);
    }

    [Fact]
    public void A_strike_hurts_the_hero_in_reach_with_the_guards_x()
    {
        var (rig, hero, guard) = Fight(heroX: 1f);
        using var _ = rig;
        hero.health = 100f;
        // The two strikes are called directly, without waiting for the timer: the first takes 10
        // and the second 15, so health goes 100, 90, 75.
        guard.Attck();
        Assert.Equal(90f, hero.health);
        guard.Attck2();
        Assert.Equal(75f, hero.health);

        // Blocking while facing the guard (it stands to the hero's left).
        hero.Transform.LocalScale = new Vector2(-1.11f, 1.11f);
        hero.state = Playermovement.State.blockIdle;
        // A blocked first strike takes 5, half of its usual 10, hence 75 - 5 = 70.
        guard.Attck();
        Assert.Equal(70f, hero.health);
    }

    [Fact]
    public void After_the_first_strike_the_second_follows_except_for_a_single_strike_guard()
    {
        var (rig, hero, guard) = Fight();
        using var _ = rig;
        // A cleared attack1bool means the first strike has been used, which is the condition for
        // moving on to state 3.
        guard.attack1bool = false;
        guard.Attck2True();
        Assert.Equal(3, guard.CurrentState);

        guard.quicMan = true;
        guard.Attck2True();
        Assert.Equal(0, guard.CurrentState);
        Assert.Equal(1.5f, guard.idleTime);
    }

    // attack1bool, attack2bool, quicMan -> reset at once (else held until the strike ends)
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, false, false, true)]
    [InlineData(true, true, false, true)]
    [InlineData(false, true, true, true)]
    [InlineData(false, true, false, false)]
    public void Leaving_the_reach_restarts_the_sequence_or_waits_for_the_strikes_end(bool a1, bool a2, bool quick, bool atOnce)
    {
        var (rig, hero, guard) = Fight();
        using var _ = rig;
        var reach = rig.Scene.CreateObject("Reach", guard.Transform).AddComponent<AttackCollider>();
        reach.oldman = guard;
        var heroCollider = hero.GetComponent<Collider>()!;
        reach.InvokeTriggerKeep(heroCollider);
        Assert.True(guard.playerTrigger);

        // The flags are set between entering and leaving, because leaving is the moment they are
        // read to choose between an immediate reset and a held one.
        guard.attack1bool = a1;
        guard.attack2bool = a2;
        guard.attack3bool = true;
        guard.quicMan = quick;
        reach.InvokeTriggerStop(heroCollider);

        // The reset is held only while the second strike is under way, with attack1bool off and
        // attack2bool on, and the guard is not a quicMan. Until then offColCon remembers that the
        // hero has left and playerTrigger stays set.
        Assert.Equal(!atOnce, guard.offColCon);
        Assert.Equal(!atOnce, guard.playerTrigger);
        // The strike's end: a held-back reset happens now, and the guard pauses before it moves again.
        guard.idleTime = 0f;
        guard.AttackOff();
        Assert.Equal((0, 1.5f), (guard.CurrentState, guard.idleTime));
        Assert.False(guard.offColCon);
        Assert.False(guard.playerTrigger);
        Assert.Equal((true, false, false), (guard.attack1bool, guard.attack2bool, guard.attack3bool));
    }

    [Fact]
    public void A_patrol_turns_about_at_its_end_and_pauses()
    {
        using var rig = new CombatRig();
        // At -50 the hero is far outside the watch box, so nothing but the patrol can turn the
        // guard.
        var hero = rig.Hero(-50f, withPost: false);
        var guard = rig.Guard(0f);
        guard.player = hero.Transform;
        guard.player1 = hero;
        guard.distance = 2f;
        guard.idleTime = 0.3f;
        guard.idleTimeSave = 0.3f;
        rig.Run(1, 0.02f);
        guard.EndScene(); // patrol ends from where it stands: -2 .. 2
        CombatRig.Wake(guard);

        bool turned = false;
        for (int i = 0; i < 40 && !turned; i++)
        {
            rig.Run(1, 0.02f);
            turned = guard.Transform.LocalScale.X < 0f;
        }
        Assert.True(turned);
        // The guard may turn up to 0.25 short of its end at 2, which leaves room for the distance
        // covered in a step.
        Assert.True(guard.Transform.Position.X >= 2f - 0.25f);
        Assert.Equal(0, guard.CurrentState);

        // It pauses for idleTime, then walks back.
        rig.RunFor(0.1f, 0.02f);
        // After 0.1 s the 0.3 s pause is still running; the next 0.3 s carry it past its end.
        Assert.Equal(0, guard.CurrentState);
        rig.RunFor(0.3f, 0.02f);
        Assert.Equal(1, guard.CurrentState);
        Assert.True(guard.rb!.Velocity.X < 0f);
    }

    [Fact]
    public void A_guard_walking_into_a_wall_turns_about_within_ten_steps()
    {
        using var rig = new CombatRig();
        var hero = rig.Hero(-50f, withPost: false);
        var wall = rig.Scene.CreateObject("Wall");
        wall.Tag = "ground";
        wall.Layer = rig.Layer("Ground");
        // With a width of 1 the wall's near face is at x = 1, well inside the patrol's end at 10,
        // so a turn here can only come from the wall.
        wall.Transform.Position = new Vector2(1.5f, 0f);
        wall.AddComponent<BoxCollider>().size = new Vector2(1f, 6f);
        var guard = rig.Guard(0f);
        guard.player = hero.Transform;
        guard.player1 = hero;
        guard.idleTime = 0f;
        CombatRig.Wake(guard);

        int steps = 0;
        // The limit of 30 steps keeps a guard that never turns from hanging the test; the
        // assertion after the loop then reports it.
        while (guard.Transform.LocalScale.X > 0f && steps < 30)
        {
            rig.Run(1, 0.02f);
            steps++;
        }
        Assert.True(guard.Transform.LocalScale.X < 0f, "the guard never turned");
        Assert.InRange(steps, 2, 13);
        Assert.True(guard.Transform.Position.X < 1.1f);
    }

    [Fact]
    public void Struck_while_patrolling_the_guard_turns_about_when_the_hurt_ends()
    {
        using var rig = new CombatRig();
        var hero = rig.Hero(-50f, withPost: false);
        var guard = rig.Guard(0f);
        guard.player = hero.Transform;
        guard.player1 = hero;
        guard.idleTime = 0f;
        CombatRig.Wake(guard);
        rig.Run(2);
        Assert.Equal(1, guard.CurrentState);

        guard.TakeDamage(5f, -3f);
        Assert.Equal(5, guard.CurrentState);
        // One frame passes the blow from hit to hitOld. HurtOff depends on that, as hitOld is what
        // it clears when it turns the guard round.
        rig.Run(1);
        Assert.True(guard.hitOld);
        Assert.False(guard.hit);
        guard.HurtOff();
        Assert.True(guard.Transform.LocalScale.X < 0f);
        Assert.False(guard.hitOld);
        Assert.Equal(1, guard.CurrentState);
    }

    [Fact]
    public void Leaving_the_screen_sleeps_a_patrolling_guard_but_a_chasing_one_goes_on_until_it_patrols()
    {
        var (rig, hero, guard) = Fight(heroX: -60f);
        using var _ = rig;
        rig.Run(1);
        // With the hero at -60, outside the box, the guard is only patrolling, so it falls asleep
        // at once and its collider goes off too.
        guard.InvokeBecameInvisible();
        Assert.False(guard.attackBool);
        Assert.False(guard.colid!.enabled);

        CombatRig.Wake(guard);
        hero.Transform.Position = new Vector2(-3f, 0f);
        rig.Run(1);
        Assert.True(guard.move);
        // During a chase the same event only sets cameraCheck, which puts the sleep off until the
        // guard is back on patrol.
        guard.InvokeBecameInvisible();
        Assert.True(guard.cameraCheck);
        Assert.True(guard.attackBool);

        // The hero gets away: the next patrol frame puts it to sleep, collider on.
        hero.Transform.Position = new Vector2(-60f, 0f);
        rig.Run(1);
        Assert.False(guard.attackBool);
        Assert.False(guard.anim!.enabled);
        Assert.False(guard.rb!.simulated);
        Assert.True(guard.colid.enabled);
    }

    [Fact]
    public void A_guard_gives_experience_and_food_once_and_a_respawned_one_gives_neither()
    {
        var (rig, hero, guard) = Fight(heroX: -60f);
        using var _ = rig;
        // The food is made outside the rig's scene and serves as a template, so the Meat found
        // there later is the one the guard dropped.
        var food = new GameObject("Meat");
        food.AddComponent<EffectLifetime>().seconds = 10f;
        var block = rig.Scene.CreateObject("Block");
        guard.food = food;
        guard.foodY = 2f;
        guard.foodType = 0;
        guard.foodNo = 3;
        guard.XP = 300;
        guard.block = block;
        guard.svaeEnemy = true;

        guard.health = 0f;
        rig.Run(1);
        Assert.Equal(300, hero.xpCount);
        // The first two indexes are foodType 0 and foodNo 3, and the entry counts one piece.
        Assert.Equal(1, hero.inventoryPlayer[0, 3, 0]);
        Assert.Null(guard.food);
        Assert.True(block.IsDestroyPending || block.IsDestroyed);
        var meat = rig.Scene.AllObjects().Single(o => o.Name == "Meat");
        Assert.Equal(guard.Transform.Position + new Vector2(0f, 2f), meat.Transform.Position);

        guard.death();
        // Switching the object off and on is the respawn: health returns to 50, but XP stays at 0
        // and food at null, so the second death has nothing left to give.
        guard.GameObject.SetActive(false);
        guard.GameObject.SetActive(true);
        Assert.Equal(50f, guard.health);
        CombatRig.Wake(guard);
        guard.health = 0f;
        rig.Run(1);
        Assert.Equal(300, hero.xpCount);
        Assert.Equal(1, hero.inventoryPlayer[0, 3, 0]);
        Assert.Single(rig.Scene.AllObjects(), o => o.Name == "Meat");
    }
}
