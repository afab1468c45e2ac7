using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>Shows the on-screen shop button while the hero stands at the shop.</summary>
public class ShopButton : Behaviour
{
    public GameObject? shopButton;
    /// <summary>Keep the button after the hero walks away, until <see cref="Lag"/> hides it.</summary>
    public bool lagBool;

    protected override void OnTriggerStart(Collider other)
    {
        if (other.GameObject.CompareTag("Player")) shopButton?.SetActive(true);
    }

    protected override void OnTriggerStop(Collider other)
    {
        if (other.GameObject.CompareTag("Player") && !lagBool) shopButton?.SetActive(false);
    }

    public void Lag() => shopButton?.SetActive(false);
}
