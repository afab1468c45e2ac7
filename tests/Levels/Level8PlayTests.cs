using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Levels;

/// <summary>
/// Level 8 played from a recorded input (tools/Level8Recorder) on medium: every quest in turn, the three
/// fight stages at the summit, the lantern, the ending and its credits, and the menu with the game finished.
/// </summary>
public class Level8PlayTests
{
    public const string Input = "levels/level8.input";

    /// <summary>The recording's hero: the skills a player has bought over seven levels, on medium.</summary>
    internal static void WriteHero(string folder)
    {
        var p = new Playermovement
        {
            skillHealth = 50f, skillSword = 8f, skillShield = 0.4f, gameMode = 1, money = 120, currentLevel = 8, xpLevel = 8,
        };
        SaveSystem.SavePlayer(p, folder, Log.Capturing());
    }

    /// <summary>What a play of the level showed, for the asserts of this test and of a chained whole-game play.</summary>
    internal sealed record Played(List<int> Quests, List<string> Shown, List<string> Scenes, int Frames, bool StagesWarnedFirst, List<string> Songs);

    /// <summary>
    /// Plays Level8 (already loaded in <paramref name="e"/>) with the recorded input until the ending has
    /// given way to the menu, or <paramref name="limit"/> frames.
    /// </summary>
    internal static Played Play(Engine e, int limit = 4500 + 60 * 120)
    {
        e.Input.UseScript(InputScript.Load(TestEngine.Fixture(Input), e.Input.Actions));
        var main = e.Scene.Find("Quests/Main")!.GetComponent<MainQuest_Collector>()!;
        var stages = e.Scene.FindAll<FightStage>();
        var quests = new List<int> { Array.IndexOf(main.activeQuestList, true) };
        var shown = new List<string>();
        var scenes = new List<string> { e.Scenes.ActiveSceneName };
        var songs = new List<string>();
        var song = e.Scene.Find("LevelMusic")!.GetComponent<SongChange>()!.gameSong!;
        bool warnedFirst = true;
        int f = 0;
        for (; f < limit && e.Scenes.ActiveSceneName != "MainMenu"; f++)
        {
            e.Step(1f / 60f);
            if (e.Scenes.ActiveSceneName != scenes[^1]) scenes.Add(e.Scenes.ActiveSceneName);
            if (e.Scenes.ActiveSceneName != "Level8") continue;
            if (main.IsDestroyed) continue;
            int active = Array.IndexOf(main.activeQuestList, true);
            if (active != quests[^1]) quests.Add(active);
            if (song.isPlaying && song.clip?.Name is { } clip && (songs.Count == 0 || songs[^1] != clip)) songs.Add(clip);
            if (active >= 0 && main.questList[active] is { ActiveSelf: true } q && (shown.Count == 0 || shown[^1] != q.GetComponent<Text>()!.text))
                shown.Add(q.GetComponent<Text>()!.text);
            // While a stage still warns, none of its creatures is out.
            foreach (var st in stages)
                if (st.GameObject.ActiveInHierarchy && !st.Awake && st.creatures.Any(c => c is { ActiveInHierarchy: true } && !FightStage.Beaten(c)))
                    warnedFirst = false;
        }
        return new Played(quests, shown, scenes, f, warnedFirst, songs);
    }

