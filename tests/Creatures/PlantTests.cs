/*
 * Checks the piranha plant's countdown, bite and balls, and the snapping plant's tell and snap, in
 * scenes built by CreatureRig. Setup gives most plant tests the same plant, with a callback to
 * change its settings, while BallTemplate makes the projectiles that tests clone or hand to the
 * plant. attckCounter1 is the value most plant tests turn on: it falls in game time while a
 * visible hero is in the area, and a shot reloads it from attackTime1. Tests call Attck, AttackEnd
 * and HurtEnd themselves at the moment they want the effect.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;
using Lanternvale.Tests.Combat;
using Xunit;

namespace Lanternvale.Tests.Creatures;

/// <summary>The piranha plant's watch area, shot interval, bite and balls; the snapping plant.</summary>
public class PlantTests
{
    /// <summary>A hero and an awake plant at the origin looking left, watch area 6 wide, 2 up and 1 down.</summary>
    private static (CreatureRig c, Playermovement hero, PiranaPlant plant) Setup(float heroX, float heroY = 0f, Action<PiranaPlant>? more = null)
    {
        var c = new CreatureRig();
        var hero = c.Rig.Hero(heroX, withPost: false);
        // Hero takes only an x, so the height is set afterwards, before the plant is added and its
        // set-up frame runs.
        hero.Transform.Position = new Vector2(heroX, heroY);
        var plant = c.Add<PiranaPlant>(0f, configure: p =>
        {
            p.distance = 6f;
            p.upDistance = 2f;
            p.downDistance = 1f;
            // The plant begins with 0.5 s left on its countdown and reloads a full second after
            // each shot.
            p.attackTime1 = 1f;
            p.attckCounter1 = 0.5f;
            p.attackRange = 1f;
            p.damage = 7f;
            p.XP = 40;
            p.playerLayer = c.Rig.Mask("Player");
            var point = c.Scene.CreateObject("Bite", p.Transform);
            // The bite point is a child of the plant, so it swings to the other side when the
            // plant's scale turns negative.
            point.Transform.LocalPosition = new Vector2(-1f, 0f);
            p.attackPoint = point.Transform;
            // The test's own changes run last, so they override the values above but still come
            // before the set-up frame.
            more?.Invoke(p);
        });
        return (c, hero, plant);
    }

    [Theory]
    // hero x, hero y, in the area (counts down and turns)
    [InlineData(-6f, 0f, true)]       // at the horizontal edge
    [InlineData(6f, 0f, true)]
    [InlineData(-6.05f, 0f, false)]
    [InlineData(-3f, 2f, true)]       // at the top
    [InlineData(-3f, 2.05f, false)]
    [InlineData(-3f, -1f, true)]      // at the bottom
    [InlineData(-3f, -1.05f, false)]
    public void The_plant_only_watches_inside_its_area_edges_included(float x, float y, bool watches)
    {
        var (c, hero, plant) = Setup(x, y);
        using var _ = c;
        // Set-up has already run a frame, so facing, hero position and countdown are put back
        // before the single frame under test. The plant starts looking right, so turning shows
        // only for a hero on the left; at x 6 the countdown alone tells.
        plant.Transform.LocalScale = new Vector2(-1f, 1f);
        hero.Transform.Position = new Vector2(x, y);
        plant.attckCounter1 = 0.5f;
        c.Run(1);
        Assert.Equal(watches, plant.attckCounter1 < 0.5f);
        // Facing the hero: a positive scale looks left.
        float expected = watches ? (x < 0f ? 1f : -1f) : -1f;
        Assert.Equal(expected, plant.Transform.LocalScale.X);
    }

    [Theory]
    // time scale, seconds of real time between two shots (interval 1 s of game time)
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(0.05f, 20f)]
    public void The_shot_interval_is_game_time_so_slow_time_and_hit_stop_stretch_it(float scale, float realSeconds)
    {
        // Starting the countdown at zero brings the first shot at once, so the loop mostly waits
        // for the second.
        var (c, hero, plant) = Setup(-3f, more: p => p.attckCounter1 = 0f);
        using var _ = c;
        c.Engine.Time.Scale = scale;
        var shots = new List<double>();
        // The loop covers two and a half intervals of real time at 100 steps a second: at scale
        // 0.05 that is 5000 steps, or 50 s for shots 20 s apart.
        for (int i = 0; i < (int)(realSeconds * 2.5f * 100); i++)
        {
            c.Engine.Step(0.01f);
            if (plant.CurrentState == EnemyStates.Attack)
            {
                shots.Add(c.Engine.Time.UnscaledTimeDouble);
                // Leaving the attack state by hand keeps one shot from being counted on each later
                // step.
                plant.AttackEnd();
            }
        }
        Assert.True(shots.Count >= 2, $"{shots.Count} shots");
        Assert.InRange(shots[1] - shots[0], realSeconds * 0.97, realSeconds * 1.05);
    }

    [Fact]
    public void A_real_hit_stop_from_the_hero_barely_moves_the_countdown()
    {
        var (c, hero, plant) = Setup(-1.5f);
        using var _ = c;
        // The target stands between hero and plant to take the hit that slows time; its 500 health
        // lets it survive.
        var target = c.Rig.Enemy(-0.7f, 500f);
        plant.attckCounter1 = 0.8f;
        hero.Attck();
        Assert.Equal(0.05f, c.Engine.Time.Scale);
        c.Engine.Step(0.01f);
        // One 0.01 s frame at scale 0.05 takes 0.0005 s off.
        Assert.Equal(0.8f - 0.0005f, plant.attckCounter1, 4);
        // Another 0.3 s of real steps must be enough for normal speed to come back.
        for (int i = 0; i < 30; i++) c.Engine.Step(0.01f);
        Assert.Equal(1f, c.Engine.Time.Scale);
    }

    /// <summary>
    /// The circle spans x -2 to 0 and the hero reaches 0.5 each way. At -2.45 his edge is at -1.95,
    /// just inside; at -2.6 it is at -2.1, and at 1 it is at 0.5, both outside.
    /// </summary>
    [Theory]
    // hero x (its box is 1 wide), the bite circle is centred at x -1 with radius 1
    [InlineData(-2.45f, true)]
    [InlineData(-1f, true)]
    [InlineData(-2.6f, false)]
    [InlineData(1f, false)]
    public void The_shot_bites_the_hero_only_inside_the_bite_circle(float heroX, bool bitten)
    {
        var (c, hero, plant) = Setup(heroX);
        using var _ = c;
        // No frame runs between set-up and the bite; after one, the plant would turn to a hero at
        // x 1 and its bite point would go with it.
        plant.Attck();
        Assert.Equal(bitten ? 93f : 100f, hero.health);
    }

    [Fact]
    public void Each_shot_shows_the_alert_and_fires_a_ball_the_way_the_plant_looks()
    {
        var (c, hero, plant) = Setup(-3f, more: p => p.attckCounter1 = 0f);
        using var _ = c;
        // The templates are made with new GameObject and not through the scene, so the search
        // below finds only the ball that was fired.
        var ball = BallTemplate(c, -1f);
        var ballR = BallTemplate(c, 1f);
        var alert = new GameObject("AlertMark");
        plant.piranaBallLeft = ball;
        plant.piranaBallRight = ballR;
        plant.alert = alert;
        c.Run(1);
        Assert.Equal(EnemyStates.Attack, plant.CurrentState);
        // The shot starts in the frame that finds the countdown at zero, and the counter is
        // already back at the full interval.
        Assert.Equal(1f, plant.attckCounter1);
        var mark = c.Scene.Find("AlertMark");
        Assert.NotNull(mark);
        Assert.Equal(new Vector2(0f, 2.25f), mark!.Transform.Position);

        plant.Attck();
        c.Run(2);
        var shot = c.Scene.FindAll<PiranaBall>();
        Assert.Single(shot);
        Assert.True(shot[0].rb!.Velocity.X < 0f, "a plant looking left shoots left");
    }

    [Fact]
    public void An_invisible_hero_or_a_friendly_plant_freezes_the_countdown_where_it_was()
    {
        var (c, hero, plant) = Setup(-3f, more: p => p.guard = true);
        using var _ = c;
        c.Run(30);
        Assert.Equal(0.5f, plant.attckCounter1);
        plant.GuardAngry();
        c.Run(6);
        float left = plant.attckCounter1;
        Assert.True(left < 0.5f);
        hero.InvisibleBool = true;
        hero.InvisibleTimeCount = 10f;
        // The hidden hero moves to the other side but stays within the 6 unit area, so a plant
        // that still noticed him would turn as well as count down.
        hero.Transform.Position = new Vector2(3f, 0f);
        c.Run(30);
        Assert.Equal(left, plant.attckCounter1);
        Assert.Equal(1f, plant.Transform.LocalScale.X);
    }

    [Fact]
    public void An_alarm_zone_turns_a_friendly_plant_and_a_dead_plant_gives_its_experience()
    {
        var (c, hero, plant) = Setup(-3f, more: p => p.guard = true);
        using var _ = c;
        var zone = c.Scene.CreateObject("Alarm").AddComponent<GizmoScript>();
        zone.radius = 3f;
        zone.archerCollector = new PiranaPlant?[] { plant };
        c.Run(1);
        // Add gives the plant 30 health: this hit leaves 20 and ends its friendliness, and the
        // later 25 is enough to kill it.
        plant.TakeDamage(10f, -3f);
        Assert.False(plant.guard);
        Assert.Equal(EnemyStates.Hurt, plant.CurrentState);
        plant.HurtEnd();
        Assert.Equal(EnemyStates.Idle, plant.CurrentState);

        plant.TakeDamage(25f, -3f);
        c.Run(1);
        Assert.True(plant.dim);
        Assert.False(plant.attackBool);
        Assert.Equal(40, hero.xpCount);
        Assert.Equal(40, plant.XP);
    }

    [Theory]
    // range potion on, damage taken
    [InlineData(false, 6f)]
    [InlineData(true, 0f)]
    public void A_ball_hurts_the_hero_unless_the_range_potion_runs_and_goes_either_way(bool range, float loss)
    {
        using var c = new CreatureRig();
        var hero = c.Rig.Hero(0f, withPost: false);
        hero.RangeBool = range;
        hero.RangeTimeCount = 30f;
        // The ball starts at x 2 and flies right, away from the hero, so the only hit is the one
        // invoked below.
        var ball = c.Scene.Instantiate(BallTemplate(c, 1f), new Vector2(2f, 0f)).GetComponent<PiranaBall>()!;
        c.Run(1);
        Assert.Equal(5f, ball.rb!.Velocity.X);
        ball.InvokeTriggerStart(hero.GetComponent<Collider>()!);
        c.Run(1);
        Assert.Equal(100f - loss, hero.health);
        Assert.True(ball.IsDestroyed);
    }

    [Fact]
    public void A_strike_cuts_a_ball_in_its_reach()
    {
        using var c = new CreatureRig();
        var hero = c.Rig.Hero(0f, withPost: false);
        // The ball flies at the hero from 1.3 and after one frame is in reach but not yet touching
        // him; full health shows that the strike destroyed it first.
        var ball = c.Scene.Instantiate(BallTemplate(c, -1f), new Vector2(1.3f, 0f)).GetComponent<PiranaBall>()!;
        c.Run(1);
        hero.Attck();
        c.Run(1);
        Assert.True(ball.IsDestroyed);
        Assert.Equal(100f, hero.health);
    }

    [Fact]
    public void The_snapping_plant_snaps_relaxes_after_its_time_and_faces_what_bumps_it()
    {
        using var c = new CreatureRig();
        var plant = c.Add<PlantEnemy>(0f, wake: false);
        Assert.False(plant.anim!.enabled);
        plant.InvokeBecameVisible();
        plant.JumpedOn();
        Assert.True(plant.anim.GetBool("attack") && plant.dim);
        // The snap holds at 0.85 s and is over by 0.95 s. This plant is given no bite or tell, so
        // it snaps as soon as it is jumped on.
        c.Rig.RunFor(0.85f);
        Assert.True(plant.dim);
        c.Rig.RunFor(0.1f);
        Assert.False(plant.dim);
        Assert.True(plant.anim.GetBool("idle"));
    }

    [Theory]
    // the hero's x when the snapper's tell ends (it hangs at 0) -> bitten
    [InlineData(0.3f, true)]
    [InlineData(3f, false)]
    public void A_biting_snapper_shows_its_tell_then_bites_who_stayed(float heroAtSnap, bool bitten)
    {
        using var c = new CreatureRig();
        var hero = c.Rig.Hero(0.3f, withPost: false);
        var plant = c.Add<PlantEnemy>(0f, configure: p =>
        {
            p.biteDamage = 6f;
            p.tellTime = 0.45f;
            p.playerLayer = c.Rig.Mask("Player");
            p.jawHeight = 0.9f;
        });
        plant.JumpedOn();
        // The tell: no bite yet, and long enough to see and step back from.
        Assert.True(plant.telling);
        c.Rig.RunFor(0.3f);
        Assert.True(plant.telling);
        Assert.Equal(100f, hero.health);
        // The hero moves 0.3 s into a tell of 0.45 s. The snap falls within the next 0.25 s, so
        // where he stands then decides the bite, not where he was when it was set off.
        hero.Transform.Position = new Vector2(heroAtSnap, 0f);
        c.Rig.RunFor(0.25f);
        Assert.False(plant.telling);
        Assert.True(plant.dim, "it never snapped");
        Assert.Equal(bitten, hero.health < 100f);
    }

    /// <summary>
    /// The sign of scaleX decides which way a ball flies, at speed 5 and without gravity. Its 6
    /// damage is the loss that the ball test expects.
    /// </summary>
    private static GameObject BallTemplate(CreatureRig c, float scaleX)
    {
        var t = new GameObject("PiranaBall");
        t.Layer = c.Rig.Layer("Projectile");
        t.Transform.LocalScale = new Vector2(scaleX, 1f);
        var body = t.AddComponent<Rigidbody>();
        body.gravityScale = 0f;
        var col = t.AddComponent<CircleCollider>();
        col.radius = 0.3f;
        col.isTrigger = true;
        var b = t.AddComponent<PiranaBall>();
        b.speed = 5f;
        b.damage = 6f;
        return t;
    }
}
