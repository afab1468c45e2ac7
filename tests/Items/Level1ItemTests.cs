using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Xunit;

namespace Lanternvale.Tests.Items;

/// <summary>The items, panels and the level's end as Level1 places them, played with scripted input.</summary>
public class Level1ItemTests
{
    private static (Engine e, Playermovement hero) Start(string script, string? folder = null)
    {
        var e = TestEngine.Create(dataFolder: folder);
        e.Scenes.LoadNow("Level1");
        var path = Path.Combine(TestEngine.TempFolder(), "play.input");
        File.WriteAllText(path, script);
        e.Input.UseScript(InputScript.Load(path, e.Input.Actions));
        return (e, e.Scene.FindFirst<Playermovement>()!);
    }

    [Fact]
    public void The_chest_behind_the_start_gives_its_coins_and_gem_once()
    {
        var (e, hero) = Start("10 key down A\n90 key up A\n100 key down D\n110 key up D\n120 key down A\n160 key up A\n");
        using var _ = e;
        e.Run(200);
        Assert.Equal(0, e.BehaviourErrorCount);
        Assert.Equal((80, 1), (hero.money, hero.inventoryPlayer[2, 2, 0]));
    }

    [Fact]
    public void The_walk_to_the_end_zone_unlocks_level_2_opens_the_tree_and_a_new_start_keeps_it()
    {
        string folder = TestEngine.TempFolder();
        // The walkthrough ends at the foot of the last tower; a few steps back is the end zone.
        var script = File.ReadAllText(TestEngine.Fixture("hero/walkthrough.input")) + "\n600 key down A\n630 key up A\n";
        var (e, hero) = Start(script, folder);
        using (e)
        {
            e.Run(560);
            Assert.Equal(1, hero.currentLevel);
            e.Run(80);
            Assert.Equal(0, e.BehaviourErrorCount);
            Assert.Equal((2, 300), (hero.currentLevel, hero.xpCount));
            Assert.True(hero.skillUI!.ActiveSelf);
            Assert.False(hero.resumeUI!.ActiveSelf);
            Assert.Equal(0f, e.Time.Scale);
        }
        var saved = SaveSystem.LoadPlayer(folder, Log.Capturing())!;
        Assert.Equal((2, 300), (saved.level, saved.xpCount));
        using var again = TestEngine.Create(dataFolder: folder);
        again.Scenes.LoadNow("Level1");
        again.Run(2);
        Assert.Equal(2, again.Scene.FindFirst<Playermovement>()!.currentLevel);
    }
}
