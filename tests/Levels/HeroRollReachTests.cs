/*
 * Holds the roll key for two frames in Level1 through an input backend of its own, then gives the
 * hero 90 frames without input and checks how far he came and that he is no longer rolling.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Xunit;
using Xunit.Abstractions;

namespace Lanternvale.Tests.Levels;

/// <summary>The hero's roll on Level1's street: how far it carries him past a guard, and that it ends on its own.</summary>
public class HeroRollReachTests(ITestOutputHelper output)
{
    private sealed class Keys : IInputBackend
    {
        public readonly HashSet<Key> Down = [];
        /// <summary>
        /// Reports held keys on each poll; taking a key out of Down is what releases it.
        /// </summary>
        public void Poll(InputFeed feed) { foreach (var k in Down) feed.SetKey(k, true); }
    }

    [Fact]
    public void A_roll_covers_ground_and_ends_on_its_own()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        var keys = new Keys();
        e.Input.AddBackend(keys);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        e.Run(60);
        float x0 = hero.Transform.Position.X;
        keys.Down.Add(Key.K);
        e.Run(2);
        keys.Down.Remove(Key.K);
        e.Run(90);
        float length = hero.Transform.Position.X - x0;
        output.WriteLine($"roll length {length:0.00}");
        Assert.Equal(0, e.BehaviourErrorCount);
        // The sign is dropped, so a roll to either side passes.
        Assert.InRange(Math.Abs(length), 2f, 15f);
        Assert.NotEqual(Playermovement.State.rolling, hero.state);
    }
}
