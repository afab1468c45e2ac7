/*
 * Checks the PNG writer against the reader, and the reader against files built or altered by hand.
 * Handmade assembles a picture from raw filtered rows through Chunk, while Retyped and the other
 * Broken cases start from an encoded file and spoil one thing in it. The byte offsets rely on the
 * 8-byte signature being followed directly by the IHDR chunk.
 */
using System.Buffers.Binary;
using Lanternvale.Imaging;
using Xunit;

namespace Lanternvale.Tests.Tools;

/// <summary>The shared PNG writer and reader.</summary>
public class PngTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 40)]
    public void Pixels_come_back_as_written(int w, int h)
    {
        // Seeding from the size keeps the noise repeatable: 7 x 3 gives seed 220 on each run.
        var rng = new Random(w * 31 + h);
        var rgba = new byte[w * h * 4];
        // Noise and flat runs, so every row filter gets picked somewhere.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = i % 97 < 40 ? (byte)rng.Next(256) : (byte)(i / 13);
        var bytes = Png.Encode(w, h, rgba);
        var (rw, rh, back) = Png.Decode(bytes);
        Assert.Equal((w, h), (rw, rh));
        Assert.Equal(rgba, back);
        // The same pixels always give the same file.
        Assert.Equal(bytes, Png.Encode(w, h, rgba));
    }

    [Fact]
    public void A_grey_or_rgb_picture_reads_as_opaque_rgba()
    {
        var grey = Handmade(2, 1, colourType: 0, rows: [[0, 10, 200]]);
        Assert.Equal(new byte[] { 10, 10, 10, 255, 200, 200, 200, 255 }, Png.Decode(grey).rgba);
        // Filter 1 (left neighbour): the second pixel is stored as a difference.
        var rgb = Handmade(2, 1, colourType: 2, rows: [[1, 10, 20, 30, 5, 5, 5]]);
        Assert.Equal(new byte[] { 10, 20, 30, 255, 15, 25, 35, 255 }, Png.Decode(rgb).rgba);
    }

    /// <summary>
    /// Pairs a label with a function that spoils a good file. Dropping the last 5 bytes cuts into
    /// the 12-byte IEND chunk; byte 20 is the first byte of the height, changed while the old
    /// checksum stays.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Broken => new()
    {
        { "not a PNG", b => b[1..] },
        { "ends inside", b => b[..(b.Length - 5)] },
        { "checksum", b => { var c = (byte[])b.Clone(); c[20] ^= 1; return c; } },
        { "16-bit", b => Retyped(b, depth: 16) },
        { "palette", b => Retyped(b, colourType: 3) },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_refused_with_a_reason(string what, Func<byte[], byte[]> breakIt)
    {
        var good = Png.Encode(2, 2, new byte[16]);
        var e = Assert.Throws<InvalidDataException>(() => Png.Decode(breakIt(good)));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    // A PNG built by hand from raw filtered rows (filter byte first).
    private static byte[] Handmade(int w, int h, byte colourType, byte[][] rows)
    {
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;
        ihdr[9] = colourType;
        using var z = new MemoryStream();
        // The compressor has to be closed before z is read, because the zlib stream is complete
        // only then; leaveOpen keeps z itself open.
        using (var zs = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            foreach (var r in rows) zs.Write(r);
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(ms, "IHDR", ihdr);
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    // The same file with its header changed (and its checksum made right again).
    private static byte[] Retyped(byte[] png, int depth = 8, int colourType = 6)
    {
        var c = (byte[])png.Clone();
        c[24] = (byte)depth;
        c[25] = (byte)colourType;
        // The checksum covers 4 type bytes and 13 header bytes from offset 12, so it is stored at
        // 12 + 17 = 29. Left stale, it could get the file refused for the checksum instead of the
        // depth or colour type.
        BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(29), Png.Crc32(c.AsSpan(12, 17)));
        return c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum runs over the type and the data but not the length.
        var body = head[4..].Concat(data).ToArray();
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Png.Crc32(body));
        s.Write(crc);
    }
}
