/*
 * Builds the hero of HeroRig with the interface parts that the item code writes to, so that tests
 * can run without loading a level. The constructor makes the objects, hands them to the hero's
 * fields and runs one frame; after that a test changes the grid through Set, calls the hero and
 * reads Cell, Shown and the labels. Fields here and on the hero point to the same objects.
 * Disposing it disposes the inner rig.
 */
using Lanternvale.Game;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;
using Lanternvale.Tests.Hero;

namespace Lanternvale.Tests.Items;

/// <summary>
/// The hero of <see cref="HeroRig"/> with what the items need: quick-slot buttons, count labels, the
/// effect bars and the panels, all plain objects made in code.
/// </summary>
internal sealed class ItemRig : IDisposable
{
    public readonly HeroRig Rig;
    public Playermovement Hero => Rig.Hero;
    public Engine Engine => Rig.Engine;
    public readonly GameObject[] FoodSlots = new GameObject[18];
    public readonly GameObject[] PotionSlots = new GameObject[18];
    public readonly Text FoodLabel, PotionLabel, ShopMoney, Money;

    public ItemRig(string? dataFolder = null)
    {
        Rig = new HeroRig(dataFolder: dataFolder);
        var h = Hero;
        // Slots start hidden and each carries a Button, because the cool-down after eating is read
        // from the buttons. Index i is the column of the kind in the grid.
        for (int i = 0; i < 18; i++)
        {
            FoodSlots[i] = Make("Food" + i, active: false);
            FoodSlots[i].AddComponent<Button>();
            PotionSlots[i] = Make("Potion" + i, active: false);
            PotionSlots[i].AddComponent<Button>();
        }
        h.foodsPlayerOnline = FoodSlots;
        h.poisionPlayerOnline = PotionSlots;
        h.foodNumber = FoodLabel = Make("FoodNumber").AddComponent<Text>();
        h.poisionNumber = PotionLabel = Make("PotionNumber").AddComponent<Text>();
        h.shopMoneyText = ShopMoney = Make("ShopMoney").AddComponent<Text>();
        h.moneyTxt = Money = Make("Money").AddComponent<Text>();
        // The bar goes to the hero twice, as component and as object, since the object is shown
        // and hidden while the component holds the value.
        h.attackBar = Bar("AttackBar", out h.attackBbarObject);
        h.shieldBar = Bar("ShieldBar", out h.shieldBbarObject);
        h.InvisibleBar = Bar("InvisibleBar", out h.InvisibleBbarObject);
        h.RangeBar = Bar("RangeBar", out h.RangeBbarObject);
        h.slowBar = Bar("SlowBar", out h.slowBarObject);
        h.healthIncreaseBar = Bar("EatBar", out h.healthIncreaseBarObject);
        h.resumeUI = Make("Hud");
        h.pauseMenuUI = Make("Pause", active: false);
        h.InventoryUI = Make("Inventory", active: false);
        h.shopUI = Make("Shop", active: false);
        h.maxHealth = 100f;
        // These numbers are what the tests calculate with: a full 100 health, 0.5 and 0.3 while an
        // attack or shield potion runs, and 2 seconds between meals.
        h.health = 100f;
        h.attackPoisionEffect = 0.5f;
        h.shieldPoisionEffect = 0.3f;
        h.healthTimeSet = 2f;
        // This frame runs only once the fields are filled, so the hero's first update finds its
        // slots, labels and bars.
        Rig.Run(1);
    }

    public GameObject Make(string name, bool active = true)
    {
        var o = Engine.Scene.CreateObject(name);
        o.SetActive(active);
        return o;
    }

    private HealthBar Bar(string name, out GameObject? obj)
    {
        obj = Make(name, active: false);
        return obj.AddComponent<HealthBar>();
    }

    public int Cell(int z, int x) => Hero.inventoryPlayer[z, x, 0];
    /// <summary>
    /// Writes only the grid. Slots and labels stay as they are until hero or list code refreshes
    /// them.
    /// </summary>
    public void Set(int z, int x, int n) => Hero.inventoryPlayer[z, x, 0] = n;

    /// <summary>Index of the one shown slot of a row, or -1; fails when more than one is shown.</summary>
    public int Shown(GameObject[] slots)
    {
        // The loop goes on after a hit, which is how a second shown slot is caught.
        int shown = -1;
        for (int i = 0; i < slots.Length; i++)
        {
            if (!slots[i].ActiveSelf) continue;
            if (shown >= 0) throw new Xunit.Sdk.XunitException($"slots {shown} and {i} are both shown");
            shown = i;
        }
        return shown;
    }

    /// <summary>Runs frames of <see cref="HeroRig.Frame"/> seconds until <paramref name="seconds"/> of real time passed.</summary>
    public void RunSeconds(float seconds) => Rig.Run((int)MathF.Round(seconds / HeroRig.Frame));

    public void Dispose() => Rig.Dispose();
}
