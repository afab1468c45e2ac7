using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Dialogue;

/// <summary>The story of Level1 played through from a scripted input file.</summary>
public class Level1StoryTests
{
    /// <summary>A hero with every sword, shield and health skill bought, on easy, so the run is about the story.</summary>
    internal static void WriteSeasonedHero(string folder)
    {
        var p = new Playermovement { skillHealth = 50f, skillSword = 8f, skillShield = 0.4f, gameMode = 0, money = 0 };
        SaveSystem.SavePlayer(p, folder, Log.Capturing());
    }

    [Fact]
    public void The_main_quest_line_is_played_in_turn_to_the_east_gate()
    {
        var data = TestEngine.TempFolder();
        WriteSeasonedHero(data);
        using var e = TestEngine.Create(dataFolder: data);
        e.Scenes.LoadNow("Level1");
        e.Input.UseScript(InputScript.Load(TestEngine.Fixture("dialogue/level1_story.input"), e.Input.Actions));
        var main = e.Scene.Find("Quests/Main")!.GetComponent<MainQuest_Collector>()!;
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var speakers = new List<string>();
        var shown = new List<string>();
        var steps = new List<int> { 0 };
        var atGate = System.Numerics.Vector2.Zero;
        for (int f = 0; f < 8600; f++)
        {
            e.Step(1f / 60f);
            int active = Array.IndexOf(main.activeQuestList, true);
            if (Array.FindAll(main.activeQuestList, b => b).Length > 1) Assert.Fail($"two main quests active at frame {f}");
            if (active != steps[^1])
            {
                steps.Add(active);
                if (active < 0) atGate = hero.Transform.Position;
            }
            foreach (var npc in e.Scene.FindAll<NPC_Button>())
                if (npc.IsTalking && npc.nameTagText!.text.Length > 0 && !speakers.Contains(npc.nameTagText.text)) speakers.Add(npc.nameTagText.text);
            if (main.state >= 0 && main.questList[main.state] is { ActiveSelf: true } q)
            {
                var text = q.GetComponent<Text>()!.text;
                if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
            }
        }

        Assert.Equal(0, e.BehaviourErrorCount);
        // Each quest in turn, then none: the last one is done at the east gate, where the level ends.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, -1 }, steps);
        Assert.True(e.Scene.Find("EastGate") == null, "the east gate was never reached");
        Assert.True(atGate.X > 100f, $"the last quest ended at {atGate}");
        Assert.Equal(2, hero.currentLevel);
        Assert.True(hero.skillUI!.ActiveSelf, "the end zone did not finish the level");
        // The quest line showed every quest's own text, in order.
        Assert.Equal(7, shown.Count);
        Assert.StartsWith("Defeat the guard", shown[0]);
        Assert.StartsWith("Leave by the east gate", shown[^1]);
        // Who spoke on the way (names are typed, so the first full name seen counts).
        foreach (var who in new[] { "Marta", "Luke", "Edda", "Captain Hale", "Tobin" })
            Assert.Contains(speakers, s => s == who);
        // Luke walked in from the market before he spoke.
        Assert.InRange(e.Scene.Find("Luke")!.Transform.Position.X, 60.5f, 61.5f);
    }
}

/// <summary>The two side quests of Level1 as the scene data wires them: Pip's kill count and Bram's lamp oil.</summary>
public class Level1SideQuestTests
{
    private static (Engine e, MainQuest_Collector side, Playermovement hero) Level()
    {
        var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        e.Run(2);
        return (e, e.Scene.Find("Quests/Side")!.GetComponent<MainQuest_Collector>()!, e.Scene.FindFirst<Playermovement>()!);
    }

    private static NPC_Button Person(Engine e, string name) => e.Scene.Find(name)!.GetComponent<NPC_Button>()!;

    private static void Talk(Engine e, NPC_Button npc)
    {
        npc.FirstSentence();
        for (int i = 0; i < 20 && npc.IsTalking; i++) npc.ContinueDialogue();
        e.Run(2);
    }

