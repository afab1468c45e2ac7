using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>Shows the on-screen shop button while the hero stands at the shop.</summary>
public class ShopButton : Behaviour
{
    public GameObject? shopButton;
    /// <summary>Keep the button after the hero walks away, until <see cref="Lag"/> hides it.</summary>
    public bool lagBool;

    /// <summary>The hero stands in the area (the interact key presses the button then).</summary>
    public bool HeroInside => _heroInside > 0;
    [NotCopied] private int _heroInside;

    protected override void OnTriggerStart(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        _heroInside++;
        shopButton?.SetActive(true);
    }

    protected override void OnTriggerStop(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        if (_heroInside > 0) _heroInside--;
        if (!lagBool) shopButton?.SetActive(false);
    }

    public void Lag() => shopButton?.SetActive(false);
}
