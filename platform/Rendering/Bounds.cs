/*
 * Stores a rectangle as two corners and computes centre, size, overlap, containment and union from
 * them; it is immutable, so combining boxes returns a new one.
 */
using System.Numerics;

namespace Lanternvale.Platform.Rendering;

/// <summary>An axis-aligned box in world units (y up).</summary>
public readonly struct Bounds : IEquatable<Bounds>
{
    /// <summary>
    /// Corners are kept as given, neither sorted nor checked; Intersects and Contains rely on min
    /// being at most max on both axes.
    /// </summary>
    public Bounds(Vector2 min, Vector2 max) { Min = min; Max = max; }

    /// <summary>
    /// Centre (0, 0) and size (40, 18) give (-20, -9) to (20, 9).
    /// </summary>
    public static Bounds FromCenter(Vector2 center, Vector2 size) => new(center - size * 0.5f, center + size * 0.5f);

    public Vector2 Min { get; }
    public Vector2 Max { get; }
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;
    /// <summary>Half the size.</summary>
    public Vector2 Extents => (Max - Min) * 0.5f;

    /// <summary>True when the boxes overlap or touch.</summary>
    public bool Intersects(Bounds o) => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y;

    /// <summary>
    /// Edges count as inside, so a point on a border shared by two boxes is in both.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>The smallest box holding both.</summary>
    public Bounds Encapsulate(Bounds o) => new(Vector2.Min(Min, o.Min), Vector2.Max(Max, o.Max));

    /// <summary>
    /// Exact float comparison, with no tolerance.
    /// </summary>
    public bool Equals(Bounds o) => Min == o.Min && Max == o.Max;
    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(Min, Max);
    public override string ToString() => FormattableString.Invariant($"Bounds(min {Min.X:0.###}, {Min.Y:0.###}; max {Max.X:0.###}, {Max.Y:0.###})");
}