    [Fact]
    public void Pip_counts_three_bullies_then_pays_his_savings()
    {
        var (e, side, hero) = Level();
        using var _ = e;
        var pip = Person(e, "Pip");
        Assert.True(pip.isButton);
        Talk(e, pip);
        Assert.True(side.activeQuestList[0]);
        Assert.True(e.Scene.FindFirst<QuickLoad>()!.sideQuest);
        int before = hero.money;
        foreach (var guard in new[] { "GuardShield", "GuardQuick" })
        {
            e.Scene.Find(guard)!.GetComponent<OldMan>()!.death();
            Assert.False(pip.isButton);
        }
        e.Scene.Find("GuardFood")!.GetComponent<OldMan>()!.death();
        Assert.False(side.activeQuestList[0]);
        Assert.True(pip.isButton);
        Talk(e, pip);
        Assert.Equal(before + 25, hero.money);
    }

    [Theory]
    // coins the hero has -> he pays and the priest thanks him (side quest done) / Bram asks again
    [InlineData(25, true)]
    [InlineData(9, false)]
    public void Bram_sells_the_oil_only_for_ten_coins(int coins, bool paid)
    {
        var (e, side, hero) = Level();
        using var _ = e;
        var (osric, bram) = (Person(e, "Osric"), Person(e, "Bram"));
        Talk(e, osric);
        Assert.True(side.activeQuestList[1]);
        Assert.True(bram.isButton);
        hero.money = coins;
        Talk(e, bram);
        Assert.Equal(paid ? coins - 10 : coins, hero.money);
        // Bram says how it went, whatever the purse held.
        Reply(e, bram, paid ? "Ten coins, counted" : "Your purse is too light");
        Assert.Equal(paid, osric.isButton);
        if (paid)
        {
            Talk(e, osric);
            Assert.False(side.activeQuestList[1]);
            return;
        }
        // Refused: Bram offers the same talk again half a second later, and takes the coins once the hero has them.
        for (int i = 0; i < 40; i++) e.Step(1f / 60f);
        Assert.True(bram.isButton);
        hero.money = 10;
        Talk(e, bram);
        Assert.Equal(0, hero.money);
        Reply(e, bram, "Ten coins, counted");
        Assert.True(osric.isButton);
    }

    // The line a person says after a deed opens by itself; it is read to its end.
    private static void Reply(Engine e, NPC_Button npc, string starts)
    {
        Assert.True(npc.IsTalking, $"{npc.GameObject.Name} said nothing after the deed");
        Assert.StartsWith(starts, npc.sentences[0]);
        for (int i = 0; i < 20 && npc.IsTalking; i++) npc.ContinueDialogue();
        e.Run(2);
    }
}

/// <summary>Level1 from its start to its end zone on medium, by keys, with a hero who has bought nothing, a death included.</summary>
public class Level1MediumPlayTests
{
    [Fact]
    public void A_fresh_hero_plays_Level1_on_medium_by_keys_to_its_end()
    {
        var data = TestEngine.TempFolder();
        SaveSystem.SavePlayer(new Playermovement { gameMode = 1 }, data, Log.Capturing());
        using var e = TestEngine.Create(dataFolder: data);
        e.Scenes.LoadNow("Level1");
        e.Input.UseScript(InputScript.Load(TestEngine.Fixture("dialogue/level1_medium.input"), e.Input.Actions));
        var main = e.Scene.Find("Quests/Main")!.GetComponent<MainQuest_Collector>()!;
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var steps = new List<int> { 0 };
        // The bot is no expert: it falls once to the first guard, comes back at the start and goes on.
        for (int f = 0; f < 6000; f++)
        {
            e.Step(1f / 60f);
            int active = Array.IndexOf(main.activeQuestList, true);
            if (active != steps[^1]) steps.Add(active);
        }
        Assert.Equal(0, e.BehaviourErrorCount);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, -1 }, steps);
        Assert.Equal(2, hero.currentLevel);
        Assert.Equal(2, SaveSystem.LoadPlayer(e.Storage, e.Log)!.level);
    }
}
