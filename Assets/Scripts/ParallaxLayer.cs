using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Game;

/// <summary>
/// A backdrop layer that follows the camera by a share of its motion on both axes (0 stays in the world,
/// 1 moves with the camera), for levels that climb as well as run. Its children are copies of one picture
/// side by side, <see cref="length"/> apart; the layer jumps by whole lengths to keep them around the view.
/// </summary>
public class ParallaxLayer : Behaviour
{
    public GameObject? cam;
    public float followX = 0.8f;
    public float followY = 0.8f;
    /// <summary>Width of one copy of the picture in world units.</summary>
    public float length = 32f;

    [NotCopied] private Vector2 _start;

    protected override void OnFirstFrame()
    {
        _start = Transform.Position;
        Follow();
    }

    protected override void OnLateFrame() => Follow();

    private void Follow()
    {
        if (cam == null || length <= 0f) return;
        var c = cam.Transform.Position;
        float x = _start.X + c.X * followX;
        float k = MathF.Round((c.X - x) / length);
        Transform.Position = new Vector2(x + k * length, _start.Y + c.Y * followY);
    }
}
