using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>An item button of an inventory or shop list: choosing it marks it and, outside the shop, makes it the hero's current item.</summary>
public class Inventory : Behaviour
{
    public Playermovement? player1;
    public FoodCheck? food1;
    public Text? foodNumber;
    public Text? poisionNumber;
    /// <summary>The button belongs to the shop panel.</summary>
    public bool shop;
    /// <summary>Row (kind) of the grid.</summary>
    public int x;
    /// <summary>Column (slot) of the grid.</summary>
    public int y;
    public int invenNo;

    [NotCopied] private Button? _button;
    [NotCopied] private bool _started;

    protected override void OnCreate() => player1 ??= FindObjectOfType<Playermovement>();

    protected override void OnFirstFrame()
    {
        _started = true;
        Refresh();
    }

    // The panel opens again after items were used or bought: read the count anew.
    protected override void OnEnable()
    {
        if (_started) Refresh();
    }

    private void Refresh()
    {
        _button ??= GetComponent<Button>();
        invenNo = player1 != null ? player1.Items.Count(x, y) : 0;
        if (shop) return;
        if (_button != null) _button.interactable = false;
        Intaract();
    }

    public void Intaract()
    {
        _button ??= GetComponent<Button>();
        if (invenNo > 0)
        {
            if (_button != null) _button.interactable = true;
            return;
        }
        if (_button != null) _button.interactable = false;
        food1?.ActiveFalse(y);
    }

    public void ButtonClick()
    {
        var p = player1;
        if (!shop && p != null)
        {
            if (x == HeroInventory.PotionRow)
            {
                if (poisionNumber != null) poisionNumber.text = CountText.Of(p.Items.Count(1, y));
            }
            else if (x == HeroInventory.FoodRow)
            {
                p.foodKill = true;
                if (foodNumber != null) foodNumber.text = CountText.Of(p.Items.Count(0, y));
                p.liveFood = y;
            }
        }
        food1?.ButtonGet(y);
    }
}
