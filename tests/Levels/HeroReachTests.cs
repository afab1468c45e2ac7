using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Xunit;
using Xunit.Abstractions;

namespace Lanternvale.Tests.Levels;

/// <summary>
/// The hero's reach measured from the game's own physics on Level1's street. The keep's and the rift's
/// gaps and ledges are laid out within these figures, so a change that shortens them fails here first.
/// </summary>
public class HeroReachTests(ITestOutputHelper output)
{
    private sealed class Keys : IInputBackend
    {
        public readonly HashSet<Key> Down = [];
        public void Poll(InputFeed feed) { foreach (var k in Down) feed.SetKey(k, true); }
    }

    private static (Engine e, Playermovement hero, Keys keys) Street()
    {
        var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        var keys = new Keys();
        e.Input.AddBackend(keys);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        e.Run(60);
        return (e, hero, keys);
    }

    /// <summary>Jumps once (running or not) and reports the rise and the ground covered until the hero is back at his start height.</summary>
    private static (float Rise, float Length) Jump(bool running)
    {
        var (e, hero, keys) = Street();
        using var _ = e;
        if (running) { keys.Down.Add(Key.D); e.Run(30); }
        var start = hero.Transform.Position;
        keys.Down.Add(Key.W);
        e.Run(2);
        keys.Down.Remove(Key.W);
        float top = start.Y, x = start.X;
        for (int i = 0; i < 120; i++)
        {
            e.Step(1f / 60f);
            var p = hero.Transform.Position;
            top = Math.Max(top, p.Y);
            if (i > 5 && p.Y <= start.Y + 0.01f) { x = p.X; break; }
        }
        Assert.Equal(0, e.BehaviourErrorCount);
        return (top - start.Y, x - start.X);
    }

    [Fact]
    public void Standing_and_running_jumps_reach_what_the_levels_are_laid_out_for()
    {
        var (rise, _) = Jump(running: false);
        var (runRise, runLength) = Jump(running: true);
        output.WriteLine($"standing jump rise {rise:0.00}; running jump rise {runRise:0.00}, length {runLength:0.00}");
        // Ledges are at most 5 units above the floor; gaps at most 6 units wide.
        Assert.InRange(rise, 5.3f, 7f);
        Assert.InRange(runRise, 5.3f, 7f);
        Assert.InRange(runLength, 7f, 10f);
    }

    [Fact]
    public void A_roll_covers_ground_and_ends_on_its_own()
    {
        var (e, hero, keys) = Street();
        using var _ = e;
        float x0 = hero.Transform.Position.X;
        keys.Down.Add(Key.K);
        e.Run(2);
        keys.Down.Remove(Key.K);
        e.Run(90);
        float length = hero.Transform.Position.X - x0;
        output.WriteLine($"roll length {length:0.00}");
        Assert.Equal(0, e.BehaviourErrorCount);
        Assert.InRange(Math.Abs(length), 2f, 15f);
    }
}
