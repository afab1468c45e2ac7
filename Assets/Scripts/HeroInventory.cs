using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// The hero's inventory grid, its two quick slots, eating, money and trading. Row 0 is food, 1 potions,
/// 2 rocks; the column is the kind. A quick slot shows one kind at a time and moves on to the next kind
/// the hero still has when its kind runs out.
/// </summary>
internal sealed class HeroInventory
{
    public const int FoodRow = 0, PotionRow = 1, RockRow = 2;
    public const int FoodKinds = 18, PotionKinds = 12;

    private readonly Playermovement _p;

    public HeroInventory(Playermovement hero) { _p = hero; }

    private int[,,] Grid => _p.inventoryPlayer;

    /// <summary>True when [z, x] is a cell of the grid (data can name any numbers).</summary>
    public bool IsCell(int z, int x) => z >= 0 && z < Grid.GetLength(0) && x >= 0 && x < Grid.GetLength(1);

    public int Count(int z, int x) => IsCell(z, x) ? Grid[z, x, 0] : 0;

    private static GameObject? Slot(GameObject?[] slots, int x) => x >= 0 && x < slots.Length ? slots[x] : null;

    private GameObject?[] SlotsOf(int z) => z == FoodRow ? _p.foodsPlayerOnline : _p.poisionPlayerOnline;

    /// <summary>
    /// Takes one item of [z, x]. The count goes to <paramref name="label"/> (null writes none); when the kind
    /// runs out its quick slot is hidden and the slot moves on to the next kind.
    /// </summary>
    public bool UseOne(int z, int x, Text? label)
    {
        if (!IsCell(z, x)) return false;
        // Assist: food and potions do not run out.
        int left = _p.Assist && (z == FoodRow || z == PotionRow) ? Grid[z, x, 0] : --Grid[z, x, 0];
        _p.ShowCount(label, left);
        if (left <= 0)
        {
            if (z == FoodRow || z == PotionRow) Slot(SlotsOf(z), x)?.SetActive(false);
            FoodCheck(z, x);
        }
        RefreshOpenLists(z);
        return true;
    }

    // The bag's list of that row shows the new count at once, not only when the bag opens again.
    private void RefreshOpenLists(int z)
    {
        var scene = _p.GameObject.Scene;
        if (scene == null) return;
        foreach (var list in scene.FindAll<FoodCheck>())
            if (!list.shop && list.zNo == z && list.IsActiveAndEnabled) list.ActiveCheck();
    }

    /// <summary>Shows the first kind with a count of 1 or more, searching from x upward and wrapping around.</summary>
    public void FoodCheck(int z, int x)
    {
        int kinds = z == FoodRow ? FoodKinds : z == PotionRow ? PotionKinds : 0;
        if (kinds == 0) return;
        int found = -1;
        for (int c = Math.Max(x, 0); c < kinds && found < 0; c++) if (Count(z, c) >= 1) found = c;
        if (found < 0 && x >= 0)
            for (int c = 0; c <= Math.Min(x, kinds - 1) && found < 0; c++) if (Count(z, c) >= 1) found = c;

        if (z == PotionRow)
        {
            if (found < 0) return;
            Slot(_p.poisionPlayerOnline, found)?.SetActive(true);
            _p.ShowCount(_p.poisionNumber, Count(z, found));
            return;
        }
        if (found < 0)
        {
            _p.foodKill = false;
            return;
        }
        Slot(_p.foodsPlayerOnline, found)?.SetActive(true);
        _p.ShowCount(_p.foodNumber, Count(z, found));
        _p.liveFood = found;
    }

    /// <summary>At the start of a level each quick slot shows the first kind the hero has.</summary>
    public void ShowFirstKinds()
    {
        FoodCheck(FoodRow, 0);
        FoodCheck(PotionRow, 0);
        if (Count(FoodRow, _p.liveFood) > 0) _p.foodKill = true;
    }

    public void FoodAdd(int collectorType, int foodNo)
    {
        if (collectorType == 2)
        {
            ChestRock(foodNo);
            return;
        }
        if (collectorType != 0 || !IsCell(FoodRow, foodNo)) return;
        Grid[FoodRow, foodNo, 0] += 1;
        if (_p.foodKill) _p.ShowCount(_p.foodNumber, Count(FoodRow, _p.liveFood));
    }

    internal const string FullHealthLine = "You are at full health: the food keeps for later.";

