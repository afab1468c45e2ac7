using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>The wizard's entry zone: the hero walking in switches the wizard on.</summary>
public class WizIn : Behaviour
{
    public GameObject? wizard;

    protected override void OnTriggerStart(Collider other)
    {
        if (other.CompareTag("Player")) wizard?.SetActive(true);
    }
}
