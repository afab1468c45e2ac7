using System.IO.Compression;

namespace Lanternvale.ArtGen.Core;

/// <summary>Minimal PNG writer: RGBA8, per-row adaptive filter, zlib. Output depends only on the pixels.</summary>
public static class Png
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static void Write(string path, Canvas img)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Encode(img));
    }

    public static byte[] Encode(Canvas img)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)img.Width);
        WriteBE(ihdr, 4, (uint)img.Height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // colour type RGBA
        Chunk(ms, "IHDR", ihdr);
        Chunk(ms, "IDAT", Compress(Filter(img)));
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static byte[] Filter(Canvas img)
    {
        int stride = img.Width * 4;
        var raw = new byte[img.Height * stride];
        for (int i = 0; i < img.Pixels.Length; i++)
        {
            var p = img.Pixels[i];
            // Transparent pixels carry no colour, which also compresses better.
            if (p.A == 0) continue;
            raw[i * 4] = p.R; raw[i * 4 + 1] = p.G; raw[i * 4 + 2] = p.B; raw[i * 4 + 3] = p.A;
        }

        var outBuf = new byte[img.Height * (stride + 1)];
        var cand = new byte[5][];
        for (int f = 0; f < 5; f++) cand[f] = new byte[stride];
        for (int y = 0; y < img.Height; y++)
        {
            int row = y * stride, prev = (y - 1) * stride;
            for (int x = 0; x < stride; x++)
            {
                int a = x >= 4 ? raw[row + x - 4] : 0;
                int b = y > 0 ? raw[prev + x] : 0;
                int c = x >= 4 && y > 0 ? raw[prev + x - 4] : 0;
                int v = raw[row + x];
                cand[0][x] = (byte)v;
                cand[1][x] = (byte)(v - a);
                cand[2][x] = (byte)(v - b);
                cand[3][x] = (byte)(v - ((a + b) >> 1));
                cand[4][x] = (byte)(v - Paeth(a, b, c));
            }
            // Pick the filter with the smallest sum of signed magnitudes (the usual heuristic).
            int best = 0;
            long bestSum = long.MaxValue;
            for (int f = 0; f < 5; f++)
            {
                long sum = 0;
                foreach (byte v in cand[f]) sum += v < 128 ? v : 256 - v;
                if (sum < bestSum) { bestSum = sum; best = f; }
            }
            int o = y * (stride + 1);
            outBuf[o] = (byte)best;
            Array.Copy(cand[best], 0, outBuf, o + 1, stride);
        }
        return outBuf;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Compress(byte[] data)
    {
        using var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(data);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBE(len, 0, (uint)data.Length);
        s.Write(len);
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        Array.Copy(data, 0, body, 4, data.Length);
        s.Write(body);
        var crc = new byte[4];
        WriteBE(crc, 0, Crc32(body));
        s.Write(crc);
    }

    private static void WriteBE(byte[] b, int o, uint v)
    {
        b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v;
    }

    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
