using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Xunit;

namespace Lanternvale.Tests.Levels;

/// <summary>
/// Piranha marsh played from its start to its end zone on medium from a recorded input file (the bot that
/// recorded it slipped into the water twice on the way, so the water's return to land is on the path too).
/// </summary>
public class Level3PlayTests
{
    [Fact]
    public void The_marsh_is_played_quest_by_quest_over_the_water_up_the_hoist_and_past_the_toll_keeper_to_its_end_zone()
    {
        var run = LevelReplay.Play("Level3", "levels/level3_play.input", 2400);
        Assert.Equal(0, run.Errors);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, -1 }, run.Steps.ToArray());
        Assert.Equal("Ask the toll keeper where the carts went", run.QuestTexts[5]);
        Assert.Equal(new[] { "Mira", "Bertil" }, run.Speakers.ToArray());
        Assert.True(run.EndReached, $"the end zone was not reached; the hero stands at {run.HeroAt}");
        Assert.Equal(4, run.LevelAfter);
        Assert.Equal(4, run.SavedLevel);
    }
}

/// <summary>The marsh's water: a fall costs a little health and the stretch since the quest's checkpoint.</summary>
public class WaterPitTests
{
    private static (Engine e, Playermovement hero) Marsh()
    {
        var data = TestEngine.TempFolder();
        LevelReplay.WriteBroughtHero(data, 3);
        var e = TestEngine.Create(dataFolder: data);
        e.Scenes.LoadNow("Level3");
        e.Run(3);
        return (e, e.Scene.FindFirst<Playermovement>()!);
    }

    [Theory]
    [InlineData(0, "RespawnPoints/Boardwalk")]
    [InlineData(2, "RespawnPoints/Trunks")]
    [InlineData(3, "RespawnPoints/Ferry")]
    public void A_fall_into_the_water_puts_the_hero_back_at_his_quests_respawn_point_with_a_falls_damage(int quest, string point)
    {
        var (e, hero) = Marsh();
        using var _ = e;
        var main = e.Scene.Find("Quests/Main")!.GetComponent<MainQuest_Collector>()!;
        for (int i = 0; i < quest; i++) main.Advance(i, i + 1);
        float before = hero.health;
        var water = e.Scene.Find(quest < 3 ? "WaterWest" : "WaterEast")!;
        hero.Transform.Position = water.Transform.Position + new Vector2(0, 2.5f);
        e.Run(60);
        Assert.Same(hero, e.Scene.FindFirst<Playermovement>());
        var at = e.Scene.Find(point)!.Transform.Position;
        Assert.True(Vector2.Distance(hero.Transform.Position, at) < 1.5f, $"the hero stands at {hero.Transform.Position}, not at {point} {at}");
        Assert.True(hero.health < before && hero.health > 0, $"health {before} -> {hero.health}");
        Assert.False(hero.death);
        Assert.Equal(0, e.BehaviourErrorCount);
    }

    [Fact]
    public void A_fall_that_takes_the_last_health_ends_in_the_usual_death_on_land()
    {
        var (e, hero) = Marsh();
        using var _ = e;
        hero.health = 5f;
        hero.Transform.Position = e.Scene.Find("WaterWest")!.Transform.Position + new Vector2(0, 2.5f);
        e.Run(20);
        Assert.True(hero.death);
        Assert.True(hero.Transform.Position.Y > -0.5f, $"the hero died in the water at {hero.Transform.Position}");
        Assert.Equal(0, e.BehaviourErrorCount);
    }
}
