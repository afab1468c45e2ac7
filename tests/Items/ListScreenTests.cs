/*
 * Tests the lists of bag and shop on objects made in code. ListRig puts a FoodCheck list, four
 * Inventory items, their marks and three count labels on top of an ItemRig, and the trade row test
 * builds a RockCheck in the same way. In both, the list object stays inactive until its fields are
 * filled, then it is switched on and frames run. The tests fill the grid first, because the list
 * sets its buttons from the counts it finds, and then click items or change counts.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;
using Xunit;

namespace Lanternvale.Tests.Items;

/// <summary>The lists of the bag and the shop: item buttons, marks, count labels and the trade rows.</summary>
public class ListScreenTests
{
    private sealed class ListRig
    {
        public readonly FoodCheck List;
        public readonly Inventory[] Items = new Inventory[4];
        public readonly GameObject[] Marks = new GameObject[4], Current = new GameObject[4];
        public readonly TextFoodInventory[] Labels = new TextFoodInventory[3];

        /// <summary>
        /// Row 0 is tied to the food slots and any other row to the potion slots. The budget
        /// becomes foodCountSet, which limits how often the labels refresh.
        /// </summary>
        public ListRig(ItemRig r, int row, bool shop, int budget = 30)
        {
            var listObj = r.Make("List", false);
            List = listObj.AddComponent<FoodCheck>();
            List.zNo = row; List.shop = shop; List.elementNo = 3; List.foodCountSet = budget;
            var select = new GameObject?[4];
            for (int i = 0; i < 4; i++)
            {
                Marks[i] = r.Make("Mark" + i, false);
                Current[i] = row == 0 ? r.FoodSlots[i] : r.PotionSlots[i];
                var item = r.Make("Item" + i);
                item.AddComponent<Button>();
                Items[i] = item.AddComponent<Inventory>();
                // Careful with the names: on an Inventory item x is the row of the grid and y the
                // column.
                Items[i].food1 = List; Items[i].x = row; Items[i].y = i; Items[i].shop = shop;
                Items[i].foodNumber = r.FoodLabel; Items[i].poisionNumber = r.PotionLabel;
                select[i] = item;
            }
            for (int i = 0; i < 3; i++)
            {
                var label = r.Make("Count" + i);
                label.AddComponent<Text>();
                Labels[i] = label.AddComponent<TextFoodInventory>();
                Labels[i].foodCheck1 = List; Labels[i].zNumber = row; Labels[i].arrayNumber = i;
            }
            List.foods = Marks; List.foodSelect = select;
            // Switched on last, so that the list's start-up code already finds its marks and
            // items.
            listObj.SetActive(true);
            // This frame is already part of the test: it sets the buttons and uses up some of the
            // labels' refresh budget.
            r.Rig.Run(1);
        }

        public bool On(int i) => Items[i].GetComponent<Button>()!.interactable;
    }

    [Fact]
    public void An_empty_kind_cannot_be_chosen_and_loses_its_marks()
    {
        using var r = new ItemRig();
        r.Set(0, 1, 2);
        // The slot is shown although column 2 is empty, and the list has to hide it.
        r.FoodSlots[2].SetActive(true);
        var l = new ListRig(r, 0, shop: false);
        Assert.Equal((false, true, false), (l.On(0), l.On(1), l.On(2)));
        Assert.False(r.FoodSlots[2].ActiveSelf);
    }

    [Fact]
    public void Choosing_a_potion_shows_its_count_marks_it_alone_and_leaves_the_current_food()
    {
        using var r = new ItemRig();
        r.Set(1, 3, 4);
        r.Hero.liveFood = 1;
        var l = new ListRig(r, 1, shop: false);
        // A mark on another item is lit by hand to show that the click clears it.
        l.Marks[0].SetActive(true);
        l.Items[3].ButtonClick();
        Assert.Equal("4", r.PotionLabel.text);
        // Picking a potion must not touch liveFood, which only follows the food row.
        Assert.Equal(1, r.Hero.liveFood);
        Assert.Equal(new[] { false, false, false, true }, l.Marks.Select(m => m.ActiveSelf));
        Assert.Equal(3, r.Shown(r.PotionSlots));
    }

    [Fact]
    public void Choosing_a_food_makes_it_the_current_food_but_in_the_shop_only_marks_it()
    {
        using var r = new ItemRig();
        r.Set(0, 2, 5);
        var bag = new ListRig(r, 0, shop: false);
        bag.Items[2].ButtonClick();
        Assert.Equal((2, true, "5"), (r.Hero.liveFood, r.Hero.foodKill, r.FoodLabel.text));

        // A second rig with the same count, so the choice made in the bag cannot leak into the
        // shop's result.
        using var s = new ItemRig();
        s.Set(0, 2, 5);
        var shop = new ListRig(s, 0, shop: true);
        shop.Items[2].ButtonClick();
        Assert.Equal((0, false), (s.Hero.liveFood, s.Hero.foodKill));
        Assert.True(shop.Marks[2].ActiveSelf);
    }

    [Fact]
    public void The_labels_share_a_refresh_budget_and_reopening_the_list_refreshes_again()
    {
        using var r = new ItemRig();
        r.Set(0, 0, 1);
        var l = new ListRig(r, 0, shop: false, budget: 5);
        // The first frame already ran: three labels took three of the budget.
        r.Set(0, 0, 7);
        r.Rig.Run(1);
        // The budget goes from 5 to 2 in the rig's own frame and to -1 here. The labels still
        // refreshed in this frame, hence the "7".
        Assert.Equal(-1, l.List.foodCount);
        Assert.Equal("7", l.Labels[0].inventoryText!.text);
        r.Set(0, 0, 9);
        r.Rig.Run(3);
        // The cell holds 9 by now, but with the budget spent three more frames change nothing.
        Assert.Equal("7", l.Labels[0].inventoryText!.text);
        l.List.GameObject.SetActive(false);
        // Switching the list on again refills the budget, and the next frame brings the label up
        // to date.
        l.List.GameObject.SetActive(true);
        r.Rig.Run(1);
        Assert.Equal("9", l.Labels[0].inventoryText!.text);
    }

    // Money, price: the buy entry shows only while the hero can pay.
    [Theory]
    [InlineData(40, 50, false)]
    [InlineData(50, 50, true)]
    public void A_trade_row_offers_buying_only_with_the_money_for_it_and_selling_only_what_the_hero_has(int money, int price, bool offered)
    {
        using var r = new ItemRig();
        r.Hero.money = money;
        // The hero has one rock of kind 1 and none of kind 0, so only the second sell button may
        // be usable.
        r.Set(2, 1, 1);
        var list = r.Make("Rocks", false);
        var check = list.AddComponent<RockCheck>();
        check.typeNo = 2; check.maxElements = 2;
        var sell = new[] { r.Make("Sell0"), r.Make("Sell1") };
        foreach (var s in sell) s.AddComponent<Button>();
        var buy = r.Make("Buy0");
        buy.AddComponent<SellButton>().price = price;
        var count = r.Make("Count1").AddComponent<Text>();
        // The first count label is left null on purpose; the list has to cope with rows that have
        // none.
        check.rocks = sell; check.buyButton = new GameObject?[] { buy }; check.rockText = new Text?[] { null, count };
        list.SetActive(true);
        r.Rig.Run(2);
        // With 40 the price of 50 is out of reach and the entry is hidden. Exactly 50 is enough.
        Assert.Equal(offered, buy.ActiveSelf);
        Assert.Equal((false, true), (sell[0].GetComponent<Button>()!.interactable, sell[1].GetComponent<Button>()!.interactable));
        Assert.Equal("1", count.text);
    }
}
