using Lanternvale.ArtGen.Core;

namespace Lanternvale.ArtGen.Art;

/// <summary>
/// The game's icon: the title's lantern on a night-blue plate, drawn once at 32x32 and scaled by whole
/// steps, so every size keeps crisp pixels. Written as icon.png (the window's) and icon.ico (the Windows
/// executable's, PNG entries at 16, 32, 48 and 256).
/// </summary>
public static class Icon
{
    public const int Size = 32;

    public static Canvas Build()
    {
        var c = new Canvas(Size, Size);
        // A rounded plate, so the lantern reads on a light taskbar as on a dark one.
        var plate = new Mask(Size, Size).Rect(2, 1, 28, 30).Union(new Mask(Size, Size).Rect(1, 2, 30, 28));
        c.FillMask(plate, Pal.Blue0);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                if (!plate[x, y]) continue;
                // The lantern's light falls off in two dithered rings.
                float d = MathF.Sqrt((x - 15.5f) * (x - 15.5f) + (y - 18f) * (y - 18f));
                if (d < 9f) c[x, y] = Pal.Purple0;
                else if (d < 13f && (x + y) % 2 == 0) c[x, y] = Pal.Purple0;
            }

        var lamp = new Canvas(Size, Size);
        // Hook and ring.
        lamp.VLine(15, 3, 6, Pal.Slate1);
        lamp.VLine(16, 3, 6, Pal.Slate2);
        // Cap, cage and base.
        lamp.Shade(new Mask(Size, Size).Polygon((10, 10), (21, 10), (19, 7), (12, 7)), Ramp.Steel, null);
        lamp.Shade(new Mask(Size, Size).Rect(10, 10, 12, 15), Ramp.Steel, null);
        lamp.FillRect(12, 12, 8, 11, Pal.Gold1);
        lamp.FillRect(13, 13, 6, 9, Pal.Gold2);
        lamp.FillRect(14, 15, 4, 6, Pal.Cream);
        lamp.VLine(14, 11, 23, Pal.Slate0);
        lamp.VLine(17, 11, 23, Pal.Slate0);
        lamp.Shade(new Mask(Size, Size).Rect(9, 25, 14, 3), Ramp.Steel, null);
        lamp.Outline(Pal.Ink);
        c.Draw(lamp, 0, 0);
        // The plate's own dark edge.
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                if (plate[x, y] && !(plate[x - 1, y] && plate[x + 1, y] && plate[x, y - 1] && plate[x, y + 1]))
                    c[x, y] = Pal.Ink;
        return c;
    }

    /// <summary>The icon at each size the Windows executable carries.</summary>
    public static IEnumerable<(int Size, byte[] Png)> IcoEntries(Canvas icon)
    {
        yield return (16, Png.Encode(Half(icon)));
        yield return (32, Png.Encode(icon));
        yield return (48, Png.Encode(ScaleNearest(icon, 48)));
        yield return (256, Png.Encode(icon.Scale(8)));
    }

    /// <summary>An .ico file of PNG entries (read by Windows since Vista and by every icon tool).</summary>
    public static byte[] Ico(IEnumerable<(int Size, byte[] Png)> entries)
    {
        var list = entries.ToList();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)list.Count);
        int offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(png.Length); w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in list) w.Write(png);
        w.Flush();
        return ms.ToArray();
    }

    private static Canvas Half(Canvas src)
    {
        var c = new Canvas(src.Width / 2, src.Height / 2);
        // Keep the brighter of each 2x2 block's opaque pixels, so the flame survives the shrink.
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                Rgba best = Rgba.Clear;
                int bestLum = -1;
                for (int j = 0; j < 2; j++)
                    for (int i = 0; i < 2; i++)
                    {
                        var p = src[x * 2 + i, y * 2 + j];
                        if (p.A == 0) continue;
                        int lum = p.R * 3 + p.G * 6 + p.B;
                        if (lum > bestLum) { bestLum = lum; best = p; }
                    }
                c[x, y] = best;
            }
        return c;
    }

    private static Canvas ScaleNearest(Canvas src, int size)
    {
        var c = new Canvas(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                c[x, y] = src[x * src.Width / size, y * src.Height / size];
        return c;
    }
}
