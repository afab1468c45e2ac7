using Lanternvale.Game;
using Xunit;

namespace Lanternvale.Tests.Levels;

/// <summary>
/// Strikes from the front glance off a shield guard: a new player who only swings never beats him. Where a
/// level first sets one against the hero, a thought on the way to him (or the level's loading tip) says how he is beaten.
/// </summary>
public class ShieldGuardHintTests
{
    [Theory]
    [InlineData("Level1")]
    [InlineData("Level6")]
    public void The_first_shield_guard_of_a_level_is_explained_on_the_way_to_him(string level)
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow(level);
        e.Run(2);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var shields = e.Scene.FindAll<OldMan>().Where(g => g.shield && !g.guard && !g.talkEnemy).ToList();
        Assert.NotEmpty(shields);
        // The one the hero walks into first, from where he starts.
        var first = shields.OrderBy(g => MathF.Abs(g.Transform.Position.X - hero.Transform.Position.X)).First();
        float from = MathF.Min(hero.Transform.Position.X, first.Transform.Position.X);
        float to = MathF.Max(hero.Transform.Position.X, first.Transform.Position.X);
        static bool Explains(string s) => s.Contains("shield", StringComparison.OrdinalIgnoreCase) && s.Contains("after his blow");
        // The level's loading tip counts: every player reads it before the level starts.
        if (Explains(e.Scene.FindFirst<LevelInfo>()!.tip)) return;
        var hints = e.Scene.FindAll<PlayerThinkScript>().Where(t => Explains(t.think)).Select(t => t.Transform.Position.X).ToList();
        Assert.True(hints.Any(x => x >= from - 0.5f && x <= to + 0.5f),
            $"{level}: no thought between the start ({from:0.0}) and {first.GameObject.Name} ({to:0.0}) says how a shield guard is beaten; hints at [{string.Join(", ", hints)}]");
    }
}
