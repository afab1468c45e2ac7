using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>Shows the on-screen door button while the hero stands at the door.</summary>
public class DoorButton : Behaviour
{
    public GameObject? doorButton;
    /// <summary>Keep the button after the hero walks away, until <see cref="Lag"/> hides it.</summary>
    public bool lagBool;

    protected override void OnTriggerStart(Collider other)
    {
        if (other.GameObject.CompareTag("Player")) doorButton?.SetActive(true);
    }

    protected override void OnTriggerStop(Collider other)
    {
        if (other.GameObject.CompareTag("Player") && !lagBool) doorButton?.SetActive(false);
    }

    public void Lag() => doorButton?.SetActive(false);
}
