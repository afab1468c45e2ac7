using System.Numerics;

namespace Lanternvale.Platform.Physics;

/// <summary>A circle of <see cref="radius"/> local units, scaled by the larger of the object's scales.</summary>
public sealed class CircleCollider : Collider
{
    // Made with the collider, so switching it on mid-level allocates nothing.
    [Core.NotCopied] private readonly ShapeProxy _shape;

    public CircleCollider() { _shape = new ShapeProxy(this) { Kind = ShapeKind.Circle }; }

    /// <summary>Radius in local units.</summary>
    public float radius = 0.5f;

    internal override bool RefreshWorld()
    {
        if (Shapes.Count == 0) Shapes.Add(_shape);
        var s = Shapes[0];
        var t = Transform;
        var scale = t.LossyScale;
        var center = t.TransformPoint(offset);
        float r = MathF.Abs(radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        bool changed = s.Center != center || s.Radius != r;
        s.LocalCenter = offset;
        s.LocalRadius = radius;
        s.Radius = r;
        s.SetWorld(center);
        return changed;
    }
}
