namespace Lanternvale.ArtGen.Core;

/// <summary>An RGBA image with the pixel operations the art is drawn with.</summary>
public sealed class Canvas
{
    public readonly int Width, Height;
    public readonly Rgba[] Pixels;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new Rgba[width * height];
    }

    public bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    public Rgba this[int x, int y]
    {
        get => Inside(x, y) ? Pixels[y * Width + x] : Rgba.Clear;
        set { if (Inside(x, y)) Pixels[y * Width + x] = value; }
    }

    public void Blend(int x, int y, Rgba c)
    {
        if (Inside(x, y)) Pixels[y * Width + x] = Pixels[y * Width + x].Under(c);
    }

    public void Fill(Rgba c) => Array.Fill(Pixels, c);

    public void FillRect(int x, int y, int w, int h, Rgba c)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++) this[i, j] = c;
    }

    public void RectOutline(int x, int y, int w, int h, Rgba c)
    {
        for (int i = x; i < x + w; i++) { this[i, y] = c; this[i, y + h - 1] = c; }
        for (int j = y; j < y + h; j++) { this[x, j] = c; this[x + w - 1, j] = c; }
    }

    public void HLine(int x0, int x1, int y, Rgba c) { for (int x = x0; x <= x1; x++) this[x, y] = c; }
    public void VLine(int x, int y0, int y1, Rgba c) { for (int y = y0; y <= y1; y++) this[x, y] = c; }

    /// <summary>Pixel-exact Bresenham line.</summary>
    public void Line(int x0, int y0, int x1, int y1, Rgba c)
    {
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1;
        int dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1;
        int err = dx + dy;
        while (true)
        {
            this[x0, y0] = c;
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    public void FillMask(Mask m, Rgba c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (m[x, y]) this[x, y] = c;
    }

    /// <summary>
    /// Paints a shape lit from the upper left: highlight on the upper-left rim, shadow on the
    /// lower-right rim, base inside. Where the shape borders paint already on the canvas a line
    /// of <paramref name="seam"/> separates the two, so overlapping parts stay readable.
    /// </summary>
    public void Shade(Mask m, Ramp r, Rgba? seam = null, bool rim = true)
    {
        if (seam is { } s)
        {
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    if (m[x, y] || this[x, y].IsClear) continue;
                    if (m[x - 1, y] || m[x + 1, y] || m[x, y - 1] || m[x, y + 1]) this[x, y] = s;
                }
        }
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (!m[x, y]) continue;
                bool l = m[x - 1, y], rr = m[x + 1, y], u = m[x, y - 1], d = m[x, y + 1];
                Rgba c = r.Base;
                if (rim)
                {
                    bool lowRight = (!rr || !d) && l && u;
                    bool upLeft = (!l || !u) && rr && d;
                    if (lowRight) c = r.Shadow;
                    else if (upLeft) c = r.Light;
                    // Deep tone where both lower and right edges meet: a small occlusion corner.
                    if (!rr && !d && l && u) c = r.Deep;
                }
                this[x, y] = c;
            }
    }

    /// <summary>A 1-pixel outline around everything opaque (4-neighbour, so corners stay soft).</summary>
    public void Outline(Rgba c, bool diagonal = false)
    {
        var add = new List<int>();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (!this[x, y].IsClear) continue;
                bool n = Solid(x - 1, y) || Solid(x + 1, y) || Solid(x, y - 1) || Solid(x, y + 1);
                if (!n && diagonal)
                    n = Solid(x - 1, y - 1) || Solid(x + 1, y - 1) || Solid(x - 1, y + 1) || Solid(x + 1, y + 1);
                if (n) add.Add(y * Width + x);
            }
        foreach (int i in add) Pixels[i] = c;
    }

    private bool Solid(int x, int y) => this[x, y].A >= 128;

    /// <summary>Copies another canvas on top (alpha blended), optionally mirrored.</summary>
    public void Draw(Canvas src, int dx, int dy, bool flipX = false)
    {
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
            {
                var c = src[flipX ? src.Width - 1 - x : x, y];
                if (!c.IsClear) Blend(dx + x, dy + y, c);
            }
    }

    /// <summary>Copies a region without blending (atlas packing).</summary>
    public void Copy(Canvas src, int sx, int sy, int w, int h, int dx, int dy)
    {
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) this[dx + x, dy + y] = src[sx + x, sy + y];
    }

    public Canvas Crop(int x, int y, int w, int h)
    {
        var c = new Canvas(w, h);
        c.Copy(this, x, y, w, h, 0, 0);
        return c;
    }

    public Canvas FlipX()
    {
        var c = new Canvas(Width, Height);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) c[Width - 1 - x, y] = this[x, y];
        return c;
    }

    /// <summary>Quarter turns clockwise about the canvas centre (square canvases keep their size).</summary>
    public Canvas Rotate90(int quarters)
    {
        quarters = ((quarters % 4) + 4) % 4;
        var src = this;
        for (int q = 0; q < quarters; q++)
        {
            var c = new Canvas(src.Height, src.Width);
            for (int y = 0; y < src.Height; y++)
                for (int x = 0; x < src.Width; x++) c[src.Height - 1 - y, x] = src[x, y];
            src = c;
        }
        return src;
    }

    public Canvas Scale(int n)
    {
        var c = new Canvas(Width * n, Height * n);
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++) c.Pixels[y * c.Width + x] = Pixels[(y / n) * Width + x / n];
        return c;
    }

    /// <summary>Replaces one colour everywhere (recolouring variants).</summary>
    public Canvas Recolor(params (Rgba From, Rgba To)[] map)
    {
        var c = new Canvas(Width, Height);
        for (int i = 0; i < Pixels.Length; i++)
        {
            var p = Pixels[i];
            foreach (var (f, t) in map)
                if (p.R == f.R && p.G == f.G && p.B == f.B && p.A != 0) { p = t.WithAlpha(p.A); break; }
            c.Pixels[i] = p;
        }
        return c;
    }

    /// <summary>Bounds of the opaque pixels, or null when the canvas is empty.</summary>
    public (int X, int Y, int W, int H)? Bounds()
    {
        int x0 = Width, y0 = Height, x1 = -1, y1 = -1;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (!this[x, y].IsClear)
                {
                    x0 = Math.Min(x0, x); y0 = Math.Min(y0, y);
                    x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
                }
        return x1 < 0 ? null : (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>
    /// Draws a text pixel grid: each character of <paramref name="rows"/> looks up its colour in
    /// <paramref name="legend"/>; '.' and ' ' are transparent.
    /// </summary>
    public void Grid(int x, int y, string rows, IReadOnlyDictionary<char, Rgba> legend, bool flipX = false)
    {
        var lines = SpriteText.Lines(rows);
        int w = lines.Max(l => l.Length);
        for (int j = 0; j < lines.Length; j++)
            for (int i = 0; i < lines[j].Length; i++)
            {
                char ch = lines[j][i];
                if (ch is '.' or ' ') continue;
                if (!legend.TryGetValue(ch, out var c))
                    throw new InvalidOperationException($"pixel grid uses '{ch}' which its legend lacks");
                Blend(x + (flipX ? w - 1 - i : i), y + j, c);
            }
    }
}

public static class SpriteText
{
    /// <summary>Splits a verbatim grid into rows, dropping a leading and trailing blank line.</summary>
    public static string[] Lines(string rows)
    {
        var lines = rows.Replace("\r", "").Split('\n').Select(l => l.TrimEnd()).ToList();
        while (lines.Count > 0 && lines[0].Trim().Length == 0) lines.RemoveAt(0);
        while (lines.Count > 0 && lines[^1].Trim().Length == 0) lines.RemoveAt(lines.Count - 1);
        int indent = lines.Where(l => l.Trim().Length > 0).Select(l => l.Length - l.TrimStart().Length).DefaultIfEmpty(0).Min();
        return lines.Select(l => l.Length >= indent ? l[indent..] : "").ToArray();
    }

    public static (int W, int H) Size(string rows)
    {
        var l = Lines(rows);
        return (l.Max(s => s.Length), l.Length);
    }
}
