using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>The hero's foot sensor: the floor under the feet ends a wall slide. It keeps no count: with two ground colliders overlapping, the first to let go decides.</summary>
public class WallSlideUnCheck : Behaviour
{
    public Playermovement? player;
    /// <summary>Kept for the scene data; the sensor tests the "ground" tag.</summary>
    public LayerMask ground;

    protected override void OnTriggerStart(Collider other)
    {
        if (other.CompareTag("ground")) player!.wallSlideButton = false;
    }

    protected override void OnTriggerStop(Collider other)
    {
        if (other.CompareTag("ground")) player!.wallSlideButton = true;
    }
}
