/*
 * Converts between float samples and 16-bit PCM WAV bytes in memory. Encode writes the header at
 * fixed offsets and DecodeMono16 reads the same offsets back, so the two must change together.
 */
using System.Buffers.Binary;

namespace Lanternvale.SoundGen.Output;

/// <summary>16-bit PCM WAV files: a fixed 44-byte header and nothing else, so reruns are byte-identical.</summary>
public static class Wav
{
    /// <summary>
    /// For more than one channel the samples must already be interleaved; the array length counts
    /// the samples of all channels together.
    /// </summary>
    public static byte[] Encode(float[] samples, int sampleRate, int channels = 1)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second: 44100 Hz mono gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping keeps a sample above full scale from wrapping to the opposite sign in the
            // cast. A sample of 0.5 becomes 16383.5 and rounds to the even 16384.
            double v = Math.Clamp(samples[i], -1.0, 1.0) * 32767.0;
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)Math.Round(v, MidpointRounding.ToEven));
        }
        return bytes;
    }

    /// <summary>Reads back a mono 16-bit file written by <see cref="Encode"/> (used by the checks).</summary>
    public static (float[] Samples, int SampleRate) DecodeMono16(byte[] bytes)
    {
        // Does not search for chunks: the fields are read at fixed offsets, with the data expected
        // at byte 44.
        if (bytes.Length < 44 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24));
        int bits = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34));
        int dataLen = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        // A data length larger than the bytes present is rejected here, before the loop could read
        // past the end.
        if (channels != 1 || bits != 16 || dataLen > bytes.Length - 44)
            throw new InvalidDataException("expected mono 16-bit PCM");
        // Encode scales by 32767 and this divides by 32768, so a full-scale 1.0 reads back as
        // about 0.99997.
        var samples = new float[dataLen / 2];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 2)) / 32768f;
        return (samples, rate);
    }
}
