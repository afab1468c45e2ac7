/*
 * Each test loads Level1 through a shared setup, presses a simulated D key and steps the engine by
 * hand. The distance covered is compared with the hero's own speed field, over a span counted in
 * physics steps rather than frames.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Xunit;

namespace Lanternvale.Tests.Hero;

/// <summary>The hero's running speed does not depend on how many physics steps a frame runs.</summary>
public class FrameRateTests
{
    private sealed class HeldKey(Key key) : IInputBackend
    {
        /// <summary>
        /// Stays false through setup, so the hero settles without input until a test sets it.
        /// </summary>
        public bool Down;
        public void Poll(InputFeed feed) { if (Down) feed.SetKey(key, true); }
    }

    private static (Engine e, Playermovement hero, HeldKey right) Level1()
    {
        var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        var right = new HeldKey(Key.D);
        e.Input.AddBackend(right);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        // Settle on the street at 60 fps before the run.
        e.Run(60);
        return (e, hero, right);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(45)]
    [InlineData(60)]
    [InlineData(75)]
    [InlineData(144)]
    public void The_running_hero_covers_the_same_ground_per_second_at_any_frame_rate(int fps)
    {
        var (e, hero, right) = Level1();
        // Level1 returns the engine still open, so the test has to dispose it.
        using var _ = e;
        right.Down = true;
        // Half a second to get going, then one second measured by game time.
        double t0 = e.Time.TimeDouble;
        while (e.Time.TimeDouble - t0 < 0.5) e.Step(1f / fps);
        float x0 = hero.Transform.Position.X;
        // Fifty steps of 0.02 s make one second; a single step more or less would shift the
        // distance by 2%, outside the 1% tolerance.
        int s0 = e.Physics.StepCount;
        while (e.Physics.StepCount - s0 < 50) e.Step(1f / fps);
        float perSecond = hero.Transform.Position.X - x0;
        Assert.Equal(0, e.BehaviourErrorCount);
        Assert.InRange(perSecond, hero.speed * 0.99f, hero.speed * 1.01f);
    }

    [Fact]
    public void A_frame_of_three_steps_moves_three_steps_worth()
    {
        var (e, hero, right) = Level1();
        using var _ = e;
        right.Down = true;
        e.Run(30, 0.02f);
        float x0 = hero.Transform.Position.X;
        int s0 = e.Physics.StepCount;
        // One 0.06 s frame must run 0.06 / 0.02 = 3 steps; at speed 20 that is 1.2 units.
        e.Step(0.06f);
        Assert.Equal(3, e.Physics.StepCount - s0);
        Assert.Equal(3 * hero.speed * 0.02f, hero.Transform.Position.X - x0, 3);
    }
}
