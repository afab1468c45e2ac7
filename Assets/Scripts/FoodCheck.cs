using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// One list of an inventory or shop panel (one kind of item): which slot is chosen, which item buttons can
/// be used, and the refresh budget its count labels share.
/// </summary>
public class FoodCheck : Behaviour
{
    /// <summary>Per slot: the list's mark of the chosen item.</summary>
    public GameObject?[] foods = new GameObject?[18];
    /// <summary>Per slot: the object that shows the item as the hero's current item (the HUD's quick slot).</summary>
    public GameObject?[] foodsPlayer = new GameObject?[18];
    /// <summary>Per slot: the item button.</summary>
    public GameObject?[] foodSelect = new GameObject?[18];
    /// <summary>Per slot: the count label.</summary>
    public GameObject?[] numbers = new GameObject?[18];
    public int elementNo;
    public int zNo;
    public bool shop;
    public int foodCountSet;
    public int foodCount;
    public Playermovement? player3;

    [NotCopied] private bool _started;

    protected override void OnCreate() => player3 ??= FindObjectOfType<Playermovement>();

    protected override void OnFirstFrame()
    {
        _started = true;
        // A list in a shared panel cannot name the level's HUD: its current-item marks are the hero's quick slots.
        if (!shop && player3 != null && Array.TrueForAll(foodsPlayer, o => o == null))
            foodsPlayer = zNo == HeroInventory.FoodRow ? player3.foodsPlayerOnline : zNo == HeroInventory.PotionRow ? player3.poisionPlayerOnline : foodsPlayer;
        if (!shop) ActiveCheck();
    }

    // Each opening of the panel shows the grid as it is now.
    protected override void OnEnable()
    {
        if (_started && !shop) ActiveCheck();
    }

    private static GameObject? At(GameObject?[] list, int i) => i >= 0 && i < list.Length ? list[i] : null;

    private int Last => Math.Min(elementNo, Math.Max(Math.Max(foods.Length, foodsPlayer.Length), foodSelect.Length) - 1);

    /// <summary>Marks slot <paramref name="y"/> as the chosen one, alone.</summary>
    public void ButtonGet(int y)
    {
        At(foods, y)?.SetActive(true);
        if (!shop) At(foodsPlayer, y)?.SetActive(true);
        for (int i = 0; i <= Last; i++)
        {
            if (i == y) continue;
            At(foods, i)?.SetActive(false);
            if (!shop) At(foodsPlayer, i)?.SetActive(false);
        }
    }

    /// <summary>Hides both marks of slot <paramref name="r"/>.</summary>
    public void ActiveFalse(int r)
    {
        At(foods, r)?.SetActive(false);
        At(foodsPlayer, r)?.SetActive(false);
    }

    /// <summary>Refreshes the list from the grid.</summary>
    public void ActiveCheck()
    {
        foodCount = foodCountSet;
        if (elementNo < 0) return;
        for (int i = 0; i <= elementNo; i++)
        {
            var mark = At(foods, i);
            var current = At(foodsPlayer, i);
            if (mark != null) mark.SetActive(current != null && current.ActiveSelf);
            var button = At(foodSelect, i)?.GetComponent<Button>();
            if (button != null) button.interactable = player3 != null && player3.Items.Count(zNo, i) > 0;
            At(numbers, i)?.SetActive(true);
        }
    }

    /// <summary>Hides the count labels of slots 0 to <see cref="elementNo"/>.</summary>
    public void NumbersOff()
    {
        for (int i = 0; i <= elementNo; i++) At(numbers, i)?.SetActive(false);
    }
}
