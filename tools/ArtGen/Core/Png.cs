namespace Lanternvale.ArtGen.Core;

/// <summary>Canvases to PNG through the shared writer; transparent pixels carry no colour, which also compresses better.</summary>
public static class Png
{
    public static void Write(string path, Canvas img) => Lanternvale.Imaging.Png.Write(path, img.Width, img.Height, Rgba(img));

    public static byte[] Encode(Canvas img) => Lanternvale.Imaging.Png.Encode(img.Width, img.Height, Rgba(img));

    private static byte[] Rgba(Canvas img)
    {
        var raw = new byte[img.Pixels.Length * 4];
        for (int i = 0; i < img.Pixels.Length; i++)
        {
            var p = img.Pixels[i];
            if (p.A == 0) continue;
            raw[i * 4] = p.R; raw[i * 4 + 1] = p.G; raw[i * 4 + 2] = p.B; raw[i * 4 + 3] = p.A;
        }
        return raw;
    }
}