    public void FoodHeal(float healthIncrease, int z, int x)
    {
        var p = _p;
        if (!IsCell(z, x) || Count(z, x) <= 0) return;
        // At full health a meal would be lost: it stays in the bag, and a line says why.
        if (healthIncrease > 0f && p.health >= p.maxHealth)
        {
            var line = p.InventoryUI is { ActiveInHierarchy: true } ? p.bagLine : p.hudLine;
            line?.Say(FullHealthLine);
            return;
        }

        // 1. The icon of what was taken, and its sound.
        p.healthImg?.SetActive(false);
        p.meatImg?.SetActive(false);
        p.smallHealthImg?.SetActive(true);
        if (healthIncrease == 80f)
        {
            p.drinkingSoundEffect?.Play();
            p.healthImg?.SetActive(true);
        }
        else if (healthIncrease < 35f)
        {
            p.BiteSoundEffect?.Play();
            p.smallHealthImg?.SetActive(false);
            p.meatImg?.SetActive(true);
        }
        else p.drinkingSoundEffect?.Play();

        // 2.
        p.liveFood = x;
        UseOne(z, x, z == PotionRow ? p.poisionNumber : p.foodNumber);

        // 3. Health, up to the maximum.
        p.health = Math.Min(p.health + healthIncrease, p.maxHealth);
        p.ShowHealthNow();
        p.healthBar?.SetHealth(p.health);
        p.HealthLookNow();

        // 4. The cool-down: the food slots wait until it has run out.
        SetFoodSlotsInteractable(false);
        p.healthBool = true;
        p.healthTimeCount = p.healthTimeSet;
        p.healthIncreaseBar?.SetMaxHealth(p.healthTimeSet);
        p.healthIncreaseBarObject?.SetActive(true);
        HeroPotions.ShowBar(p.healthIncreaseBarAnim);
    }

    public void SetFoodSlotsInteractable(bool on)
    {
        var slots = _p.foodsPlayerOnline;
        for (int i = 0; i < slots.Length && i < FoodKinds; i++)
        {
            var button = slots[i]?.GetComponent<Button>();
            if (button != null) button.interactable = on;
        }
    }

    // ------------------------------------------------------------------ money

    public void ChestMoney(int coinCount) => _p.money += coinCount;

    public void PayCoin(int coinCount)
    {
        _p.coinSound?.Play();
        _p.money -= coinCount;
    }

    public void ChestRock(int chestNo)
    {
        if (IsCell(RockRow, chestNo)) Grid[RockRow, chestNo, 0] += 1;
    }

    /// <summary>Buys one item of [x, y]. A price the hero cannot pay buys nothing.</summary>
    public bool Buy(int x, int y, int price)
    {
        var p = _p;
        if (!IsCell(x, y) || price < 0 || p.money < price) return false;
        p.coinSound?.Play();
        p.money -= price;
        Grid[x, y, 0] += 1;
        p.ShowCount(p.shopMoneyText, p.money);
        ShowGained(x, y);
        return true;
    }

    /// <summary>Items found lying in the level: the cell rises by <paramref name="count"/>, the quick slot as after a purchase.</summary>
    public bool PickUp(int z, int x, int count)
    {
        if (!IsCell(z, x) || count <= 0) return false;
        Grid[z, x, 0] += count;
        ShowGained(z, x);
        if (z == FoodRow && Slot(_p.foodsPlayerOnline, _p.liveFood) is { ActiveSelf: true }) _p.foodKill = true;
        return true;
    }

    // A kind gained while another kind is shown stays hidden; only the search moves a slot. An empty
    // slot takes the kind gained, or the hero could not use it from the HUD.
    private void ShowGained(int z, int x)
    {
        if (z != PotionRow && z != FoodRow) return;
        var slots = SlotsOf(z);
        if (Slot(slots, x) is { ActiveSelf: true }) _p.ShowCount(z == FoodRow ? _p.foodNumber : _p.poisionNumber, Count(z, x));
        else if (!AnyShown(slots)) FoodCheck(z, x);
    }

    private static bool AnyShown(GameObject?[] slots)
    {
        for (int i = 0; i < slots.Length; i++) if (slots[i] is { ActiveSelf: true }) return true;
        return false;
    }

    /// <summary>Sells one item of [x, y]. Nothing is sold that the hero does not have.</summary>
    public bool Sell(int x, int y, int price)
    {
        var p = _p;
        if (!IsCell(x, y) || Count(x, y) <= 0) return false;
        p.coinSound?.Play();
        p.money += price;
        int left = --Grid[x, y, 0];
        p.ShowCount(p.shopMoneyText, p.money);
        if (x != FoodRow && x != PotionRow) return true;
        var slot = Slot(SlotsOf(x), y);
        if (slot == null || !slot.ActiveSelf) return true;
        p.ShowCount(x == FoodRow ? p.foodNumber : p.poisionNumber, left);
        if (left <= 0)
        {
            slot.SetActive(false);
            FoodCheck(x, y);
        }
        return true;
    }
}
