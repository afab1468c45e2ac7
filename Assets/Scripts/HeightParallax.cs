using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// Lifts a background layer with the camera by a share of the camera's height, so in a tall level the
/// far layers stay in view while the near ones sink away as the hero climbs. Only the height is touched:
/// the sideways loop of the layer stays with the camera's background rig.
/// </summary>
public class HeightParallax : Behaviour
{
    public GameObject? cam;
    /// <summary>0 stays with the world, 1 moves with the camera.</summary>
    public float follow;

    [NotCopied] private float _baseY;

    protected override void OnFirstFrame() => _baseY = Transform.Position.Y;

    protected override void OnLateFrame()
    {
        if (cam == null) return;
        var p = Transform.Position;
        Transform.Position = new Vector2(p.X, _baseY + cam.Transform.Position.Y * follow);
    }
}
