using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Game;

/// <summary>The hero's first wall sensor: on while it overlaps a wall. It keeps no count: with two ground colliders overlapping, the first to let go decides.</summary>
public class WallSlide : Behaviour
{
    public Playermovement? player;
    /// <summary>Kept for the scene data; the sensor tests the "ground" tag.</summary>
    public LayerMask ground;

    protected override void OnTriggerStart(Collider other)
    {
        if (other.CompareTag("ground")) player!.wallSlide = true;
    }

    protected override void OnTriggerStop(Collider other)
    {
        if (other.CompareTag("ground")) player!.wallSlide = false;
    }
}