    [Fact]
    public void From_the_start_through_the_fight_at_the_top_to_the_credits_and_back_to_the_menu()
    {
        var data = TestEngine.TempFolder();
        WriteHero(data);
        using var e = TestEngine.Create(dataFolder: data);
        e.Scenes.LoadNow("Level8");
        var played = Play(e);

        Assert.Equal(0, e.BehaviourErrorCount);
        // Each of the eight quests in turn; the last one, the lantern, ends the level.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, played.Quests);
        Assert.Equal(8, played.Shown.Count);
        Assert.StartsWith("Talk to Ilse", played.Shown[0]);
        Assert.StartsWith("Hold the summit", played.Shown[4]);
        Assert.StartsWith("Light the great lantern", played.Shown[^1]);
        Assert.True(played.StagesWarnedFirst, "a fight stage let its creatures out before its warning was over");
        Assert.Equal(new[] { "Level8", "Ending", "MainMenu" }, played.Scenes);
        // The climb's song, then the fight's own from its first warning.
        Assert.Equal(new[] { "music_summit", "music_final_fight" }, played.Songs);

        // The game is saved as finished, and the level select shows it.
        Assert.Equal(9, SaveSystem.LoadPlayer(e.Storage, e.Log)!.level);
        e.Scene.Find("Menu")!.GetComponent<StartJungle>()!.LevelSelect_03();
        e.Run(2);
        Assert.True(e.Scene.Find("MenuCanvas/LevelSelect3/Level8Button/FinishedMark")!.ActiveSelf);
    }

    [Fact]
    public void The_menu_button_starts_level_eight_and_the_level_names_itself()
    {
        var data = TestEngine.TempFolder();
        WriteHero(data);
        using var e = TestEngine.Create(dataFolder: data);
        e.Scenes.LoadNow("MainMenu");
        e.Run(2);
        var menu = e.Scene.Find("Menu")!.GetComponent<StartJungle>()!;
        Assert.Equal("Level8", menu.level_08);
        // Its button starts it through the loading panel.
        menu.LevelSelect_03();
        e.Run(2);
        Assert.True(e.Scene.Find("MenuCanvas/LevelSelect3/Level8Button")!.GetComponent<Button>()!.interactable);
        menu.Level08();
        for (int f = 0; f < 60 * 8 && e.Scenes.ActiveSceneName != "Level8"; f++) e.Step(1f / 60f);
        Assert.Equal("Level8", e.Scenes.ActiveSceneName);
        e.Run(2);
        var info = e.Scene.FindFirst<LevelInfo>()!;
        Assert.Equal((8, "The last lantern", 9), (info.number, info.title, info.Unlocks));
        // The lantern's end zone opens with the last quest; then it is the game's last end zone.
        var zone = e.Scene.Find("LanternZone")!;
        Assert.False(zone.ActiveSelf);
        zone.SetActive(true);
        e.Run(1);
        Assert.Equal("MissHouse8", zone.Tag);
        Assert.NotNull(zone.GetComponent<GameEnd>());
    }

    [Theory]
    // quest (0-based) reached -> the respawn point a death returns to, and the creature it brings back
    [InlineData(4, "Summit1", "Guard1A")]
    [InlineData(5, "Summit2", "Brute2")]
    [InlineData(6, "Summit3", "Guard3")]
    public void A_death_in_a_fight_stage_returns_to_the_summit_gate_with_that_stage_fresh(int quest, string respawn, string creature)
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level8");
        e.Run(2);
        var main = e.Scene.Find("Quests/Main")!.GetComponent<MainQuest_Collector>()!;
        for (int q = 0; q < quest; q++) main.Advance(q, q + 1);
        e.Run(200);
        var foe = e.Scene.Find(creature)!.GetComponent<Enemy>()!;
        Assert.True(foe.GameObject.ActiveSelf, $"{creature} is not out once its stage's warning is over");
        foe.health = 1f;
        var hero = e.Scene.FindFirst<Playermovement>()!;
        hero.Transform.Position = new System.Numerics.Vector2(205f, 26.1f);
        e.Scene.FindFirst<QuickLoad>()!.LoadGame();
        e.Run(2);
        Assert.Equal(e.Scene.Find("RespawnPoints/" + respawn)!.Transform.Position.X, hero.Transform.Position.X, 1);
        Assert.True(hero.Transform.Position.X < 170f, "the respawn point is not before the fight");
        Assert.Equal(foe.maxHealth, foe.health);
    }
}

