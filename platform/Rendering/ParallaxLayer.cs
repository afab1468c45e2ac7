using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Rendering;

/// <summary>
/// A map's image layer as Tiled draws it: moved by (1 - <see cref="factor"/>) of the camera's distance from
/// <see cref="origin"/> (Tiled's parallax factor and origin: 1 moves with the map, 0 stays with the view),
/// and with <see cref="repeat"/> its row of copies shifted by whole widths so it always covers the view.
/// </summary>
public sealed class ParallaxLayer : Behaviour
{
    /// <summary>Tiled's parallax factor per axis.</summary>
    public Vector2 factor = Vector2.One;
    /// <summary>The camera position at which the layer stands where the map puts it.</summary>
    public Vector2 origin;
    /// <summary>Repeat sideways: the children are copies side by side, <see cref="width"/> apart.</summary>
    public bool repeat;
    public float width;

    [NotCopied] private Vector2 _home;
    [NotCopied] private float _firstLeft;

    protected override void OnFirstFrame()
    {
        _home = Transform.Position;
        // The left edge of the first copy, relative to the layer.
        _firstLeft = float.MaxValue;
        foreach (var child in Transform.ChildList) _firstLeft = MathF.Min(_firstLeft, child.Position.X - _home.X - width * 0.5f);
        if (_firstLeft == float.MaxValue) _firstLeft = 0f;
    }

    protected override void OnLateFrame()
    {
        var camera = Engine?.Render.MainCamera;
        if (camera == null) return;
        var c = camera.Transform.Position;
        var p = _home + (Vector2.One - factor) * (c - origin);
        if (repeat && width > 0f)
        {
            // Whole widths only, so the picture does not change, just which copy stands where.
            float viewLeft = c.X - camera.ViewSize.X * 0.5f;
            float k = MathF.Floor((viewLeft - (p.X + _firstLeft)) / width);
            if (float.IsFinite(k)) p.X += k * width;
        }
        Transform.Position = p;
    }
}
