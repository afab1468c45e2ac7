using System.Buffers.Binary;
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;

namespace Lanternvale.Tests.Audio;

/// <summary>Small WAV files made in the tests, and a headless engine over a temporary scene folder.</summary>
internal static class Wav
{
    // Offsets in the 44-byte header these files have.
    public const int RiffSize = 4, FmtSize = 16, Format = 20, Channels = 22, Rate = 24, ByteRate = 28, BlockAlign = 32, Bits = 34, DataId = 36, DataSize = 40, Samples = 44;

    /// <summary>A canonical 16-bit PCM file.</summary>
    public static byte[] Pcm16(short[] interleaved, int channels = 1, int rate = 44100)
    {
        var data = new byte[interleaved.Length * 2];
        for (int i = 0; i < interleaved.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), interleaved[i]);
        return Build(data, channels, rate, 16);
    }

    /// <summary>A canonical 8-bit (unsigned) PCM file.</summary>
    public static byte[] Pcm8(byte[] interleaved, int channels = 1, int rate = 44100) => Build(interleaved, channels, rate, 8);

    public static byte[] Build(byte[] data, int channels, int rate, int bits)
    {
        int pad = data.Length & 1;
        var b = new byte[44 + data.Length + pad];
        "RIFF"u8.CopyTo(b);
        Put32(b, RiffSize, b.Length - 8);
        "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12));
        Put32(b, FmtSize, 16);
        Put16(b, Format, 1);
        Put16(b, Channels, channels);
        Put32(b, Rate, rate);
        Put32(b, ByteRate, rate * channels * bits / 8);
        Put16(b, BlockAlign, channels * bits / 8);
        Put16(b, Bits, bits);
        "data"u8.CopyTo(b.AsSpan(DataId));
        Put32(b, DataSize, data.Length);
        data.CopyTo(b, Samples);
        return b;
    }

    /// <summary>A mono clip of <paramref name="frames"/> samples of one value.</summary>
    public static short[] Constant(int frames, short value) => Enumerable.Repeat(value, frames).ToArray();

    public static void Put16(byte[] b, int at, int v) => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(at), (ushort)v);
    public static void Put32(byte[] b, int at, long v) => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(at), (uint)v);

    /// <summary>A temporary scene folder holding the given files (relative path to bytes or text).</summary>
    public static string SceneFolder(params (string path, object content)[] files)
    {
        var root = TestEngine.TempFolder();
        foreach (var (path, content) in files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (content is byte[] bytes) File.WriteAllBytes(full, bytes);
            else File.WriteAllText(full, (string)content);
        }
        return root;
    }

    /// <summary>A live source on a new object of the engine's scene.</summary>
    public static AudioSource Source(Engine e, AudioClip? clip, bool loop = false, string name = "Speaker")
    {
        var src = e.Scene.CreateObject(name).AddComponent<AudioSource>();
        src.clip = clip;
        src.loop = loop;
        return src;
    }

    /// <summary>Mixes <paramref name="frames"/> frames as the device would get them.</summary>
    public static float[] Mix(Engine e, int frames)
    {
        var buf = new float[frames * 2];
        e.Audio.Mix(buf, frames);
        return buf;
    }
}
