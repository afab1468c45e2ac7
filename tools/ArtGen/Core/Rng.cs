namespace Lanternvale.ArtGen.Core;

/// <summary>Small seeded generator (xorshift) so every run draws the same noise.</summary>
public sealed class Rng(uint seed)
{
    private uint _s = seed == 0 ? 0x9E3779B9u : seed;

    public uint Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return _s;
    }

    public int Range(int minInclusive, int maxExclusive) =>
        minInclusive + (int)(Next() % (uint)Math.Max(1, maxExclusive - minInclusive));

    public float Float() => (Next() & 0xFFFFFF) / (float)0x1000000;

    public bool Chance(float p) => Float() < p;

    /// <summary>Hash of a coordinate, for noise that does not depend on draw order.</summary>
    public static uint Hash(int x, int y, uint seed)
    {
        uint h = seed ^ (uint)x * 374761393u ^ (uint)y * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return h ^ (h >> 16);
    }

    public static float Hash01(int x, int y, uint seed) => (Hash(x, y, seed) & 0xFFFF) / 65536f;
}
