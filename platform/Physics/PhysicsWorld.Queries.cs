using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Physics;

/// <summary>What a raycast hit.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector2 point, Vector2 normal, float distance)
    {
        Collider = collider; Point = point; Normal = normal; Distance = distance;
    }

    public Collider Collider { get; }
    public Vector2 Point { get; }
    /// <summary>The surface normal at the hit (against the ray when the ray starts inside).</summary>
    public Vector2 Normal { get; }
    public float Distance { get; }
}

/// <summary>One shape of a collider, for the debug view.</summary>
public readonly struct DebugShape
{
    public DebugShape(Collider collider, ShapeKind kind, Vector2 center, Vector2 halfSize, float radius, bool simulated)
    {
        Collider = collider; Kind = kind; Center = center; HalfSize = halfSize; Radius = radius; Simulated = simulated;
    }

    public Collider Collider { get; }
    public ShapeKind Kind { get; }
    public Vector2 Center { get; }
    /// <summary>Half the box's size (boxes).</summary>
    public Vector2 HalfSize { get; }
    /// <summary>The circle's radius (circles).</summary>
    public float Radius { get; }
    public bool IsTrigger => Collider.isTrigger;
    /// <summary>False for colliders of a body whose simulation is off (drawn dimmed).</summary>
    public bool Simulated { get; }
}

public sealed partial class PhysicsWorld
{
    private readonly List<ShapeProxy> _queryCands = new(256);

    // Queries see the world as of the last step, plus colliders switched on or off since.
    private void EnsureQueryable()
    {
        if (_syncDirty)
        {
            Sync();
            _movingHashFresh = false;
        }
        if (!_movingHashFresh) BuildMovingHash();
    }

    private void BuildMovingHash()
    {
        _movingHash.Clear();
        foreach (var c in _moving)
            foreach (var s in c.Shapes) _movingHash.Insert(s);
        _movingHashFresh = true;
    }

    private bool Queryable(Collider c, int mask)
    {
        if (!c.Registered || c.Mode == ColliderMode.Off) return false;
        if (!QueriesHitTriggers && c.isTrigger) return false;
        int layer = c.Layer;
        if ((uint)layer >= 32 || (mask & (1 << layer)) == 0) return false;
        var b = c.Body;
        return b == null || !b.Registered || b.simulated;
    }

    private void Gather(in Aabb box)
    {
        EnsureQueryable();
        _queryCands.Clear();
        int stamp = ++_stamp;
        _static.Query(box, stamp, _queryCands);
        _movingHash.Query(box, stamp, _queryCands);
    }

