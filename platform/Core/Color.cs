/*
 * Colours are plain float values that are compared, multiplied and blended component by component.
 * Text enters through TryParseHex, which checks all digits before Hex converts them, and
 * FromHexDigits wraps it for strings without the leading mark. HSVToRGB and RGBToHSV convert
 * between the two models by splitting the hue circle into six equal sectors.
 */
using System.Globalization;

namespace Lanternvale.Platform.Core;

/// <summary>A colour with components 0..1 (alpha included).</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>
    /// Nothing clamps these on construction, so arithmetic can carry them outside 0..1.
    /// </summary>
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA". Returns false (and transparent black) for anything else.
    /// </summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // Set before any check, so every failing return leaves transparent black.
        color = Clear;
        if (text == null || text.Length < 2 || text[0] != '#') return false;
        // Checking each character first means int.Parse in Hex cannot throw on bad digits.
        for (int i = 1; i < text.Length; i++) if (!Uri.IsHexDigit(text[i])) return false;
        int n = text.Length - 1;
        if (n == 3 || n == 4)
        {
            // Multiplying by 17 repeats the digit: 8 becomes 136, the same as 88 in hex, and F
            // becomes 255, so short and long forms agree.
            color = new Color(Hex(text, 1, 1) * 17 / 255f, Hex(text, 2, 1) * 17 / 255f, Hex(text, 3, 1) * 17 / 255f, n == 4 ? Hex(text, 4, 1) * 17 / 255f : 1f);
            return true;
        }
        if (n == 6 || n == 8)
        {
            // Offsets count the leading mark, so "#FF8000" reads 255, 128 and 0, giving about (1,
            // 0.502, 0) with alpha 1.
            color = new Color(Hex(text, 1, 2) / 255f, Hex(text, 3, 2) / 255f, Hex(text, 5, 2) / 255f, n == 8 ? Hex(text, 7, 2) / 255f : 1f);
            return true;
        }
        return false;
    }

    private static int Hex(string text, int start, int length) =>
        int.Parse(text.AsSpan(start, length), NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    /// <summary>Colour from a hex string without the "#", as the game's data stores them; transparent black if it does not parse.</summary>
    public static Color FromHexDigits(string? digits) => TryParseHex("#" + digits, out var c) ? c : Clear;

    /// <summary>Hue, saturation and value (each 0..1) to a colour.</summary>
    public static Color HSVToRGB(float h, float s, float v, float a = 1f)
    {
        // Wraps the hue round the circle: 1.25 and -0.75 both become 0.25.
        h = h - MathF.Floor(h);
        s = Math.Clamp(s, 0f, 1f);
        v = Math.Clamp(v, 0f, 1f);
        if (s <= 0f) return new Color(v, v, v, a);
        float hh = h * 6f;
        // A tiny negative hue can round to exactly 1 when wrapped, making hh 6; the remainder
        // brings it back to sector 0.
        int i = (int)MathF.Floor(hh) % 6;
        float f = hh - MathF.Floor(hh);
        // Here p is the lowest component, q falls across a sector and t rises. Hue 0.5 at full s
        // and v gives sector 3 with f 0, so p is 0, q is 1 and the result is cyan (0, 1, 1).
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a),
        };
    }

    /// <summary>A colour to hue, saturation and value (each 0..1).</summary>
    public static void RGBToHSV(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b));
        float min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float d = max - min;
        v = max;
        // Black would divide by zero, so its saturation is 0.
        s = max <= 0f ? 0f : d / max;
        // Greys have no hue; returning 0 also avoids dividing by a zero d.
        if (d <= 0f) { h = 0f; return; }
        // Adding 6 keeps hues between magenta and red positive: (1, 0, 0.5) gives -0.5 + 6 = 5.5,
        // then 5.5 / 6, about 0.917.
        if (max == c.r) h = (c.g - c.b) / d + (c.g < c.b ? 6f : 0f);
        else if (max == c.g) h = (c.b - c.r) / d + 2f;
        else h = (c.r - c.g) / d + 4f;
        h /= 6f;
    }

    public static Color Lerp(Color x, Color y, float t)
    {
        // Clamping keeps the result between x and y, without extrapolating.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled too, so White * 0.5f is also half transparent.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    /// <summary>
    /// Exact float comparison: colours that differ only by rounding are unequal.
    /// </summary>
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override string ToString() => FormattableString.Invariant($"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
