/*
 * Plays Level1 as the player would, by timed key scripts, and also presses its buttons directly,
 * then reads the hero, the panels and the save. The scripted tests get their engine from Start and
 * advance it with Run, whose step counts are matched to the key times in the script. The other
 * tests walk the buttons under GamePanels and CombatCanvas to check how they are wired to the
 * hero. Saved progress is tested by giving two engines, one after the other, the same data folder.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using Xunit;

namespace Lanternvale.Tests.Items;

/// <summary>The items, panels and the level's end as Level1 places them, played with scripted input.</summary>
public class Level1ItemTests
{
    /// <summary>
    /// Runs no step itself, so the times in the script line up with the caller's own Run counts.
    /// Passing a folder makes it the engine's data folder, where a later engine can find the
    /// progress.
    /// </summary>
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
        // Left until step 90 to reach the chest, right for 10 steps, then left again for 40 to
        // touch it a second time. Running 200 steps covers it all; a second payout would make the
        // gem count 2.
        var (e, hero) = Start("10 key down A\n90 key up A\n100 key down D\n110 key up D\n120 key down A\n160 key up A\n");
        using var _ = e;
        e.Run(200);
        Assert.Equal(0, e.BehaviourErrorCount);
        Assert.Equal((80, 1), (hero.money, hero.inventoryPlayer[2, 2, 0]));
    }

    [Fact]
    public void The_walk_to_the_end_zone_unlocks_level_2_opens_the_tree_and_a_new_start_keeps_it()
    {
        // Made here rather than by the engine, because it has to outlive the first engine and
        // serve the second.
        string folder = TestEngine.TempFolder();
        // The walkthrough ends at the foot of the last tower; a few steps back is the end zone.
        var script = File.ReadAllText(TestEngine.Fixture("hero/walkthrough.input")) + "\n600 key down A\n630 key up A\n";
        var (e, hero) = Start(script, folder);
        // The block disposes the first engine before the save is read and a second engine opens
        // the same folder.
        using (e)
        {
            // This walk skips the story: the gate opens as it does when the last quest is reached.
            e.Scene.Find("Quests/Main")!.GetComponent<MainQuest_Collector>()!.ActiveQuest(6);
            // Stops at step 560, before the added A key at 600, to show that the walkthrough alone
            // leaves the level at 1. The next 80 steps reach 640, past the key's release at 630.
            e.Run(560);
            Assert.Equal(1, hero.currentLevel);
            e.Run(80);
            Assert.Equal(0, e.BehaviourErrorCount);
            Assert.Equal((2, 300), (hero.currentLevel, hero.xpCount));
            // Reaching the end leaves the skill tree open, the play HUD hidden and time stopped.
            Assert.True(hero.skillUI!.ActiveSelf);
            Assert.False(hero.resumeUI!.ActiveSelf);
            Assert.Equal(0f, e.Time.Scale);
        }
        // Reads the file directly first, so a failure tells a wrong save apart from a wrong load
        // in the new engine below.
        var saved = SaveSystem.LoadPlayer(folder, Log.Capturing())!;
        Assert.Equal((2, 300), (saved.level, saved.xpCount));
        using var again = TestEngine.Create(dataFolder: folder);
        again.Scenes.LoadNow("Level1");
        again.Run(2);
        Assert.Equal(2, again.Scene.FindFirst<Playermovement>()!.currentLevel);
    }

    [Fact]
    public void Every_button_of_the_shared_panels_and_hud_names_an_operation_the_hero_has_and_the_hero_is_wired()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var buttons = new List<Lanternvale.Platform.UI.Button>();
        // Closed panels are inactive, so their buttons are found only with includeInactive.
        foreach (var root in new[] { e.Scene.Find("GamePanels")!, e.Scene.Find("CombatCanvas")! })
            root.GetComponentsInChildren(buttons, includeInactive: true);
        int relayed = 0;
        foreach (var b in buttons)
            foreach (var call in b.onClick.Calls)
            {
                // HeroCall passes on an operation named by its string argument. The compiler
                // cannot check such a name, so a misspelt one would otherwise show up only when
                // the button is pressed.
                if (call.Target is not HeroCall) continue;
                relayed++;
                var op = (string)call.Argument!;
                // Song calls are looked up on SongChange, the remaining ones on Playermovement.
                var callee = call.Operation == nameof(HeroCall.Song) ? typeof(SongChange) : typeof(Playermovement);
                Assert.True(Operations.Find(callee, op, withArgument: false) != null, $"{b.GameObject.Path} calls \"{op}\" on {callee.Name}");
            }
        // A floor on the count, so the loop cannot pass by finding few or no relayed calls.
        Assert.True(relayed >= 25, $"{relayed} relayed calls on {buttons.Count} buttons");

        // What the panels, tabs, bars and quick slots of the hero need is set by the level.
        object?[] wired =
        {
            hero.pauseMenuUI, hero.InventoryUI, hero.shopUI, hero.InfoArrowUI, hero.infoSwordUI, hero.infoInventoryUI, hero.infoShopUI,
            hero.letter1, hero.letter2, hero.letter3, hero.letter1Button, hero.letter2Button, hero.letter3Button, hero.skillUI,
            hero.foodMesh, hero.poisionMesh, hero.rockMesh, hero.skillMesh, hero.foodButton, hero.poisionButton, hero.rockButton, hero.skillButton,
            hero.ShopFoodButton, hero.ShopPoisionButton, hero.ShopRockButton, hero.ShopFoodMesh, hero.ShopPoisionMesh, hero.ShopRockMesh,
            hero.slowBar, hero.shieldBar, hero.InvisibleBar, hero.RangeBar, hero.attackBar, hero.healthIncreaseBar,
            hero.slowBarObject, hero.shieldBbarObject, hero.InvisibleBbarObject, hero.RangeBbarObject, hero.attackBbarObject, hero.healthIncreaseBarObject,
            hero.foodNumber, hero.poisionNumber, hero.moneyTxt, hero.shopMoneyText, hero.pauseButton, hero.inventoryButton,
        };
        Assert.All(wired, Assert.NotNull);
        Assert.All(Enumerable.Range(0, 5), i => Assert.NotNull(hero.foodsPlayerOnline[i]));
        Assert.All(Enumerable.Range(0, 5), i => Assert.NotNull(hero.poisionPlayerOnline[i]));
    }

    [Fact]
    public void Every_potion_drunk_from_its_quick_slot_or_the_bag_runs_for_its_own_time()
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        e.Run(2);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        var buttons = new List<Lanternvale.Platform.UI.Button>();
        foreach (var root in new[] { e.Scene.Find("GamePanels")!, e.Scene.Find("CombatCanvas")! })
            root.GetComponentsInChildren(buttons, includeInactive: true);
        // The operation, the button's own time for it and the countdown it starts.
        var kinds = new Dictionary<string, (Func<FoodEffectButton, float> time, Func<float> count)>
        {
            // Both parts are functions because the time belongs to whichever button is at hand,
            // and the countdown must be read after the press.
            ["ShieldButtonGet"] = (f => f.shieldTime, () => hero.shieldTimeCount),
            ["AttackButtonGet"] = (f => f.attackTime, () => hero.attackTimeCount),
            ["InvisibleButtonGet"] = (f => f.InvisibleTime, () => hero.InvisibleTimeCount),
            ["RangeButtonGet"] = (f => f.RangeTime, () => hero.RangeTimeCount),
            ["SlowButtonGetDown"] = (f => f.slowTime, () => hero.slowCounter),
        };
        var drunk = new List<string>();
        foreach (var b in buttons)
            foreach (var call in b.onClick.Calls)
            {
                if (call.Target is not FoodEffectButton f || !kinds.TryGetValue(call.Operation, out var kind)) continue;
                // The slot shows, or the bag is open, as when the player can press it.
                hero.InventoryUI!.SetActive(b.GameObject.Path.Contains("Inventory"));
                // A button under an inactive parent cannot be used, so the whole chain up to the
                // root is switched on.
                for (var t = b.Transform; t != null; t = t.Parent) t.GameObject.SetActive(true);
                // One potion in the button's own cell gives the press something to drink, whatever
                // earlier rounds used up.
                hero.inventoryPlayer[f.z, f.x, 0] = 1;
                // All five countdowns are reset to -1, so a value left by an earlier button cannot
                // pass for the one this press should start.
                hero.shieldTimeCount = hero.attackTimeCount = hero.InvisibleTimeCount = hero.RangeTimeCount = hero.slowCounter = -1f;
                b.onClick.Invoke();
                float time = kind.time(f);
                Assert.True(time > 0f, $"{b.GameObject.Path} gives no time for {call.Operation}");
                // Exact equality works because no step runs between the press and the read, so
                // nothing has been counted down yet.
                Assert.True(kind.count() == time, $"{b.GameObject.Path}: {call.Operation} runs {kind.count()} s, its time is {time} s");
                drunk.Add(call.Operation + (b.GameObject.Path.Contains("Inventory") ? " bag" : " slot"));
            }
        Assert.Equal(0, e.BehaviourErrorCount);
        // Proves that the loop met buttons in both places; if it had matched none, its own asserts
        // would never have run.
        Assert.Contains("ShieldButtonGet slot", drunk);
        Assert.Contains("ShieldButtonGet bag", drunk);
    }

    [Fact]
    public void Escape_pauses_and_resumes_and_the_bag_key_opens_and_closes_the_inventory()
    {
        // The runs below end at steps 12, 82, 92, 102 and 112. Four of them fall two steps after a
        // key goes down (10, 90, 100, 110), and 82 leaves the fade begun at 10 more than its 60
        // steps.
        var (e, hero) = Start("10 key down Escape\n11 key up Escape\n90 key down Escape\n91 key up Escape\n100 key down Tab\n101 key up Tab\n110 key down I\n111 key up I\n");
        using var _ = e;
        e.Run(12);
        Assert.True(hero.pauseMenuUI!.ActiveSelf);
        // The pause menu's music takes a second to cross-fade; the game stops once it has.
        e.Run(70);
        Assert.Equal(0f, e.Time.Scale);
        e.Run(10);
        Assert.False(hero.pauseMenuUI.ActiveSelf);
        Assert.Equal(1f, e.Time.Scale);
        e.Run(10);
        Assert.True(hero.InventoryUI!.ActiveSelf);
        e.Run(10);
        Assert.False(hero.InventoryUI.ActiveSelf);
        Assert.Equal(1f, e.Time.Scale);
    }
}
