/*
 * Turns a WAV file into a checked layout and 16-bit interleaved samples. ReadLayout walks the
 * chunks from the start and must come first, since its WavLayout says where the samples lie and
 * how wide they are. From there a clip can be loaded whole through ReadSamples, or streamed by the
 * mixer, which seeks with DataOffset and BlockAlign and passes each window of bytes to Convert.
 * The methods share no state but the stream, and TryRead sets its position before every read.
 */
using System.Buffers.Binary;
using Lanternvale.Platform.Scenes;

namespace Lanternvale.Platform.Audio;

/// <summary>The layout of a PCM WAV file: format and where its samples are.</summary>
internal readonly record struct WavLayout(int Channels, int SampleRate, int BitsPerSample, long DataOffset, long DataLength)
{
    /// <summary>
    /// Bytes in one frame, a sample for each channel: 16-bit stereo gives 2 * (16 / 8) = 4. Layouts
    /// from ReadLayout have 1, 2 or 4 here, so the division in Frames is never by zero.
    /// </summary>
    public int BlockAlign => Channels * (BitsPerSample / 8);
    public long Frames => DataLength / BlockAlign;
}

/// <summary>
/// A strict, bounded reader of RIFF/WAVE files holding 8- or 16-bit PCM, mono or stereo. Every size the
/// file claims is checked against what is really there before anything is read, so a broken or hostile
/// file ends in an <see cref="AssetLoadException"/> naming it, never in a crash or a huge allocation.
/// </summary>
internal static class WavFile
{
    /// <summary>Largest sample data kept in memory; longer sounds are streamed.</summary>
    public const long MaxLoadedDataBytes = 64L * 1024 * 1024;
    /// <summary>
    /// Bounds the walk, as a file could otherwise hold a vast number of empty 8-byte chunks, each
    /// costing a read. Sample data behind more than 256 chunks counts as absent.
    /// </summary>
    private const int MaxChunks = 256;
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Reads and checks the header chunks; leaves the stream anywhere.</summary>
    public static WavLayout ReadLayout(Stream s, string name)
    {
        long fileLength;
        try { fileLength = s.Length; }
        catch (NotSupportedException) { throw Fail(name, "cannot be measured"); }
        Span<byte> head = stackalloc byte[12];
        if (fileLength < 12 || !TryRead(s, 0, head)) throw Fail(name, "is too short to be a WAV file");
        if (!head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) throw Fail(name, "is not a RIFF WAVE file");
        // Held as a long so that adding 8 can't wrap, even for a claimed size of 0xFFFFFFFF.
        long riffSize = BinaryPrimitives.ReadUInt32LittleEndian(head[4..8]);
        if (riffSize < 4) throw Fail(name, $"has a RIFF size of {riffSize}, too small for a WAVE file");
        if (riffSize + 8 > fileLength) throw Fail(name, $"is truncated: its header claims {riffSize + 8} bytes, the file has {fileLength}");
        // The RIFF size leaves out the first 8 bytes, so a claim of 1036 ends the walk at 1044.
        // Bytes after that are ignored.
        long end = riffSize + 8;

        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[40];
        bool haveFmt = false;
        int channels = 0, rate = 0, bits = 0;
        long pos = 12;
        for (int n = 0; n < MaxChunks; n++)
        {
            // Also ends the walk when the padding of an odd-sized last chunk puts pos one past
            // end, making the difference -1.
            if (end - pos < 8) break;
            if (!TryRead(s, pos, chunk)) throw Fail(name, "is truncated inside a chunk header");
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..8]);
            long body = pos + 8;
            string id = ChunkId(chunk[..4]);
            if (size > end - body) throw Fail(name, $"has a \"{id}\" chunk claiming {size} bytes where only {end - body} remain");

