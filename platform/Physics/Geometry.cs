using System.Numerics;

namespace Lanternvale.Platform.Physics;

/// <summary>An axis-aligned rectangle in world units.</summary>
public readonly struct Aabb
{
    public readonly Vector2 Min;
    public readonly Vector2 Max;

    public Aabb(Vector2 min, Vector2 max) { Min = min; Max = max; }

    /// <summary>The rectangle of a centre and half its size.</summary>
    public static Aabb FromCenter(Vector2 center, Vector2 halfSize) => new(center - halfSize, center + halfSize);

    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;

    /// <summary>True when the two touch or overlap.</summary>
    public bool Overlaps(in Aabb o) => Min.X <= o.Max.X && o.Min.X <= Max.X && Min.Y <= o.Max.Y && o.Min.Y <= Max.Y;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    public Aabb Inflate(float d) => new(Min - new Vector2(d), Max + new Vector2(d));
    public Aabb Offset(Vector2 d) => new(Min + d, Max + d);
    public Aabb Union(in Aabb o) => new(Vector2.Min(Min, o.Min), Vector2.Max(Max, o.Max));

    public override string ToString() => $"[{Min.X:0.###},{Min.Y:0.###} .. {Max.X:0.###},{Max.Y:0.###}]";
}

/// <summary>The kinds of shape colliders are made of.</summary>
public enum ShapeKind { Box, Circle }

/// <summary>
/// One world-space shape of a collider (a box collider has one, a tile collider one per merged
/// rectangle). The physics world keeps these; colliders refresh them from their transform.
/// </summary>
internal sealed class ShapeProxy
{
    public readonly Collider Collider;
    public ShapeKind Kind;
    // Shape in the collider object's local space, before scale.
    public Vector2 LocalCenter;
    public Vector2 LocalHalf;
    public float LocalRadius;
    // Shape in world space.
    public Vector2 Center;
    public Vector2 Half;
    public float Radius;
    public Aabb Bounds;
    // World offset from the owning body's position, fixed for the length of one step.
    public Vector2 BodyOffset;
    // Bumped whenever the shape leaves (or moves within) the static hash: older entries are dead.
    public int Gen;
    public int HashCells;
    public bool InStaticHash;
    // Dedupes a shape found in several cells of one query.
    public int Stamp;

    public ShapeProxy(Collider collider) { Collider = collider; }

    public Vector2 Extent => Kind == ShapeKind.Box ? Half : new Vector2(Radius);

    public void SetWorld(Vector2 center)
    {
        Center = center;
        Bounds = Aabb.FromCenter(center, Extent);
    }
}

/// <summary>Distances between shapes. Separations are negative when the shapes overlap.</summary>
internal static class Narrow
{
    /// <summary>Separation of shape a (at <paramref name="ca"/>) from shape b; the normal points from b to a.</summary>
    public static float Separation(ShapeProxy a, Vector2 ca, ShapeProxy b, Vector2 cb, out Vector2 normal)
    {
        if (a.Kind == ShapeKind.Box)
        {
            if (b.Kind == ShapeKind.Box) return BoxBox(ca, a.Half, cb, b.Half, out normal);
            float s = CircleBox(cb, b.Radius, ca, a.Half, out var n);
            normal = -n;
            return s;
        }
        if (b.Kind == ShapeKind.Box) return CircleBox(ca, a.Radius, cb, b.Half, out normal);
        return CircleCircle(ca, a.Radius, cb, b.Radius, out normal);
    }

    private static float Sign(float v) => v < 0f ? -1f : 1f;

