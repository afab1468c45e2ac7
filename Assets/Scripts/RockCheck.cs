using Lanternvale.Platform.Core;
using Lanternvale.Platform.UI;

namespace Lanternvale.Game;

/// <summary>
/// A list of the selling screen: which items can be sold, which can be bought with the money there is,
/// and the count labels, refreshed on the frame after <see cref="RockButton"/>.
/// </summary>
public class RockCheck : Behaviour
{
    public Playermovement? player;
    public int typeNo;
    public int maxElements;
    /// <summary>Per slot: the item button (selling).</summary>
    public GameObject?[] rocks = new GameObject?[24];
    public Text?[] rockText = new Text?[24];
    /// <summary>Per slot, optional: the item's mark.</summary>
    public GameObject?[] roundFood = new GameObject?[24];
    /// <summary>Per slot, optional: the buy entry (with its <see cref="SellButton"/>).</summary>
    public GameObject?[] buyButton = new GameObject?[24];
    /// <summary>Per slot, optional: the price label, red while the hero cannot pay it.</summary>
    public Text?[] priceText = Array.Empty<Text?>();
    /// <summary>Per slot, optional: a line shown where a buy entry is hidden, saying how many coins are missing.</summary>
    public Text?[] shortText = Array.Empty<Text?>();
    public bool chek;

    private static readonly Color PriceColor = new(1f, 0.957f, 0.839f, 1f);
    private static readonly Color PriceShort = new(1f, 0.54f, 0.48f, 1f);

    protected override void OnCreate() => player ??= FindObjectOfType<Playermovement>();

    // Opening the tab shows what can be traded now.
    protected override void OnEnable() => RockButton();

    private static T? At<T>(T?[] list, int i) where T : class => i >= 0 && i < list.Length ? list[i] : null;

    public void RockButton()
    {
        var p = player;
        if (p == null) return;
        for (int i = 0; i < maxElements; i++)
        {
            bool have = p.Items.Count(typeNo, i) >= 1;
            var button = At(rocks, i)?.GetComponent<Button>();
            if (button != null) button.interactable = have;
            if (!have) At(roundFood, i)?.SetActive(false);

            var buy = At(buyButton, i);
            var seller = buy?.GetComponent<SellButton>();
            if (buy != null && seller != null)
            {
                bool afford = p.money >= seller.price;
                buy.SetActive(afford);
                // A hidden buy entry says why, so a row never just loses its button.
                var price = At(priceText, i);
                if (price != null) price.color = afford ? PriceColor : PriceShort;
                var shortLine = At(shortText, i);
                if (shortLine != null)
                {
                    shortLine.GameObject.SetActive(!afford);
                    if (!afford) shortLine.text = "Need " + CountText.Of(seller.price - p.money) + " more";
                }
            }
        }
        chek = true;
    }

    protected override void OnFrame()
    {
        if (!chek || player == null) return;
        for (int i = 0; i < maxElements; i++)
        {
            var label = At(rockText, i);
            if (label != null) label.text = CountText.Of(player.Items.Count(typeNo, i));
        }
        chek = false;
    }
}