    private static void SortByOrder(List<Collider> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Order > x.Order) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    /// <summary>
    /// Replaces <paramref name="results"/> with every collider on the mask's layers that overlaps the
    /// circle (triggers included unless <see cref="QueriesHitTriggers"/> is off), in the order the
    /// colliders joined the scene (scene order for those loaded from a file). Returns the count.
    /// </summary>
    public int OverlapCircleAll(Vector2 center, float radius, LayerMask mask, List<Collider> results)
    {
        results.Clear();
        if (!Finite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        Gather(Aabb.FromCenter(center, new Vector2(radius)));
        int stamp = ++_stamp;
        foreach (var s in _queryCands)
        {
            var c = s.Collider;
            if (c.QueryStamp == stamp || !Queryable(c, mask.value)) continue;
            float sep = s.Kind == ShapeKind.Box
                ? Narrow.CircleBox(center, radius, s.Center, s.Half, out _)
                : Narrow.CircleCircle(center, radius, s.Center, s.Radius, out _);
            if (sep >= 0f) continue;
            c.QueryStamp = stamp;
            results.Add(c);
        }
        SortByOrder(results);
        return results.Count;
    }

    /// <summary>The first collider (in the order of <see cref="OverlapCircleAll"/>) overlapping the circle, or null.</summary>
    public Collider? OverlapCircle(Vector2 center, float radius, LayerMask mask)
    {
        if (!Finite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return null;
        Gather(Aabb.FromCenter(center, new Vector2(radius)));
        Collider? best = null;
        foreach (var s in _queryCands)
        {
            var c = s.Collider;
            if (best != null && c.Order >= best.Order) continue;
            if (!Queryable(c, mask.value)) continue;
            float sep = s.Kind == ShapeKind.Box
                ? Narrow.CircleBox(center, radius, s.Center, s.Half, out _)
                : Narrow.CircleCircle(center, radius, s.Center, s.Radius, out _);
            if (sep < 0f) best = c;
        }
        return best;
    }

    /// <summary>Replaces <paramref name="results"/> with every collider overlapping the axis-aligned box, in scene order.</summary>
    public int OverlapBoxAll(Vector2 center, Vector2 size, LayerMask mask, List<Collider> results)
    {
        results.Clear();
        if (!Finite(center) || !Finite(size)) return 0;
        var half = Vector2.Abs(size) * 0.5f;
        Gather(Aabb.FromCenter(center, half));
        int stamp = ++_stamp;
        foreach (var s in _queryCands)
        {
            var c = s.Collider;
            if (c.QueryStamp == stamp || !Queryable(c, mask.value)) continue;
            float sep = s.Kind == ShapeKind.Box
                ? Narrow.BoxBox(center, half, s.Center, s.Half, out _)
                : Narrow.CircleBox(s.Center, s.Radius, center, half, out _);
            if (sep >= 0f) continue;
            c.QueryStamp = stamp;
            results.Add(c);
        }
        SortByOrder(results);
        return results.Count;
    }

    /// <summary>The first collider (in scene order) containing the point, or null.</summary>
    public Collider? OverlapPoint(Vector2 point, LayerMask mask)
    {
        if (!Finite(point)) return null;
        Gather(new Aabb(point, point));
        Collider? best = null;
        foreach (var s in _queryCands)
        {
            var c = s.Collider;
            if (best != null && c.Order >= best.Order) continue;
            if (!Queryable(c, mask.value)) continue;
            bool inside = s.Kind == ShapeKind.Box
                ? MathF.Abs(point.X - s.Center.X) <= s.Half.X && MathF.Abs(point.Y - s.Center.Y) <= s.Half.Y
                : Vector2.DistanceSquared(point, s.Center) <= s.Radius * s.Radius;
            if (inside) best = c;
        }
        return best;
    }

    /// <summary>
    /// The nearest collider on the mask's layers along a ray of at most <paramref name="distance"/> units
    /// (ties go to the one first in scene order). A ray starting inside a collider hits it at distance 0.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask mask, out RaycastHit hit)
    {
        hit = default;
        if (!Finite(origin) || !Finite(direction) || direction.LengthSquared() < 1e-12f || !(distance >= 0f)) return false;
        var dir = Vector2.Normalize(direction);
        distance = MathF.Min(distance, 1e5f);
        var end = origin + dir * distance;
        Gather(new Aabb(Vector2.Min(origin, end), Vector2.Max(origin, end)));
        Collider? best = null;
        float bestT = float.MaxValue;
        var bestN = Vector2.Zero;
        foreach (var s in _queryCands)
        {
            var c = s.Collider;
            if (!Queryable(c, mask.value)) continue;
            float t = s.Kind == ShapeKind.Box
                ? Narrow.RayBox(origin, dir, distance, s.Center, s.Half, out var n)
                : Narrow.RayCircle(origin, dir, distance, s.Center, s.Radius, out n);
            if (t < 0f) continue;
            if (t < bestT || (t == bestT && best != null && c.Order < best.Order))
            {
                best = c;
                bestT = t;
                bestN = n;
            }
        }
        if (best == null) return false;
        hit = new RaycastHit(best, origin + dir * bestT, bestN, bestT);
        return true;
    }

    /// <summary>Replaces <paramref name="results"/> with the shapes of every switched-on collider, for the debug view.</summary>
    public int GetDebugShapes(List<DebugShape> results)
    {
        results.Clear();
        EnsureQueryable();
        foreach (var c in _colliders)
        {
            if (!c.Registered) continue;
            bool simulated = c.Mode != ColliderMode.Off;
            foreach (var s in c.Shapes)
                results.Add(new DebugShape(c, s.Kind, s.Center, s.Half, s.Radius, simulated));
        }
        return results.Count;
    }
}
