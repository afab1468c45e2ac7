/*
 * Builds shapes as a grid of booleans that Canvas later fills or shades. Pixel (x, y) covers one
 * unit square with its centre at +0.5, and the curved and polygon shapes test that centre. Drawing
 * methods add bits to what is already set, Subtract clears them, and both kinds change this mask
 * and return it so calls can be chained. Shapes may hang over the edges because the indexer drops
 * writes outside the grid.
 */
namespace Lanternvale.ArtGen.Core;

/// <summary>A 1-bit shape the drawing primitives fill; parts of figures are masks first, then shaded.</summary>
public sealed class Mask(int width, int height)
{
    public readonly int Width = width, Height = height;
    private readonly bool[] _bits = new bool[width * height];

    public bool this[int x, int y]
    {
        // Outside the grid reads as false, so Canvas.Shade can test neighbours at the border and
        // treats the edge as the end of the shape.
        get => x >= 0 && y >= 0 && x < Width && y < Height && _bits[y * Width + x];
        set { if (x >= 0 && y >= 0 && x < Width && y < Height) _bits[y * Width + x] = value; }
    }

    public bool Any()
    {
        foreach (bool b in _bits) if (b) return true;
        return false;
    }

    public Mask Rect(int x, int y, int w, int h)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++) this[i, j] = true;
        return this;
    }

    /// <summary>A disc; radius 0.5 is one pixel, 1.2 a plus sign, 1.5 a 3x3 square.</summary>
    public Mask Disc(float cx, float cy, float r)
    {
        int x0 = (int)MathF.Floor(cx - r - 1), x1 = (int)MathF.Ceiling(cx + r + 1);
        int y0 = (int)MathF.Floor(cy - r - 1), y1 = (int)MathF.Ceiling(cy + r + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                // Distance is measured from the pixel centre, so placement matters: radius 0.5 at
                // (2.5, 2.5) sets one pixel, but at (2, 2) none, the nearest centre being 0.71
                // away.
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                if (dx * dx + dy * dy <= r * r) this[x, y] = true;
            }
        return this;
    }

    public Mask Ellipse(float cx, float cy, float rx, float ry)
    {
        int x0 = (int)MathF.Floor(cx - rx - 1), x1 = (int)MathF.Ceiling(cx + rx + 1);
        int y0 = (int)MathF.Floor(cy - ry - 1), y1 = (int)MathF.Ceiling(cy + ry + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                // A zero radius divides to infinity or NaN, which fails the test below, so nothing
                // is set.
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                if (dx * dx + dy * dy <= 1f) this[x, y] = true;
            }
        return this;
    }

    /// <summary>A thick line made of discs; ends are rounded.</summary>
    public Mask Line(float x0, float y0, float x1, float y1, float r)
    {
        float len = MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        // Two samples per pixel along the longer axis leave no gaps. The minimum of 1 keeps a
        // zero-length line from dividing 0 by 0.
        int steps = Math.Max(1, (int)MathF.Ceiling(len * 2));
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            float x = x0 + (x1 - x0) * t, y = y0 + (y1 - y0) * t;
            // A disc this small can miss every pixel centre, so the pixel under the sample is set
            // directly.
            if (r <= 0.5f) this[(int)MathF.Floor(x), (int)MathF.Floor(y)] = true;
            else Disc(x, y, r);
        }
        return this;
    }

    /// <summary>A line that tapers from radius r0 to r1.</summary>
    public Mask Taper(float x0, float y0, float x1, float y1, float r0, float r1)
    {
        float len = MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        int steps = Math.Max(1, (int)MathF.Ceiling(len * 2));
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            // The thin branch can take over partway: from radius 2 to 0, the last quarter is drawn
            // as single pixels.
            float r = r0 + (r1 - r0) * t;
            float x = x0 + (x1 - x0) * t, y = y0 + (y1 - y0) * t;
            if (r <= 0.5f) this[(int)MathF.Floor(x), (int)MathF.Floor(y)] = true;
            else Disc(x, y, r);
        }
        return this;
    }

    /// <summary>Filled polygon, even-odd rule, sampled at pixel centres.</summary>
    public Mask Polygon(params (float X, float Y)[] pts)
    {
        float minY = pts.Min(p => p.Y), maxY = pts.Max(p => p.Y);
        for (int y = (int)MathF.Floor(minY); y <= (int)MathF.Ceiling(maxY); y++)
        {
            float sy = y + 0.5f;
            var xs = new List<float>();
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                // Each edge includes its lower Y but not its upper, so a vertex on the sample row
                // where the outline passes through counts once. Horizontal edges never match,
                // which keeps the division below from hitting zero.
                if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                    xs.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            }
            xs.Sort();
            // Sorted crossings pair up as entry and exit. Crossings at 2.0 and 5.0 fill pixels 2
            // to 4, whose centres lie between them.
            for (int k = 0; k + 1 < xs.Count; k += 2)
                for (int x = (int)MathF.Ceiling(xs[k] - 0.5f); x <= (int)MathF.Floor(xs[k + 1] - 0.5f); x++)
                    this[x, y] = true;
        }
        return this;
    }

    /// <summary>
    /// Changes this mask, so Clone first to keep the old shape. The other mask may differ in size,
    /// as its missing pixels read as false.
    /// </summary>
    public Mask Union(Mask other)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (other[x, y]) this[x, y] = true;
        return this;
    }

    public Mask Subtract(Mask other)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (other[x, y]) this[x, y] = false;
        return this;
    }

    public Mask Clone()
    {
        var m = new Mask(Width, Height);
        Array.Copy(_bits, m._bits, _bits.Length);
        return m;
    }
}
