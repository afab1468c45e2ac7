using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Levels;

/// <summary>The iron keep played through from a scripted input file, start to end zone, on medium.</summary>
public class Level6PlayTests
{
    /// <summary>The hero the recorder plays with: every sword, shield and health skill, medium, level 6 reached.</summary>
    internal static string SeasonedHero(int level)
    {
        var data = TestEngine.TempFolder();
        var p = new Playermovement { skillHealth = 50f, skillSword = 8f, skillShield = 0.4f, gameMode = 1, money = 0, currentLevel = level };
        SaveSystem.SavePlayer(p, data, Log.Capturing());
        return data;
    }

    [Fact]
    public void The_keep_is_played_quest_by_quest_to_its_inner_gate_and_unlocks_level_7()
    {
        using var e = TestEngine.Create(dataFolder: SeasonedHero(6));
        e.Scenes.LoadNow("Level6");
        e.Input.UseScript(InputScript.Load(TestEngine.Fixture("levels/level6_play.input"), e.Input.Actions));
        var main = e.Scene.Find("Quests/Main")!.GetComponent<MainQuest_Collector>()!;
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var tally = e.Scene.Find("GateCount")!;
        var arrow = e.Scene.Find("ForkSign/Arrow")!;
        var steps = new List<int> { 0 };
        var tallies = new List<string>();
        var speakers = new HashSet<string>();
        bool gateThought = false, arrowUp = false;
        for (int f = 0; f < 9600 && !hero.skillUI!.ActiveSelf; f++)
        {
            e.Step(1f / 60f);
            int active = Array.IndexOf(main.activeQuestList, true);
            Assert.True(Array.FindAll(main.activeQuestList, b => b).Length <= 1, $"two main quests active at frame {f}");
            if (active != steps[^1]) steps.Add(active);
            foreach (var count in new[] { "Count0", "Count1", "Count2" })
                if (tally.Find("Hud/" + count) is { ActiveInHierarchy: true } line && (tallies.Count == 0 || tallies[^1] != count)) tallies.Add(count);
            foreach (var npc in e.Scene.FindAll<NPC_Button>())
                if (npc.IsTalking && npc.nameTagText!.text.Length > 0) speakers.Add(npc.nameTagText.text);
            gateThought |= e.Scene.Find("GateTaken") is { ActiveSelf: true };
            arrowUp |= MathF.Abs(arrow.Transform.LocalRotation + 90f) < 0.01f;
        }

        Assert.Equal(0, e.BehaviourErrorCount);
        // Each quest in turn, then none: the last is done at the inner gate, where the level ends.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, -1 }, steps);
        Assert.True(hero.skillUI!.ActiveSelf, $"the end zone was not reached; the hero stands at {hero.Transform.Position}");
        Assert.Equal(7, hero.currentLevel);
        Assert.Equal(7, SaveSystem.LoadPlayer(e.Storage, e.Log)!.level);
        // The gate guards' kills were told on the tally line, one by one, and the count opened the portcullis.
        Assert.Equal(new[] { "Count0", "Count1" }, tallies);
        Assert.True(tally.GetComponent<KillCountZorvaEvent>()!.currentKillCount >= 2);
        Assert.True(gateThought, "stepping onto the gatehouse threshold did not announce the taken gate");
        foreach (var opened in new[] { "OuterGate", "YardGate", "InnerGate", "CorinBars", "MaeBars" })
            Assert.False(e.Scene.Find(opened)!.ActiveSelf, $"{opened} is still shut");
        // The sign pointed up the tower first, and on towards the yard gate once Mae was free.
        Assert.True(arrowUp, "the guide sign never pointed up the tower");
        Assert.Equal(0f, arrow.Transform.LocalRotation);
        Assert.True(arrow.Transform.LocalScale.X < 0f, "the guide sign does not point on");
        foreach (var who in new[] { "Wren", "Corin", "Mae", "Tobin" }) Assert.Contains(who, speakers);
    }
}

/// <summary>The gate's kill counter: the tally, the portcullis and the quest, also when a guard comes back after a death.</summary>
public class KeepGateCountTests
{
    [Fact]
    public void Two_kills_raise_the_portcullis_the_threshold_moves_the_quest_and_a_third_kill_changes_nothing()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level6");
        e.Run(5);
        var main = e.Scene.Find("Quests/Main")!.GetComponent<MainQuest_Collector>()!;
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var gate = e.Scene.Find("OuterGate")!;
        var tally = e.Scene.Find("GateCount")!;
        // A gate guard's killing strike runs his events: the tally steps, the counter counts.
        void Kill() => e.Scene.Find("GatePatrol")!.GetComponent<OldMan>()!.events.Invoke();
        bool Shown(string line) => tally.Find("Hud/" + line)!.ActiveInHierarchy;

        Assert.True(Shown("Count0"));
        Kill();
        Assert.True(Shown("Count1"));
        Assert.True(gate.ActiveSelf);
        Kill();
        Assert.False(gate.ActiveSelf);
        Assert.False(Shown("Count0") || Shown("Count1") || Shown("Count2"));
        Assert.True(main.activeQuestList[0]);

        hero.Transform.Position = new System.Numerics.Vector2(45f, 0f);
        e.Run(5);
        Assert.Equal(1, Array.IndexOf(main.activeQuestList, true));
        main.ComepleteQuest(1);
        main.ActiveQuest(2);

        // The patrol came back after a death and falls again: quest, display and gate stay as they are.
        Kill();
        Assert.Equal(new[] { 2 }, Enumerable.Range(0, main.activeQuestList.Length).Where(i => main.activeQuestList[i]));
        Assert.Equal(2, main.state);
        Assert.True(main.questList[2]!.ActiveSelf);
        Assert.False(gate.ActiveSelf);
        Assert.False(Shown("Count0") || Shown("Count1") || Shown("Count2"));
        Assert.Equal(0, e.BehaviourErrorCount);
    }
}

/// <summary>The people of the keep and the rift speak with voices of their own, not the clerk's of the rig they stand on.</summary>
public class KeepRiftVoiceTests
{
    [Theory]
    [InlineData("Level6", "Wren", "voice_luke")]
    [InlineData("Level6", "Corin", "voice_priest")]
    [InlineData("Level7", "Bren", "voice_shop")]
    public void A_person_speaks_with_the_voice_the_map_gives(string level, string person, string voice)
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow(level);
        var sources = e.Scene.Find(person + "/Voices")!.GetComponents<Lanternvale.Platform.Audio.AudioSource>();
        Assert.Equal(voice, sources[0].clip!.Name);
        // The hero's own voice and the continue click stay as the rig has them.
        Assert.Equal("voice_hero", sources[1].clip!.Name);
    }
}
