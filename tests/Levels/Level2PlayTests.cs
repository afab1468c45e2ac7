/*
 * Runs Level2 in an engine from a recorded input file and checks the trail it leaves: quest order,
 * speakers, end zone and saved level. LevelReplay does the work: WriteBroughtHero puts a save into
 * a temporary folder, then Play starts an engine on that folder, loads the scene, feeds it the
 * script and samples quests and talkers after each step. The findings come back as a Run record of
 * plain values, because the engine is disposed when Play returns.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Levels;

/// <summary>
/// The old road played from its start to its end zone on medium from a recorded input file: each quest in
/// turn, the end zone reached, level 3 unlocked and saved.
/// </summary>
public class Level2PlayTests
{
    [Fact]
    public void The_old_road_is_played_quest_by_quest_to_its_end_zone_which_unlocks_the_marsh()
    {
        var run = LevelReplay.Play("Level2", "levels/level2_play.input", 2400);
        Assert.Equal(0, run.Errors);
        Assert.Equal(new[] { 0, 1, 2, 3, -1 }, run.Steps.ToArray());
        Assert.Equal(new[]
        {
            "Ask the carter about the oil carts", "Follow the road east through the fields",
            "Ask the merchant which way the carts went", "Follow the cart tracks to the edge of the woods",
        }, run.QuestTexts);
        Assert.Equal(new[] { "Wren", "Corvin" }, run.Speakers.ToArray());
        Assert.True(run.EndReached, $"the end zone was not reached; the hero stands at {run.HeroAt}");
        Assert.Equal(3, run.LevelAfter);
        Assert.Equal(3, run.SavedLevel);
    }
}

/// <summary>Replays a level's recorded input with the hero a player brings from the level before.</summary>
internal static class LevelReplay
{
    internal sealed record Run(List<int> Steps, string[] QuestTexts, List<string> Speakers, bool EndReached,
        System.Numerics.Vector2 HeroAt, int LevelAfter, int SavedLevel, int Errors);

    /// <summary>The same hero tools/LevelRecorder records with: a few skills bought, on medium.</summary>
    internal static void WriteBroughtHero(string folder, int level)
    {
        // The skills grow with the levels already finished: level 2 gives health 10, sword 2 and
        // shield 0.1, level 3 gives 20, 4 and 0.2.
        var p = new Playermovement
        {
            skillHealth = 10f * (level - 1), skillSword = 2f * (level - 1), skillShield = 0.1f * (level - 1),
            gameMode = 1, money = 20, currentLevel = level,
        };
        SaveSystem.SavePlayer(p, folder, Log.Capturing());
    }

    internal static Run Play(string scene, string input, int frames)
    {
        // The scene name must be "Level" followed by a number alone, so "Level2" gives 2;
        // int.Parse throws on anything else.
        int level = int.Parse(scene.AsSpan("Level".Length));
        var data = TestEngine.TempFolder();
        WriteBroughtHero(data, level);
        using var e = TestEngine.Create(dataFolder: data);
        e.Scenes.LoadNow(scene);
        e.Input.UseScript(InputScript.Load(TestEngine.Fixture(input), e.Input.Actions));
        var main = e.Scene.Find("Quests/Main")!.GetComponent<MainQuest_Collector>()!;
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var texts = main.questList.Select(q => q!.GetComponent<Text>()!.text).ToArray();
        var steps = new List<int> { Array.IndexOf(main.activeQuestList, true) };
        var speakers = new List<string>();
        bool reached = false;
        for (int f = 0; f < frames && !reached; f++)
        {
            e.Step(1f / 60f);
            // IndexOf below finds only the first active quest, so a second one would go unnoticed
            // without this check.
            if (Array.FindAll(main.activeQuestList, b => b).Length > 1) Assert.Fail($"two main quests active at frame {f}");
            int active = Array.IndexOf(main.activeQuestList, true);
            // Only changes are kept, so a quest active for many frames is one entry; with no quest
            // active IndexOf gives the closing -1.
            if (active != steps[^1]) steps.Add(active);
            foreach (var npc in e.Scene.FindAll<NPC_Button>())
                if (npc.IsTalking && !speakers.Contains(npc.GameObject.Name)) speakers.Add(npc.GameObject.Name);
            reached = hero.skillUI!.ActiveSelf;
        }
        // The folder already held a save at the starting level, so a higher level read back here
        // shows that the play itself saved.
        return new Run(steps, texts, speakers, reached, hero.Transform.Position, hero.currentLevel,
            SaveSystem.LoadPlayer(e.Storage, e.Log)!.level, e.BehaviourErrorCount);
    }
}
