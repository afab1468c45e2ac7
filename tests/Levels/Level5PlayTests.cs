using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Levels;

/// <summary>
/// The lower caves played from the trapdoor to the way out on medium with a fresh hero, from the input
/// tools/LevelBot recorded: every main quest in turn, each lamp lit taking its darkness away, rocks in the
/// bag's rock row, the brute felled for its experience, the end zone unlocking the keep and saving it.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public class Level5PlayTests
{
    [Fact]
    public void The_caves_are_crossed_lamp_by_lamp_past_the_brute_to_the_way_out_which_unlocks_the_keep()
    {
        var data = TestEngine.TempFolder();
        SaveSystem.SavePlayer(new Playermovement { gameMode = 1, money = 0 }, data, Log.Capturing());
        using var e = TestEngine.Create(dataFolder: data);
        e.Scenes.LoadNow("Level5");
        e.Input.UseScript(InputScript.Load(TestEngine.Fixture("levels/level5.input"), e.Input.Actions));
        var main = e.Scene.Find("Quests/Main")!.GetComponent<MainQuest_Collector>()!;
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var brute = e.Scene.Find("HallBrute")!.GetComponent<BallAndChain>()!;
        var lamps = new[] { e.Scene.Find("GalleryLamp")!, e.Scene.Find("WorkingsLamp")! };
        var dark = new[] { e.Scene.Find("GalleryDark")!, e.Scene.Find("WorkingsDark")! };
        Assert.Equal("Talk to Mott the miner", main.questList[0]!.GetComponent<Text>()!.text);
        Assert.Equal("MissHouse5", e.Scene.Find("EndZone")!.Tag);
        Assert.All(lamps, l => Assert.False(l.ActiveSelf));
        Assert.All(dark, d => Assert.True(d.ActiveSelf));

        var steps = new List<int> { 0 };
        int xpBeforeBrute = -1;
        for (int f = 0; f < 2400 && !hero.skillUI!.ActiveSelf; f++)
        {
            e.Step(1f / 60f);
            Assert.False(hero.death, $"the hero died at frame {f}, at {hero.Transform.Position}");
            int active = Array.IndexOf(main.activeQuestList, true);
            if (active != steps[^1])
            {
                steps.Add(active);
                // Each lamp's quest done: that lamp burns and its shadow zone is gone.
                if (active is 2 or 3)
                {
                    Assert.True(lamps[active - 2].ActiveSelf, $"lamp {active - 1} did not light");
                    Assert.False(dark[active - 2].ActiveSelf, $"the dark of lamp {active - 1} stayed");
                }
                if (active == 3) xpBeforeBrute = hero.xpCount;
            }
        }
        Assert.Equal(0, e.BehaviourErrorCount);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, -1 }, steps);
        Assert.True(brute.dim || !brute.GameObject.ActiveSelf, "the brute still stands");
        Assert.True(hero.xpCount - xpBeforeBrute >= 150, $"the brute gave {hero.xpCount - xpBeforeBrute} experience");
        int rocks = 0;
        for (int k = 0; k < 25; k++) rocks += hero.inventoryPlayer[HeroInventory.RockRow, k, 0];
        Assert.True(rocks >= 3, $"{rocks} rocks in the bag");

        Assert.True(hero.skillUI!.ActiveSelf, $"the end zone was not reached; the hero stands at {hero.Transform.Position}");
        Assert.Equal(6, hero.currentLevel);
        Assert.Equal(6, SaveSystem.LoadPlayer(e.Storage, e.Log)!.level);
    }
}

/// <summary>The caves' secret: the cracked face under the workings' ledge is a cover that fades as the hero walks in.</summary>
public class Level5SecretTests
{
    [Fact]
    public void The_cover_over_the_passage_under_the_ledge_fades_when_the_hero_walks_in_and_the_chest_is_there()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level5");
        e.Run(2);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var cover = e.Scene.Find("Cover")!.GetComponent<Lanternvale.Platform.Rendering.TileMapRenderer>()!;
        Assert.True(cover.color.a >= 0.9f);
        hero.Transform.Position = new System.Numerics.Vector2(61.8f, 4f);
        e.Input.UseScript(InputScript.Parse(new StringReader("1 key down D\n30 key up D\n"), "walk in", e.Input.Actions));
        e.Run(40);
        Assert.InRange(hero.Transform.Position.X, 63.5f, 70f);
        Assert.True(cover.color.a < 0.2f, $"the cover is still at alpha {cover.color.a}");
        Assert.NotNull(e.Scene.Find("ChestSecret"));
        Assert.Equal(0, e.BehaviourErrorCount);
    }
}

/// <summary>The caves' rocks: one picked up on the landing goes to the bag's rock row and sells at Pell's stall.</summary>
public class Level5RockTests
{
    [Fact]
    public void A_rock_picked_up_in_the_caves_sells_on_the_shop_s_rock_tab_at_Pell_s_stall()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level5");
        e.Run(2);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var rock = e.Scene.Find("RockLanding")!;
        hero.Transform.Position = rock.Transform.Position - new System.Numerics.Vector2(0, 0.5f);
        e.Run(5);
        Assert.Equal(1, hero.inventoryPlayer[HeroInventory.RockRow, 0, 0]);

        // At Pell's stall the shop's button shows; its rock tab has a sell button for that rock.
        var stall = e.Scene.Find("PellStall")!;
        hero.Transform.Position = stall.Transform.Position - new System.Numerics.Vector2(0, 1.4f);
        e.Run(5);
        var shopButton = stall.GetComponent<ShopButton>()!.shopButton!;
        Assert.True(shopButton.ActiveInHierarchy, "the shop button did not show at Pell's stall");
        hero.SceneShop();
        hero.ShopRockMeh();
        Assert.True(hero.ShopRockMesh!.ActiveInHierarchy);
        var sells = new List<SellButton>();
        hero.ShopRockMesh.GetComponentsInChildren(sells);
        var sell = sells.First(s => s.x == HeroInventory.RockRow && s.y == 0);
        int money = hero.money;
        sell.Sell();
        Assert.Equal(0, hero.inventoryPlayer[HeroInventory.RockRow, 0, 0]);
        Assert.True(hero.money > money, "selling the rock paid nothing");
        Assert.Equal(0, e.BehaviourErrorCount);
    }
}
