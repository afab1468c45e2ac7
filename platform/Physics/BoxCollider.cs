using System.Numerics;

namespace Lanternvale.Platform.Physics;

/// <summary>An axis-aligned box: <see cref="size"/> in local units, scaled by the object's scale.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Width and height in local units.</summary>
    public Vector2 size = Vector2.One;

    internal override bool RefreshWorld()
    {
        if (Shapes.Count == 0) Shapes.Add(new ShapeProxy(this) { Kind = ShapeKind.Box });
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
