using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>Shows the on-screen door button while the hero stands at the door.</summary>
public class DoorButton : HeroAreaButton
{
    public GameObject? doorButton;

    protected override GameObject? Shown => doorButton;
}
