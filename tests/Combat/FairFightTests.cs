/*
 * Checks the fairness of Level1 by running it headless. One test times how long a motionless hero
 * survives beside a chosen guard, one compares the respawn points with the reach of the enemies
 * through InReach, and one follows a death until the hero is back. Each test builds its own
 * engine, so changes to health, position or money stay within it.
 */
using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Xunit;

namespace Lanternvale.Tests.Combat;

/// <summary>Fights a player can learn: how long a hero lasts standing still, and where he comes back.</summary>
public class FairFightTests
{
    [Theory]
    // difficulty, the guard -> at least this many seconds for a hero of 100 health who stands still, shield down
    [InlineData(0, "GuardPatrol", 8f)]
    [InlineData(0, "GuardShield", 8f)]
    [InlineData(0, "GuardFood", 8f)]
    [InlineData(0, "GuardSeeker", 8f)]
    [InlineData(1, "GuardPatrol", 5f)]
    [InlineData(1, "GuardShield", 5f)]
    [InlineData(1, "GuardFood", 5f)]
    [InlineData(1, "GuardSeeker", 5f)]
    [InlineData(2, "GuardPatrol", 3f)]
    [InlineData(2, "GuardShield", 3f)]
    [InlineData(2, "GuardQuick", 3f)]
    [InlineData(2, "GuardFood", 3f)]
    [InlineData(2, "GuardSeeker", 3f)]
    public void A_hero_who_stands_still_lasts_against_one_guard(int gameMode, string guardName, float seconds)
    {
        var data = TestEngine.TempFolder();
        // The difficulty goes in through a save, written before the engine is created over the
        // same folder.
        SaveSystem.SavePlayer(new Playermovement { gameMode = gameMode }, data, Log.Capturing());
        using var e = TestEngine.Create(dataFolder: data);
        e.Scenes.LoadNow("Level1");
        e.Run(2);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var guard = e.Scene.Find(guardName)!.GetComponent<OldMan>()!;
        Assert.Equal(100f, hero.maxHealth);
        hero.Transform.Position = guard.Transform.Position + new Vector2(-1.6f, 0.05f);
        // Frames of 1/60 s counted until he falls; the guard must have struck at all.
        int frames = 0, limit = (int)(seconds * 60f);
        // A fall before the limit ends the loop early and fails the check below: with 8 seconds
        // the limit is 480 frames, so falling on step 479 fails, while falling on step 480 still
        // passes.
        for (; frames < limit && hero.health > 0f; frames++) e.Step(1f / 60f);
        Assert.True(frames >= limit, $"{guardName} felled a still hero in {frames / 60f:0.00} s on mode {gameMode}");
        // A hero still at full health gets up to 600 more frames (10 s) to be struck. Without this
        // check, a guard that never attacks would pass as a fair one.
        for (int i = 0; i < 600 && hero.health >= hero.maxHealth; i++) e.Step(1f / 60f);
        Assert.True(hero.health < hero.maxHealth, $"{guardName} never struck");
    }

    // Where a hostile creature can hurt a hero: a guard's watch box widened by its strike, a plant's watch area,
    // anything else a few units around it.
    internal static bool InReach(Enemy enemy, Vector2 at)
    {
        const float body = 0.5f;
        switch (enemy)
        {
            // The guarded cases must stay above the plain ones of the same type, which would
            // otherwise match first.
            case OldMan g when g.guard || g.talkEnemy:
                return false;
            case OldMan g:
                // Only the sides are widened: with leftCap 10 and attackRange 1, reach starts just
                // right of 8.5. The height limits stay as they are.
                return at.X > g.leftCap - g.attackRange - body && at.X < g.rightCap + g.attackRange + body && at.Y > g.downcap && at.Y < g.upCap;
            case PiranaPlant p when p.guard:
                return false;
            case PiranaPlant p:
                return MathF.Abs(at.X - p.Transform.Position.X) <= p.distance + body && at.Y >= p.downcap && at.Y <= p.upCap;
            default:
                return Vector2.Distance(enemy.Transform.Position, at) < 3f;
        }
    }

    [Fact]
    public void No_respawn_point_of_Level1_lies_within_a_living_enemys_reach()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        e.Run(2);
        var load = e.Scene.FindFirst<QuickLoad>()!;
        var problems = new List<string>();
        // Empty slots are dropped, and a point held in both lists is checked once.
        foreach (var point in load.enemyList.Concat(load.sideEnemyList).Where(p => p != null).Distinct())
            foreach (var enemy in e.Scene.FindAll<Enemy>())
                if (InReach(enemy, point!.Transform.Position)) problems.Add($"{point.GameObject.Name} {point.Transform.Position} is within {enemy.GameObject.Name}'s reach");
        Assert.Empty(problems);
    }

    [Fact]
    public void The_death_screen_says_what_a_death_costs_and_it_costs_nothing_else()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        e.Run(2);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        hero.money = 19;
        var cost = e.Scene.Find("CombatCanvas/Skull/Cost")!.GetComponent<Lanternvale.Platform.UI.Text>()!;
        hero.TakeDamage(100000f, hero.Transform.Position.X + 1f);
        float shown = 0f;
        // Waits until the hero is alive and the skull hidden, for at most 1800 frames (30 s); if
        // he is still dead by then, the check on hero.death fails.
        for (int i = 0; i < 1800 && (hero.death || hero.skull!.ActiveSelf); i++)
        {
            e.Step(1f / 60f);
            // Keeps the highest opacity seen, because the label may be hidden again when the loop
            // ends.
            if (cost.GameObject.ActiveInHierarchy) shown = MathF.Max(shown, cost.color.a);
        }
        Assert.True(shown > 0.9f, "the cost of the death was never shown");
        Assert.Contains("Coins", cost.text);
        Assert.False(hero.death);
        Assert.Equal(19, hero.money);
    }
}
