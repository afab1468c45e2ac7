using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>A trigger area in front of a snapping plant: the hero stepping in makes it snap.</summary>
public class PlantSnapZone : Behaviour
{
    public PlantEnemy? plant;

    protected override void OnTriggerStart(Collider other)
    {
        if (plant != null && other.CompareTag("Player")) plant.JumpedOn();
    }
}
