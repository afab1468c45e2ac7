using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>Shows the on-screen shop button while the hero stands at the shop.</summary>
public class ShopButton : HeroAreaButton
{
    public GameObject? shopButton;

    protected override GameObject? Shown => shopButton;
}
