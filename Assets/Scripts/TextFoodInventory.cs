/*
 * Copies one item count from the hero into a text each frame, spending one unit of the FoodCheck's
 * foodCount per refresh.
 */
using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>A count label of a list: refreshes while its list's budget lasts.</summary>
public class TextFoodInventory : Behaviour
{
    public Text? inventoryText;
    public Playermovement? player4;
    public FoodCheck? foodCheck1;
    public int zNumber;
    public int arrayNumber;
    public int number;

    protected override void OnCreate()
    {
        player4 ??= FindObjectOfType<Playermovement>();
        inventoryText ??= GetComponent<Text>();
    }

    protected override void OnFrame()
    {
        var list = foodCheck1;
        // Zero still passes, so a foodCount of 2 gives three refreshes (at 2, 1 and 0) and stops
        // at -1.
        if (list == null || list.foodCount < 0 || player4 == null) return;
        number = player4.Items.Count(zNumber, arrayNumber);
        if (inventoryText != null) inventoryText.text = CountText.Of(number);
        list.foodCount -= 1;
    }
}
