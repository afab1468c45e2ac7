/*
 * Wraps an int as a set of 32 layer bits and converts implicitly both ways, so masks mix with
 * plain integers.
 */
namespace Lanternvale.Platform.Core;

/// <summary>A set of layers as bits (bit i = layer i).</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;
    public LayerMask(int value) { this.value = value; }
    /// <summary>
    /// Without the range test, layer 32 would test bit 0, since C# shifts use the count modulo 32.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;
    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);
    public bool Equals(LayerMask o) => value == o.value;
    public override bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override int GetHashCode() => value;
}