    public static float BoxBox(Vector2 ca, Vector2 ha, Vector2 cb, Vector2 hb, out Vector2 normal)
    {
        var d = ca - cb;
        float gx = MathF.Abs(d.X) - (ha.X + hb.X);
        float gy = MathF.Abs(d.Y) - (ha.Y + hb.Y);
        if (gx < 0f && gy < 0f)
        {
            // Overlapping: out along the smaller penetration.
            if (gx > gy) { normal = new Vector2(Sign(d.X), 0f); return gx; }
            normal = new Vector2(0f, Sign(d.Y));
            return gy;
        }
        if (gx > 0f && gy > 0f)
        {
            float len = MathF.Sqrt(gx * gx + gy * gy);
            normal = new Vector2(Sign(d.X) * gx / len, Sign(d.Y) * gy / len);
            return len;
        }
        if (gx >= gy) { normal = new Vector2(Sign(d.X), 0f); return gx; }
        normal = new Vector2(0f, Sign(d.Y));
        return gy;
    }

    /// <summary>Circle against box; the normal points from the box to the circle.</summary>
    public static float CircleBox(Vector2 cc, float r, Vector2 cb, Vector2 hb, out Vector2 normal)
    {
        var d = cc - cb;
        float ax = MathF.Abs(d.X), ay = MathF.Abs(d.Y);
        if (ax < hb.X && ay < hb.Y)
        {
            float px = hb.X - ax, py = hb.Y - ay;
            if (px < py) { normal = new Vector2(Sign(d.X), 0f); return -(px + r); }
            normal = new Vector2(0f, Sign(d.Y));
            return -(py + r);
        }
        var closest = new Vector2(Math.Clamp(d.X, -hb.X, hb.X), Math.Clamp(d.Y, -hb.Y, hb.Y));
        var delta = d - closest;
        float dist = delta.Length();
        if (dist < 1e-9f)
        {
            normal = ax - hb.X > ay - hb.Y ? new Vector2(Sign(d.X), 0f) : new Vector2(0f, Sign(d.Y));
            return -r;
        }
        normal = delta / dist;
        return dist - r;
    }

    public static float CircleCircle(Vector2 ca, float ra, Vector2 cb, float rb, out Vector2 normal)
    {
        var d = ca - cb;
        float dist = d.Length();
        normal = dist > 1e-9f ? d / dist : new Vector2(0f, 1f);
        return dist - ra - rb;
    }

    /// <summary>Ray against a box: distance along the unit direction, or -1. A start inside hits at 0.</summary>
    public static float RayBox(Vector2 origin, Vector2 dir, float maxDistance, Vector2 c, Vector2 h, out Vector2 normal)
    {
        normal = -dir;
        var min = c - h;
        var max = c + h;
        if (origin.X >= min.X && origin.X <= max.X && origin.Y >= min.Y && origin.Y <= max.Y) return 0f;
        float tmin = 0f, tmax = maxDistance;
        var n = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = axis == 0 ? origin.X : origin.Y;
            float dd = axis == 0 ? dir.X : dir.Y;
            float lo = axis == 0 ? min.X : min.Y;
            float hi = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(dd) < 1e-12f)
            {
                if (o < lo || o > hi) return -1f;
                continue;
            }
            float inv = 1f / dd;
            float t1 = (lo - o) * inv, t2 = (hi - o) * inv;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tmin)
            {
                tmin = t1;
                n = axis == 0 ? new Vector2(sign, 0f) : new Vector2(0f, sign);
            }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return -1f;
        }
        normal = n;
        return tmin;
    }

    /// <summary>Ray against a circle: distance along the unit direction, or -1. A start inside hits at 0.</summary>
    public static float RayCircle(Vector2 origin, Vector2 dir, float maxDistance, Vector2 c, float r, out Vector2 normal)
    {
        normal = -dir;
        var m = origin - c;
        float cq = Vector2.Dot(m, m) - r * r;
        if (cq <= 0f) return 0f;
        float b = Vector2.Dot(m, dir);
        if (b > 0f) return -1f;
        float disc = b * b - cq;
        if (disc < 0f) return -1f;
        float t = -b - MathF.Sqrt(disc);
        if (t > maxDistance) return -1f;
        var p = origin + dir * t;
        normal = Vector2.Normalize(p - c);
        return t;
    }
}
