using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Xunit;

namespace Lanternvale.Tests.Levels;

/// <summary>
/// The whole game in one run: levels 1 to 8 in order in one data folder, from a fresh save on medium, each
/// replayed from its recorded input, each opened by the level before it. A level starts with the hero its
/// replay was recorded with (its skills), and the progress the level before saved.
/// </summary>
public class WholeGameTests
{
    private static readonly (string Input, int Frames)[] Replays =
    {
        ("dialogue/level1_medium.input", 6000),
        ("levels/level2_play.input", 2400),
        ("levels/level3_play.input", 2400),
        ("levels/level4.input", 2400),
        ("levels/level5.input", 2400),
        ("levels/level6_play.input", 9600),
        ("levels/level7_play.input", 2400),
        ("levels/level8.input", 4500 + 60 * 120),
    };

    // The hero each level's replay was recorded with, at the level the save has reached.
    private static void WriteHero(string data, int level)
    {
        var log = Log.Capturing();
        switch (level)
        {
            case 1: SaveSystem.SavePlayer(new Playermovement { gameMode = 1 }, data, log); break;
            case 2: case 3: LevelReplay.WriteBroughtHero(data, level); break;
            case 4: case 5: SaveSystem.SavePlayer(new Playermovement { gameMode = 1, money = 0, currentLevel = level }, data, log); break;
            case 6: case 7:
                File.Copy(Path.Combine(Level6PlayTests.SeasonedHero(level), "Hnew8.fun"), Path.Combine(data, "Hnew8.fun"), overwrite: true);
                break;
            default: Level8PlayTests.WriteHero(data); break;
        }
    }

    [Fact]
    public void Levels_one_to_eight_are_played_in_order_each_opened_by_the_one_before()
    {
        var data = TestEngine.TempFolder();
        int saved = 1;
        for (int n = 1; n <= 8; n++)
        {
            // The level before opened this one: a level's button opens once the saved level reaches it.
            Assert.True(saved >= n, $"level {n} is locked: the save has reached level {saved}");
            WriteHero(data, n);
            using var e = TestEngine.Create(dataFolder: data);
            e.Scenes.LoadNow("Level" + n);
            e.Input.UseScript(InputScript.Load(TestEngine.Fixture(Replays[n - 1].Input), e.Input.Actions));
            var hero = e.Scene.FindFirst<Playermovement>()!;
            for (int f = 0; f < Replays[n - 1].Frames && hero.currentLevel <= n && !hero.IsDestroyed; f++) e.Step(1f / 60f);
            // The last level's end plays the ending and then the menu; the save is written first.
            for (int f = 0; f < 60 && e.Scenes.ActiveSceneName == "Level" + n; f++) e.Step(1f / 60f);
            Assert.Equal(0, e.BehaviourErrorCount);
            saved = SaveSystem.LoadPlayer(e.Storage, e.Log)!.level;
            Assert.True(saved == n + 1, $"level {n} saved level {saved}, not {n + 1}");
        }
        Assert.Equal(9, saved);
    }
}
