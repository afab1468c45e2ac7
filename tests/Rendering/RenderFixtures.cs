using System.IO.Compression;
using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Tests.Rendering;

/// <summary>Small scene folders for the drawing tests, written into a temporary folder.</summary>
public static class RenderFixtures
{
    /// <summary>
    /// A scene folder with sorting layers, a 4-frame atlas ("art/sheet.json": tags "idle" 0..1, "panel" 2,
    /// "walk" 3; frames 16x16, pivot at the feet; frame 3 trimmed), a plain image and two profiles.
    /// </summary>
    public static string Scenes()
    {
        var root = TestEngine.TempFolder();
        Directory.CreateDirectory(Path.Combine(root, "data", "profiles"));
        Directory.CreateDirectory(Path.Combine(root, "art"));
        File.WriteAllText(Path.Combine(root, "data", "layers.json"), "{\"layers\": [\"Default\", \"Ground\", \"UI\"]}");
        File.WriteAllText(Path.Combine(root, "data", "sorting_layers.json"), "{\"sortingLayers\": [\"Back\", \"Default\", \"Front\"]}");
        WritePng(Path.Combine(root, "art", "sheet.png"), 64, 16);
        WritePng(Path.Combine(root, "art", "plain.png"), 40, 20);
        File.WriteAllText(Path.Combine(root, "art", "sheet.json"), """
            {"frames": [
              {"filename": "s 0", "frame": {"x": 0, "y": 0, "w": 16, "h": 16}, "duration": 100},
              {"filename": "s 1", "frame": {"x": 16, "y": 0, "w": 16, "h": 16}, "duration": 100},
              {"filename": "s 2", "frame": {"x": 32, "y": 0, "w": 16, "h": 16}, "duration": 100},
              {"filename": "s 3", "frame": {"x": 50, "y": 2, "w": 12, "h": 14}, "spriteSourceSize": {"x": 2, "y": 2, "w": 12, "h": 14}, "sourceSize": {"w": 16, "h": 16}, "duration": 100}],
             "meta": {"image": "sheet.png", "size": {"w": 64, "h": 16},
               "frameTags": [{"name": "idle", "from": 0, "to": 1}, {"name": "panel", "from": 2, "to": 2}, {"name": "walk", "from": 3, "to": 3}],
               "slices": [{"name": "pivot", "keys": [{"frame": 0, "bounds": {"x": 0, "y": 0, "w": 16, "h": 16}, "pivot": {"x": 8, "y": 16}}]},
                          {"name": "panel", "keys": [{"frame": 2, "bounds": {"x": 0, "y": 0, "w": 16, "h": 16}, "center": {"x": 3, "y": 4, "w": 9, "h": 10}}]}]}}
            """);
        File.WriteAllText(Path.Combine(root, "data", "profiles", "room.json"), """
            {"colorGrading": {"saturation": -20, "contrast": 10, "brightness": 5, "colorFilter": "#FFEEDD"},
             "vignette": {"intensity": 0.3, "smoothness": 0.4},
             "bloom": {"enabled": true, "intensity": 1.5, "threshold": 0.8},
             "chromaticAberration": {"enabled": false, "intensity": 0.5},
             "depthOfField": {"enabled": false, "focalLength": 120}}
            """);
        File.WriteAllText(Path.Combine(root, "data", "profiles", "neutral.json"), """
            {"colorGrading": {}, "bloom": {"enabled": false}}
            """);
        return root;
    }

    public static Engine Engine(string? scenes = null) => TestEngine.Create(scenes ?? Scenes());

    /// <summary>A camera at a point (tagged as the main camera).</summary>
    public static Lanternvale.Platform.Rendering.Camera AddCamera(Engine e, Vector2 at)
    {
        var obj = e.Scene.CreateObject("Camera");
        obj.Tag = "MainCamera";
        obj.Transform.Position = at;
        return obj.AddComponent<Lanternvale.Platform.Rendering.Camera>();
    }

    /// <summary>Writes a real PNG (RGBA8) of a flat colour, or of the given pixels.</summary>
    public static void WritePng(string path, int w, int h, byte[]? rgba = null)
    {
        rgba ??= Enumerable.Repeat((byte)200, w * h * 4).ToArray();
        using var f = File.Create(path);
        f.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, w); BigEndian(ihdr, 4, h);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(f, "IHDR", ihdr);
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++) { raw.WriteByte(0); raw.Write(rgba, y * w * 4, w * 4); }
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw.ToArray());
        Chunk(f, "IDAT", z.ToArray());
        Chunk(f, "IEND", Array.Empty<byte>());
    }

    /// <summary>Reads an 8-bit RGB or RGBA, non-interlaced PNG into RGBA pixels (what our screenshots are).</summary>
    public static (int width, int height, byte[] rgba) ReadPng(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int pos = 8, w = 0, h = 0, channels = 4;
        var idat = new MemoryStream();
        while (pos + 8 <= bytes.Length)
        {
            int len = (bytes[pos] << 24) | (bytes[pos + 1] << 16) | (bytes[pos + 2] << 8) | bytes[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            if (type == "IHDR")
            {
                w = (bytes[pos + 8] << 24) | (bytes[pos + 9] << 16) | (bytes[pos + 10] << 8) | bytes[pos + 11];
                h = (bytes[pos + 12] << 24) | (bytes[pos + 13] << 16) | (bytes[pos + 14] << 8) | bytes[pos + 15];
                if (bytes[pos + 16] != 8 || bytes[pos + 20] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs");
                channels = bytes[pos + 17] switch { 6 => 4, 2 => 3, _ => throw new InvalidDataException("only RGB or RGBA PNGs") };
            }
            else if (type == "IDAT") idat.Write(bytes, pos + 8, len);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        var inflated = new MemoryStream();
        idat.Position = 0;
        using (var zs = new ZLibStream(idat, CompressionMode.Decompress)) zs.CopyTo(inflated);
        var data = inflated.ToArray();
        int stride = w * channels;
        var cur = new byte[stride];
        var prev = new byte[stride];
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int filter = data[y * (stride + 1)];
            Array.Copy(data, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int pred = filter switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad PNG filter"),
                };
                cur[i] = (byte)(cur[i] + pred);
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                rgba[o] = cur[x * channels]; rgba[o + 1] = cur[x * channels + 1]; rgba[o + 2] = cur[x * channels + 2];
                rgba[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return (w, h, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void BigEndian(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BigEndian(len, 0, data.Length);
        s.Write(len);
        var td = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(td);
        var crc = new byte[4]; BigEndian(crc, 0, (int)Crc32(td));
        s.Write(crc);
    }

    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
