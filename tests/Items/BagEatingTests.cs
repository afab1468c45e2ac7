using Lanternvale.Game;
using Lanternvale.Platform.UI;
using Lanternvale.Tests.UI;
using Xunit;

namespace Lanternvale.Tests.Items;

/// <summary>Eating from the open bag: the counts follow at once; at full health the food is kept and a line says why.</summary>
public sealed class BagEatingTests
{
    private const string Item0 = "GamePanels/Inventory/Box/FoodList/Item0";

    [Theory]
    // health before, apples after, the line shown
    [InlineData(40f, 2, false)]
    [InlineData(100f, 3, true)]
    public void Eating_in_the_bag_updates_its_count_at_once_or_is_refused_at_full_health(float health, int left, bool refused)
    {
        using var e = TestEngine.Create();
        e.Scenes.LoadNow("Level1");
        e.Run(5);
        var hero = e.Scene.FindFirst<Playermovement>()!;
        hero.inventoryPlayer[0, 0, 0] = 3;
        hero.health = health;
        hero.SceneInventory();
        e.Run(3);
        var count = e.Scene.Find(Item0 + "/Count")!.GetComponent<Text>()!;
        Assert.Equal("3", count.text);
        // The quick slots' cool-down must not stand in the way of the bag's own button.
        Presses.Click(e, e.Scene.Find(Item0)!.GetComponent<Button>()!);
        e.Run(2);
        Assert.Equal(left, hero.inventoryPlayer[0, 0, 0]);
        Assert.Equal(left.ToString(), count.text);
        var line = e.Scene.Find("GamePanels/Inventory/Box/Line")!;
        Assert.Equal(refused, line.ActiveSelf);
        if (refused)
        {
            Assert.Equal(100f, hero.health);
            Assert.Contains("full health", line.GetComponent<Text>()!.text);
            // Real seconds pass with the bag open (game time stands still): the line goes.
            e.Run(200);
            Assert.False(line.ActiveSelf);
        }
        else Assert.Equal(50f, hero.health);
    }
}
