/*
 * Exercises the hero's purse, shop, chests and time-stopping panels by calling the hero's methods
 * directly and reading back fields, labels and the engine's time scale. Each test builds its own
 * ItemRig, puts money and item counts in place first, acts, then checks. Items are addressed by
 * row and column: row 0 feeds the food slot, row 1 the potion slot, and row 2 receives what chests
 * give. Frames are run only where a component, a collision or a delayed scene load needs them.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Items;

/// <summary>Money, buying and selling, chests, and the panels stopping and restoring time.</summary>
public class TradeAndPanelTests
{
    // Row, column, money before, count before, price, whether the trade happens.
    [Theory]
    [InlineData(1, 3, 50, 0, 40, true)]
    [InlineData(1, 3, 39, 0, 40, false)]  // too little money: nothing bought
    [InlineData(2, 7, 40, 2, 40, true)]   // exactly enough
    public void Buying_takes_the_price_and_adds_one(int x, int y, int money, int before, int price, bool bought)
    {
        using var r = new ItemRig();
        r.Hero.money = money;
        r.Set(x, y, before);
        r.Hero.Buy(x, y, price);
        // With 50 coins and a price of 40, 10 remain and the count goes from 0 to 1; with 39 the
        // purchase is refused and both stay as they were. Exactly 40 is enough and leaves 0.
        Assert.Equal(bought ? money - price : money, r.Hero.money);
        Assert.Equal(bought ? before + 1 : before, r.Cell(x, y));
        Assert.Equal(bought ? (money - price).ToString() : "", r.ShopMoney.text);
    }

    [Fact]
    public void Buying_the_kind_on_the_potion_slot_updates_its_count_another_kind_changes_no_label()
    {
        using var r = new ItemRig();
        r.Hero.money = 100;
        r.Set(1, 2, 1);
        // Kind 2 is put on the slot by hand, with a label that matches its count of 1, so the
        // purchase has to bring the label up to 2 itself.
        r.PotionSlots[2].SetActive(true);
        r.PotionLabel.text = "1";
        r.Hero.Buy(1, 2, 10);
        Assert.Equal("2", r.PotionLabel.text);
        // Column 5 is bought while column 2 is on the slot. The label must keep showing the count
        // of column 2, and the object for column 5 must stay off, since the slot shows one kind at
        // a time.
        r.Hero.Buy(1, 5, 10);
        Assert.Equal("2", r.PotionLabel.text);
        Assert.False(r.PotionSlots[5].ActiveSelf);
    }

    [Fact]
    public void Buying_into_an_empty_slot_shows_the_kind_bought()
    {
        using var r = new ItemRig();
        r.Hero.money = 100;
        // No food is on the slot yet, so the first purchase also selects column 3: its object, its
        // count and liveFood must agree.
        r.Hero.Buy(0, 3, 10);
        Assert.Equal((3, "1", 3), (r.Shown(r.FoodSlots), r.FoodLabel.text, r.Hero.liveFood));
        // The slot is now taken, so buying column 1 adds to the inventory without pushing column 3
        // off.
        r.Hero.Buy(0, 1, 10);
        Assert.Equal(3, r.Shown(r.FoodSlots));
    }

    // Food counts per column, the column sold, the slot shown after (-1 none).
    public static TheoryData<int[], int, int> SellLast() => new()
    {
        { new[] { 0, 0, 0, 0, 0, 2 }, 5, -1 },
        { new[] { 1, 0, 0, 0, 0, 0, 0, 0 }, 6, 0 },   // wraps round to column 0
        { new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 4 }, 6, 9 },
    };

    [Theory]
    [MemberData(nameof(SellLast))]
    public void Selling_the_last_food_on_the_slot_moves_the_slot_on(int[] counts, int sold, int shownAfter)
    {
        using var r = new ItemRig();
        for (int i = 0; i < counts.Length; i++) r.Set(0, i, counts[i]);
        // Overrides the table's count for the sold column so that one sale empties it: in the
        // first case column 5 goes from 2 to 1 here and to 0 on selling.
        r.Set(0, sold, 1);
        r.FoodSlots[sold].SetActive(true);
        r.Hero.Sell(0, sold, 15);
        Assert.Equal(15, r.Hero.money);
        Assert.Equal(0, r.Cell(0, sold));
        // The search goes upwards from the sold column. From 6 with four of column 9 it stops at
        // 9; from 6 with only column 0 stocked it passes the end and finds 0; with nothing left it
        // gives -1.
        Assert.Equal(shownAfter, r.Shown(r.FoodSlots));
        // Nothing left to sell: nothing sold, no coins.
        r.Hero.Sell(0, sold, 15);
        Assert.Equal((15, 0), (r.Hero.money, r.Cell(0, sold)));
    }

    [Fact]
    public void Coins_from_chests_and_people()
    {
        using var r = new ItemRig();
        r.Hero.ChestMoney(25);
        // PayCoin subtracts its argument, so a negative amount pays the hero: 25 + 50 - 10 = 65.
        r.Hero.PayCoin(-50);
        r.Hero.PayCoin(10);
        r.Hero.ChestRock(3);
        Assert.Equal((65, 1), (r.Hero.money, r.Cell(2, 3)));
    }

    [Fact]
    public void A_chest_opens_once_and_gives_its_gem_once()
    {
        using var r = new ItemRig();
        var o = r.Make("Chest");
        o.Tag = "Chest";
        var chest = o.AddComponent<Chest>();
        chest.gemNum = 4;
        // The chest gets its reference to the hero during this frame, so it must run before
        // chestPlay is called.
        r.Rig.Run(1);
        Assert.Same(r.Hero, chest.player3);
        chest.chestPlay();
        // The second call must not hand out the gem again: the count in row 2, column gemNum,
        // stays at 1.
        chest.chestPlay();
        Assert.True(chest.IsOpen);
        Assert.Equal(1, r.Cell(2, 4));
    }

    [Fact]
    public void The_hero_bumping_into_a_chest_opens_it()
    {
        using var r = new ItemRig();
        var o = r.Make("Chest");
        o.Tag = "Chest";
        o.Transform.LocalPosition = new System.Numerics.Vector2(1.2f, 0.5f);
        // Not a trigger, so the hero really collides with it. One unit wide around x = 1.2, its
        // near side is at 0.7, in the way of a hero moving right.
        o.AddComponent<Lanternvale.Platform.Physics.BoxCollider>().size = new System.Numerics.Vector2(1f, 1f);
        var chest = o.AddComponent<Chest>();
        chest.gemNum = 1;
        r.Rig.Run(1);
        r.Rig.Body.Velocity = new System.Numerics.Vector2(20f, 0f);
        r.Rig.RunUntil(() => chest.IsOpen, 50);
        // Further frames after the opening give a repeated contact the chance to add a second gem,
        // which the count of 1 rules out.
        r.Rig.Run(20);
        Assert.Equal(1, r.Cell(2, 1));
    }

    public enum Panel { Pause, Inventory, Shop }

    // Open and close each panel in normal time and during slow time: time stops, then comes back as it was.
    [Theory]
    [InlineData(Panel.Pause, false)]
    [InlineData(Panel.Pause, true)]
    [InlineData(Panel.Inventory, true)]
    [InlineData(Panel.Shop, false)]
    public void A_panel_stops_time_and_closing_it_restores_the_hero_time_scale(Panel panel, bool slow)
    {
        using var r = new ItemRig();
        var h = r.Hero;
        if (slow)
        {
            // The potion must be in stock before it is drunk; the last two arguments of the next
            // call are its row and column.
            r.Set(1, 0, 1);
            h.SlowTimeButtonGetDown(10f, 1, 0);
        }
        // Read after the potion, so it is 0.5 in the slow cases and 1 otherwise.
        float before = r.Engine.Time.Scale;
        Action open = panel switch { Panel.Pause => h.ScenePause, Panel.Inventory => h.SceneInventory, _ => h.SceneShop };
        Action close = panel switch { Panel.Pause => h.SceneResum, Panel.Inventory => h.SceneInventoryOff, _ => h.sceneShoppOFF };
        var ui = panel switch { Panel.Pause => h.pauseMenuUI!, Panel.Inventory => h.InventoryUI!, _ => h.shopUI! };

        open();
        Assert.Equal(0f, r.Engine.Time.Scale);
        Assert.True(ui.ActiveSelf);
        Assert.False(h.resumeUI!.ActiveSelf);
        // While the panel is open the slow-time countdown must stand still, so 30 frames spent in
        // a menu cost the player none of the potion.
        float counter = h.slowCounter;
        r.Rig.Run(30);
        Assert.Equal(counter, h.slowCounter);

        close();
        Assert.Equal(before, r.Engine.Time.Scale);
        // Checked against fixed numbers as well: comparing with the earlier value alone would also
        // pass if the potion had never slowed time.
        Assert.Equal(slow ? 0.5f : 1f, r.Engine.Time.Scale);
        Assert.False(ui.ActiveSelf);
        Assert.True(h.resumeUI.ActiveSelf);
    }

    [Fact]
    public void Slow_time_drunk_from_the_open_inventory_starts_when_it_closes()
    {
        using var r = new ItemRig();
        r.Set(1, 0, 1);
        r.Hero.SceneInventory();
        r.Hero.SlowTimeButtonGetDown(10f, 1, 0);
        // Drinking must not set time running behind the open panel, so the scale stays 0 and the
        // 0.5 is applied only on closing.
        Assert.Equal(0f, r.Engine.Time.Scale);
        r.Hero.SceneInventoryOff();
        Assert.Equal(0.5f, r.Engine.Time.Scale);
    }

    [Fact]
    public void The_shop_opens_on_its_food_tab_with_the_money_shown()
    {
        using var r = new ItemRig();
        var h = r.Hero;
        // Each tab needs a Button component because the shop shows the current tab by making its
        // button not interactable.
        GameObject Tab(string n) { var o = r.Make(n); o.AddComponent<Button>(); return o; }
        h.ShopFoodButton = Tab("FoodTab"); h.ShopPoisionButton = Tab("PotionTab"); h.ShopRockButton = Tab("RockTab");
        // The lists start in the wrong state, food hidden and the others shown, so that opening
        // the shop has to set all three.
        h.ShopFoodMesh = r.Make("FoodList", false); h.ShopPoisionMesh = r.Make("PotionList"); h.ShopRockMesh = r.Make("RockList");
        h.money = 42;
        h.SceneShop();
        Assert.Equal(("42", "42"), (r.Money.text, r.ShopMoney.text));
        Assert.False(h.ShopFoodButton.GetComponent<Button>()!.interactable);
        Assert.True(h.ShopRockButton.GetComponent<Button>()!.interactable);
        Assert.Equal((true, false, false), (h.ShopFoodMesh.ActiveSelf, h.ShopPoisionMesh.ActiveSelf, h.ShopRockMesh.ActiveSelf));
        h.ShopRockMeh();
        Assert.Equal((false, false, true), (h.ShopFoodMesh.ActiveSelf, h.ShopPoisionMesh.ActiveSelf, h.ShopRockMesh.ActiveSelf));
        Assert.True(h.ShopFoodButton.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void A_letter_hides_its_button_while_it_is_open()
    {
        using var r = new ItemRig();
        var h = r.Hero;
        h.letter2 = r.Make("Letter2", false);
        h.letter2Button = r.Make("Letter2Button");
        h.SceneLetter2();
        // Opening the letter swaps it with its button and stops time; closing undoes all three.
        Assert.Equal((true, false, 0f), (h.letter2.ActiveSelf, h.letter2Button.ActiveSelf, r.Engine.Time.Scale));
        h.SceneLetterResum2();
        Assert.Equal((false, true, 1f), (h.letter2.ActiveSelf, h.letter2Button.ActiveSelf, r.Engine.Time.Scale));
    }

    [Fact]
    public void Restart_runs_the_game_for_a_second_then_reloads_without_saving_and_the_main_menu_saves()
    {
        string folder = TestEngine.TempFolder();
        using var r = new ItemRig(folder);
        var h = r.Hero;
        // Paused first, so that a scale of 1 after RestartButton shows that the restart itself set
        // time running.
        h.ScenePause();
        h.money = 500;
        h.enemySceneName = "Level1";
        h.RestartButton();
        Assert.Equal(1f, r.Engine.Time.Scale);
        // The 500 coins exist only in memory; the save in the folder must still say 0 after a
        // restart.
        Assert.Equal(0, SaveSystem.LoadPlayer(folder, Log.Capturing())!.money);

        h.nextSceneName = "Level1";
        h.MainMenue();
        Assert.Equal(500, SaveSystem.LoadPlayer(folder, Log.Capturing())!.money);
        // The load is delayed: 45 frames later the old scene is still active, and 10 more bring in
        // Level1.
        r.Rig.Run(45);
        Assert.NotEqual("Level1", r.Engine.Scenes.ActiveSceneName);
        r.Rig.Run(10);
        Assert.Equal("Level1", r.Engine.Scenes.ActiveSceneName);
    }
}
