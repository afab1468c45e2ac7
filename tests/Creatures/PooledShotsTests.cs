using System.Numerics;
using Lanternvale.Bench;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Xunit;

namespace Lanternvale.Tests.Creatures;

[Collection(AllocationMeasurements.Name)]
public class PooledShotsTests
{
    [Fact]
    public void Sixteen_plants_and_towers_shooting_allocate_nothing_once_warmed_up_and_reuse_their_copies()
    {
        using var e = TestEngine.Create();
        e.MakeCurrent();
        // Sixteen plants and sixteen towers shooting at the hero in one view.
        new ShooterBench16().Build(e);
        var plant = e.Scene.Find("PiranhaPlant")!.GetComponent<PiranaPlant>()!;
        var spawner = e.Scene.FindFirst<FireBallSpawner>()!;
        for (int f = 0; f < 600; f++) e.Step(1f / 60f);

        var pool = EffectPool.Of(e.Scene);
        var templates = new[] { plant.piranaBallLeft!, plant.piranaBallRight!, plant.alert!, spawner.fireBall! };
        var made = templates.Select(pool.MadeCount).ToArray();
        var copies = e.Scene.AllObjects().Where(o => o.GetComponent<PiranaBall>() != null || o.GetComponent<FireBallScript>() != null
            || o.GetComponent<EffectLifetime>() != null && o.Name.StartsWith("AlertMark", StringComparison.Ordinal)).ToArray();
        var wasActive = new bool[copies.Length];
        var kind = copies.Select(o => o.GetComponent<PiranaBall>() != null ? 0 : o.GetComponent<FireBallScript>() != null ? 1 : 2).ToArray();
        var spawns = new int[3];
        void Frame(int _)
        {
            e.Step(1f / 60f);
            for (int i = 0; i < copies.Length; i++)
            {
                bool now = copies[i].ActiveSelf;
                if (now && !wasActive[i]) spawns[kind[i]]++;
                wasActive[i] = now;
            }
        }

        Assert.Equal(0, Allocations.InSteadyFrames(0, 600, Frame));
        Assert.Equal(0, e.BehaviourErrorCount);
        // The counted frames did shoot (balls, fireballs, marks), with the copies made at set-up.
        Assert.True(spawns.All(n => n >= 16), $"balls, fireballs and marks in ten seconds: {string.Join(", ", spawns)}");
        Assert.Equal(made, templates.Select(pool.MadeCount).ToArray());
        Assert.All(made, n => Assert.True(n >= 16, $"{n} copies reserved"));
    }

    [Fact]
    public void A_reused_ball_starts_a_fresh_flight_and_a_stale_off_screen_report_does_not_end_it()
    {
        using var c = new CreatureRig();
        var hero = c.Rig.Hero(0f, withPost: false);
        var template = new GameObject("PiranaBall");
        template.Layer = c.Rig.Layer("Projectile");
        template.Transform.LocalScale = new Vector2(-1f, 1f);
        template.AddComponent<Platform.Physics.Rigidbody>().gravityScale = 0f;
        var col = template.AddComponent<Platform.Physics.CircleCollider>();
        col.radius = 0.3f;
        col.isTrigger = true;
        var b = template.AddComponent<PiranaBall>();
        b.speed = 5f;
        b.damage = 6f;
        EffectPool.Reserve(c.Scene, template, 1);

        var first = EffectPool.Spawn(c.Scene, template, new Vector2(3f, 0.5f));
        var ball = first.GetComponent<PiranaBall>()!;
        c.Run(2);
        Assert.Equal(-5f, ball.rb!.Velocity.X);
        ball.InvokeBecameVisible();
        // It hits the hero: back to the pool, the hero hurt once even if the ground is touched in the same step.
        ball.InvokeTriggerStart(hero.GetComponent<Platform.Physics.Collider>()!);
        ball.InvokeTriggerStart(hero.GetComponent<Platform.Physics.Collider>()!);
        Assert.Equal(94f, hero.health);
        Assert.False(first.ActiveSelf);
        Assert.False(first.IsDestroyed);

        // The next shot takes the same copy, in its new place, flying the same way at the same speed.
        var again = EffectPool.Spawn(c.Scene, template, new Vector2(-4f, 0.5f));
        Assert.Same(first, again);
        Assert.Equal(new Vector2(-4f, 0.5f), again.Transform.Position);
        Assert.Equal(-5f, ball.rb.Velocity.X);
        // The old shot's leaving-the-screen report arrives late: the new shot flies on.
        ball.InvokeBecameInvisible();
        Assert.True(again.ActiveSelf);
        c.Run(1);
        Assert.True(again.Transform.Position.X < -4f);
        Assert.Equal(1, EffectPool.Of(c.Scene).MadeCount(template));
        // Seen and then out of sight, it goes back.
        ball.InvokeBecameVisible();
        ball.InvokeBecameInvisible();
        Assert.False(again.ActiveSelf);
    }
}
