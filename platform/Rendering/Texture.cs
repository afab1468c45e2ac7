using Lanternvale.Platform.Scenes;

namespace Lanternvale.Platform.Rendering;

/// <summary>
/// An image the drawing uses: a PNG file of the scene folder or pixels made in code. Only its size is
/// known without a window; the window's backend uploads it to the GPU the first time it is drawn.
/// </summary>
public sealed class Texture
{
    private static int _nextId;

    private Texture(string name, int width, int height, string? fullPath, byte[]? pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        FullPath = fullPath;
        Pixels = pixels;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>The path relative to the scene folder, or a name for textures made in code.</summary>
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>The file to load, or null for pixels made in code.</summary>
    internal string? FullPath { get; }
    /// <summary>RGBA8 pixels, row by row from the top, for textures made in code.</summary>
    internal byte[]? Pixels { get; }
    /// <summary>A small unique number; the backend keys its GPU textures by it.</summary>
    internal int Id { get; }

    /// <summary>A texture from RGBA8 pixels (4 bytes per pixel, rows from the top).</summary>
    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384) throw new ArgumentException("texture size out of range");
        if (rgba.Length != width * height * 4) throw new ArgumentException("expected width x height x 4 bytes");
        return new Texture(name, width, height, null, rgba);
    }

    /// <summary>A texture of a PNG file; reads only its header (the pixels go to the GPU later).</summary>
    public static Texture FromPngFile(string name, string fullPath)
    {
        var (w, h) = ReadPngSize(fullPath, name);
        return new Texture(name, w, h, fullPath, null);
    }

    /// <summary>Width and height from a PNG's header; a file that is not a PNG is an <see cref="AssetLoadException"/>.</summary>
    internal static (int width, int height) ReadPngSize(string fullPath, string name)
    {
        Span<byte> head = stackalloc byte[24];
        try
        {
            using var f = File.OpenRead(fullPath);
            int read = 0;
            while (read < head.Length)
            {
                int n = f.Read(head[read..]);
                if (n == 0) break;
                read += n;
            }
            if (read < head.Length) throw new AssetLoadException($"\"{name}\" is too short to be a PNG");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException($"\"{name}\" cannot be read: {e.Message}");
        }
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(signature) || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R')
            throw new AssetLoadException($"\"{name}\" is not a PNG file");
        int w = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
        int h = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
        if (w <= 0 || h <= 0 || w > 16384 || h > 16384) throw new AssetLoadException($"\"{name}\" has an image size out of range ({w} x {h})");
        return (w, h);
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