            if (id == "fmt ")
            {
                if (haveFmt) throw Fail(name, "has two format chunks");
                if (size < 16) throw Fail(name, $"has a format chunk of {size} bytes (at least 16 expected)");
                // A format chunk longer than 40 bytes is accepted; its tail is skipped, because
                // pos later advances by the full size.
                var f = fmt[..(int)Math.Min(size, fmt.Length)];
                if (!TryRead(s, body, f)) throw Fail(name, "is truncated inside its format chunk");
                ushort format = BinaryPrimitives.ReadUInt16LittleEndian(f[0..2]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..4]);
                uint rateRaw = BinaryPrimitives.ReadUInt32LittleEndian(f[4..8]);
                uint byteRate = BinaryPrimitives.ReadUInt32LittleEndian(f[8..12]);
                int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..14]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..16]);
                if (format == FormatExtensible)
                {
                    // The extensible header names the real format in the first two bytes of its sub-format.
                    if (f.Length < 40) throw Fail(name, "has an extensible format chunk that is too short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..26]);
                }
                if (format != FormatPcm) throw Fail(name, $"uses sample format {format}; only PCM is supported");
                if (channels is not (1 or 2)) throw Fail(name, $"has {channels} channels; only mono and stereo are supported");
                if (bits is not (8 or 16)) throw Fail(name, $"has {bits}-bit samples; only 8- and 16-bit are supported");
                if (rateRaw is < 1000 or > 192000) throw Fail(name, $"has a sample rate of {rateRaw} Hz, outside 1000..192000");
                rate = (int)rateRaw;
                int expectedAlign = channels * bits / 8;
                if (blockAlign != expectedAlign) throw Fail(name, $"has a block size of {blockAlign} bytes where {expectedAlign} is expected");
                // The range checks above keep this product small: at most 192000 * 4 = 768000,
                // well inside an int.
                if (byteRate != (uint)(rate * expectedAlign)) throw Fail(name, $"claims {byteRate} bytes per second where {rate * expectedAlign} is expected");
                haveFmt = true;
            }
            else if (id == "data")
            {
                // Without a format chunk align would be 0 and the remainder below would divide by
                // zero.
                if (!haveFmt) throw Fail(name, "has its sample data before its format chunk");
                int align = channels * bits / 8;
                if (size == 0) throw Fail(name, "has no samples");
                if (size % align != 0) throw Fail(name, $"has {size} bytes of samples, not a whole number of {align}-byte frames");
                return new WavLayout(channels, rate, bits, body, size);
            }
            // Chunks are padded to an even size.
            pos = body + size + (size & 1);
        }
        throw Fail(name, haveFmt ? "has no sample data" : "has no format chunk");
    }

    /// <summary>Reads the whole sample data as 16-bit interleaved samples.</summary>
    public static short[] ReadSamples(Stream s, WavLayout layout, string name)
    {
        // Checked before allocating. The limit is about 380 seconds of 16-bit stereo at 44100 Hz.
        if (layout.DataLength > MaxLoadedDataBytes) throw Fail(name, $"is too long to load ({layout.DataLength} bytes of samples)");
        var raw = new byte[layout.DataLength];
        if (!TryRead(s, layout.DataOffset, raw)) throw Fail(name, "is truncated inside its sample data");
        var samples = new short[layout.Frames * layout.Channels];
        Convert(raw, layout.BitsPerSample, samples);
        return samples;
    }

    /// <summary>PCM bytes to 16-bit samples (8-bit WAV is unsigned, centred on 128).</summary>
    public static void Convert(ReadOnlySpan<byte> raw, int bits, Span<short> dst)
    {
        // The length of dst drives both loops, so raw must hold at least that many samples. For
        // 8-bit input, 0 becomes -32768, 128 becomes 0 and 255 becomes 32512.
        if (bits == 8)
            for (int i = 0; i < dst.Length; i++) dst[i] = (short)((raw[i] - 128) << 8);
        else
            for (int i = 0; i < dst.Length; i++) dst[i] = BinaryPrimitives.ReadInt16LittleEndian(raw.Slice(i * 2, 2));
    }

    /// <summary>
    /// Loops because Stream.Read may return fewer bytes than asked; false means the stream ended
    /// first.
    /// </summary>
    private static bool TryRead(Stream s, long at, Span<byte> into)
    {
        s.Position = at;
        int read = 0;
        while (read < into.Length)
        {
            int n = s.Read(into[read..]);
            if (n == 0) return false;
            read += n;
        }
        return true;
    }

    /// <summary>
    /// Unprintable bytes become '?' to keep error messages readable. Neither "fmt " nor "data"
    /// contains '?', so a damaged id can't match them.
    /// </summary>
    private static string ChunkId(ReadOnlySpan<byte> id)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = id[i] is >= 0x20 and < 0x7F ? (char)id[i] : '?';
        return new string(c);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so each call site's throw shows the compiler
    /// that the path ends there.
    /// </summary>
    private static AssetLoadException Fail(string name, string problem) => new($"\"{name}\" {problem}");
}
