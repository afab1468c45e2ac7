using System.Numerics;

namespace Lanternvale.Platform.Physics;

/// <summary>An axis-aligned box: <see cref="size"/> in local units, scaled by the object's scale.</summary>
public sealed class BoxCollider : Collider
{
    // Made with the collider, so switching it on mid-level allocates nothing.
    [Core.NotCopied] private readonly ShapeProxy _shape;

    public BoxCollider() { _shape = new ShapeProxy(this) { Kind = ShapeKind.Box }; }

    /// <summary>Width and height in local units.</summary>
    public Vector2 size = Vector2.One;

    internal override bool RefreshWorld()
    {
        if (Shapes.Count == 0) Shapes.Add(_shape);
        var s = Shapes[0];
        var t = Transform;
        var scale = t.LossyScale;
        var center = t.TransformPoint(offset);
        var half = Vector2.Abs(size * scale) * 0.5f;
        bool changed = s.Center != center || s.Half != half;
        s.LocalCenter = offset;
        s.LocalHalf = size * 0.5f;
        s.Half = half;
        s.SetWorld(center);
        return changed;
    }
}
