/*
 * Holds a colour with straight, not premultiplied, alpha, parsed from hex for the palette and
 * blended through Under when a canvas draws over itself.
 */
namespace Lanternvale.ArtGen.Core;

/// <summary>One 8-bit RGBA pixel.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A)
{
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public bool IsClear => A == 0;

    public static Rgba Hex(string hex)
    {
        uint v = Convert.ToUInt32(hex.TrimStart('#'), 16);
        return new Rgba((byte)(v >> 16), (byte)(v >> 8), (byte)v, 255);
    }

    public Rgba WithAlpha(byte a) => new(R, G, B, a);

    /// <summary>Source-over blend of <paramref name="top"/> onto this colour.</summary>
    public Rgba Under(Rgba top)
    {
        if (top.A == 255 || A == 0) return top;
        if (top.A == 0) return this;
        float ta = top.A / 255f, ba = A / 255f;
        float oa = ta + ba * (1 - ta);
        // Dividing by the combined alpha undoes the weighting; the early returns keep it above
        // zero. White at alpha 128 over opaque black gives 128 per channel, alpha 255.
        byte Mix(byte t, byte b) => (byte)Math.Round((t * ta + b * ba * (1 - ta)) / oa);
        return new Rgba(Mix(top.R, R), Mix(top.G, G), Mix(top.B, B), (byte)Math.Round(oa * 255));
    }

    public string ToHex() => $"#{R:x2}{G:x2}{B:x2}{A:x2}";
}
