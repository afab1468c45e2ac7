using System.Numerics;
using Lanternvale.Game;
using Xunit;

namespace Lanternvale.Tests.Creatures;

/// <summary>An enemy's health bar sits over the enemy whichever way it faces.</summary>
public class EnemyBarTests
{
    [Theory]
    [InlineData("LampPlant")]
    [InlineData("GuardPatrol")]
    [InlineData("GuardFood")]
    public void The_bar_stays_over_its_enemy_when_the_enemy_turns(string name)
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        e.Run(2);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var enemy = e.Scene.Find(name)!;
        var frame = e.Scene.Find(name + "/HealthBar/Frame")!.Transform;
        // The bar is drawn from its left end (the frame's pivot) rightwards: where that end sits and which
        // way it runs must not change with the enemy's facing.
        var offsets = new List<(float scale, float offset)>();
        // The hero on one side, then the other: the enemy turns to face him.
        foreach (float side in new[] { -3.5f, 3.5f, -3.5f })
        {
            hero.Transform.Position = enemy.Transform.Position + new Vector2(side, 0.05f);
            hero.rb!.Velocity = Vector2.Zero;
            e.Run(40);
            Assert.True(frame.LossyScale.X > 0f, $"{name}'s bar is drawn mirrored");
            offsets.Add((enemy.Transform.LocalScale.X, frame.Position.X - enemy.Transform.Position.X));
        }
        Assert.True(offsets.Any(o => o.scale > 0f) && offsets.Any(o => o.scale < 0f), $"{name} never turned: {string.Join(", ", offsets)}");
        foreach (var o in offsets)
            Assert.True(MathF.Abs(o.offset - offsets[0].offset) < 0.05f, $"{name}'s bar moved from {offsets[0].offset:0.00} to {o.offset:0.00} off its middle when it turned");
    }
}
