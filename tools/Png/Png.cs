/*
 * Encodes and decodes PNG images in memory, with thin file wrappers around both directions.
 * Encoding runs the pixels through Filter, then Compress, and wraps the result in checksummed
 * chunks. Decoding walks the chunks, checks each checksum, gathers the compressed data, inflates
 * it and undoes the row filters before widening the pixels to RGBA. Both directions share Paeth,
 * Crc32 and the size limit, so a change to any of these affects reading and writing alike.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Lanternvale.Imaging;

/// <summary>
/// PNG for the generators and the tests: writes 8-bit RGBA with the usual per-row filter choice and the
/// strongest zlib setting (the bytes depend only on the pixels, so generated art is the same on every
/// run), and reads 8-bit grey, grey-alpha, RGB and RGBA images, non-interlaced, into RGBA.
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    /// <summary>
    /// Filled once when the class is first used; Crc32 reads it for every byte.
    /// </summary>
    private static readonly uint[] CrcTable = BuildCrcTable();
    // Far beyond any picture of ours; a bigger header is a broken or hostile file.
    private const int MaxSide = 16384;

    /// <summary>Writes RGBA pixels (row by row from the top) to a file, making its folder.</summary>
    public static void Write(string path, int width, int height, ReadOnlySpan<byte> rgba)
    {
        // The full path is taken first so that a bare file name resolves to the current folder
        // instead of an empty one.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Encode runs before the file is opened, so a picture it rejects leaves an existing file
        // as it was.
        File.WriteAllBytes(path, Encode(width, height, rgba));
    }

    /// <summary>RGBA pixels (row by row from the top) as a PNG file's bytes.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw new ArgumentException($"a {width}x{height} picture cannot be written");
        // The product cannot overflow: at the largest size, 16384 x 16384 x 4 is 1,073,741,824,
        // which fits an int.
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes for a {width}x{height} RGBA picture");
        using var ms = new MemoryStream();
        ms.Write(Signature);
        // Bytes 10 to 12 stay zero: the standard compression and filter methods, and no
        // interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // colour type RGBA
        Chunk(ms, "IHDR", ihdr);
        // One IDAT chunk holds the whole compressed picture. The order IHDR, IDAT, IEND is
        // required by the format.
        Chunk(ms, "IDAT", Compress(Filter(width, height, rgba)));
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// Returns the rows with one filter byte in front of each, so a 2x1 picture gives 1 + 8 = 9
    /// bytes. All five filters are tried on every row and the one likely to compress best is kept.
    /// </summary>
    private static byte[] Filter(int width, int height, ReadOnlySpan<byte> raw)
    {
        int stride = width * 4;
        var outBuf = new byte[height * (stride + 1)];
        var cand = new byte[5][];
        for (int f = 0; f < 5; f++) cand[f] = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            // For the first row prev is negative; the y > 0 tests below keep it from being used.
            int row = y * stride, prev = (y - 1) * stride;
            for (int x = 0; x < stride; x++)
            {
                // Left, above and above-left neighbours, taken from the unfiltered pixels and
                // counted as 0 outside the picture. Left means four bytes back, the same channel
                // of the previous pixel.
                int a = x >= 4 ? raw[row + x - 4] : 0;
                int b = y > 0 ? raw[prev + x] : 0;
                int c = x >= 4 && y > 0 ? raw[prev + x - 4] : 0;
                int v = raw[row + x];
                cand[0][x] = (byte)v;
                // Differences wrap modulo 256 and the reader's addition wraps back: 3 - 10 is
                // stored as 249, and 249 + 10 = 259 gives 3 again.
                cand[1][x] = (byte)(v - a);
                cand[2][x] = (byte)(v - b);
                cand[3][x] = (byte)(v - ((a + b) >> 1));
                cand[4][x] = (byte)(v - Paeth(a, b, c));
            }
            // The filter with the smallest sum of signed magnitudes (the usual heuristic).
            int best = 0;
            long bestSum = long.MaxValue;
            for (int f = 0; f < 5; f++)
            {
                long sum = 0;
                // Bytes count by their distance from zero as signed values, so 250 adds 6, not
                // 250.
                foreach (byte v in cand[f]) sum += v < 128 ? v : 256 - v;
                // The strict comparison lets the lowest filter number win a tie, which keeps the
                // output repeatable.
                if (sum < bestSum) { bestSum = sum; best = f; }
            }
            int o = y * (stride + 1);
            outBuf[o] = (byte)best;
            Array.Copy(cand[best], 0, outBuf, o + 1, stride);
        }
        return outBuf;
    }

    /// <summary>
    /// Predicts a byte as whichever neighbour is closest to a + b - c. For a = 50, b = 60, c = 50
    /// the estimate is 60, so b is chosen. Ties go to a, then b, then c; the format fixes this
    /// order, and changing it would corrupt pixels.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The compressor must be disposed before ToArray, since that is what writes the final block
    /// and the zlib checksum.
    /// </summary>
    private static byte[] Compress(byte[] data)
    {
        using var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(data);
        return ms.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data alone, while the checksum
    /// covers type and data, which is why those two are joined in one buffer. The type must have at
    /// least four ASCII letters.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(len, (uint)data.Length);
        s.Write(len);
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        Array.Copy(data, 0, body, 4, data.Length);
        s.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        s.Write(crc);
    }

    /// <summary>The CRC-32 PNG chunks carry.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        // The register starts with all bits set and is inverted at the end, as the format demands;
        // empty input therefore gives 0.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Works out the effect of each possible byte on the register, eight single-bit steps at a
    /// time. For n = 128, seven shifts bring the bit down to 1 and the eighth yields the polynomial
    /// itself.
    /// </summary>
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

    /// <summary>Reads a PNG file into RGBA pixels.</summary>
    public static (int width, int height, byte[] rgba) Read(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>
    /// Reads PNG bytes into RGBA pixels (row by row from the top). Anything else than an 8-bit, non-interlaced
    /// grey, grey-alpha, RGB or RGBA image, a bad checksum or a short file is an <see cref="InvalidDataException"/>.
    /// </summary>
    public static (int width, int height, byte[] rgba) Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Signature.Length || !bytes[..Signature.Length].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = Signature.Length, w = 0, h = 0, channels = 0;
        using var idat = new MemoryStream();
        bool end = false;
        while (!end)
        {
            // The smallest chunk is 12 bytes: length, type and checksum of 4 each. This test also
            // keeps the subtraction on the next check from going negative.
            if (pos + 12 > bytes.Length) throw new InvalidDataException("the PNG file ends inside a chunk");
            uint len = BinaryPrimitives.ReadUInt32BigEndian(bytes[pos..]);
            // Compared as unsigned before any cast, so a huge length is refused here and the casts
            // to int below cannot overflow.
            if (len > (uint)(bytes.Length - pos - 12)) throw new InvalidDataException("a PNG chunk runs past the end of the file");
            var body = bytes.Slice(pos + 4, 4 + (int)len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(bytes[(pos + 8 + (int)len)..]);
            if (Crc32(body) != crc) throw new InvalidDataException("a PNG chunk's checksum does not match");
            var type = body[..4];
            var data = body[4..];
            if (type.SequenceEqual("IHDR"u8))
            {
                if (data.Length != 13) throw new InvalidDataException("a PNG header of the wrong size");
                uint uw = BinaryPrimitives.ReadUInt32BigEndian(data), uh = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                if (uw == 0 || uh == 0 || uw > MaxSide || uh > MaxSide) throw new InvalidDataException($"a {uw}x{uh} PNG is out of range");
                if (data[8] != 8 || data[10] != 0 || data[11] != 0 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs are read");
                // Maps the colour type to bytes per pixel; palette images (type 3) end up in the
                // throwing branch.
                channels = data[9] switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException("only grey, RGB and RGBA PNGs are read") };
                w = (int)uw;
                h = (int)uh;
            }
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) end = true;
            // Chunks of other types are stepped over, but their checksum has already been checked.
            pos += 12 + (int)len;
        }
        // No accepted header leaves channels at 0, so zero doubles as the mark for a missing IHDR.
        if (channels == 0) throw new InvalidDataException("the PNG file has no header");

        int stride = w * channels;
        var raw = new byte[h * (stride + 1)];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            // One Read may return fewer bytes than asked for, hence the loop; 0 means the stream
            // has ended.
            int got = 0, n;
            while (got < raw.Length && (n = z.Read(raw, got, raw.Length - got)) > 0) got += n;
            if (got < raw.Length) throw new InvalidDataException("the PNG file's pixels are cut short");
        }
        var cur = new byte[stride];
        // Starts as zeros, which is what the filters expect above the first row.
        var prev = new byte[stride];
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // cur is restored in place from left to right, so cur[i - channels] already holds
                // the final value of the left neighbour.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int pred = filter switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, 4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("a PNG row with an unknown filter"),
                };
                cur[i] = (byte)(cur[i] + pred);
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4, s = x * channels;
                switch (channels)
                {
                    // Grey is copied to red, green and blue; images without alpha become fully
                    // opaque.
                    case 1: rgba[o] = rgba[o + 1] = rgba[o + 2] = cur[s]; rgba[o + 3] = 255; break;
                    case 2: rgba[o] = rgba[o + 1] = rgba[o + 2] = cur[s]; rgba[o + 3] = cur[s + 1]; break;
                    case 3: rgba[o] = cur[s]; rgba[o + 1] = cur[s + 1]; rgba[o + 2] = cur[s + 2]; rgba[o + 3] = 255; break;
                    default: rgba[o] = cur[s]; rgba[o + 1] = cur[s + 1]; rgba[o + 2] = cur[s + 2]; rgba[o + 3] = cur[s + 3]; break;
                }
            }
            (prev, cur) = (cur, prev);
        }
        return (w, h, rgba);
    }
}
