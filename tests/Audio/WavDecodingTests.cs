/*
 * Checks how WAV bytes become clips and how clips are found by path or by sound name. Decoding
 * tests build valid bytes with Wav, often alter a few header fields, and pass them to AudioClip
 * directly; loading tests go through an engine's LoadClip over a scene folder. Damaged input must
 * end in an AssetLoadException that names the clip or the sound list. Patch, Set16 and Set32 edit
 * copies, so one good file can serve as the base for many broken ones.
 */
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Scenes;
using Xunit;

namespace Lanternvale.Tests.Audio;

public class WavDecodingTests
{
    [Fact]
    public void Mono_and_stereo_8_and_16_bit_decode_to_the_same_16_bit_samples()
    {
        var mono16 = AudioClip.FromWavBytes("m16.wav", Wav.Pcm16(new short[] { 0, 32767, -32768, 256 }, 1, 22050));
        // Samples counts frames, not single values: four here, and three for the six stereo values
        // further down.
        Assert.Equal((1, 22050, 4L), (mono16.Channels, mono16.Frequency, mono16.Samples));
        Assert.Equal(new short[] { 0, 32767, -32768, 256 }, mono16.Data);
        Assert.Equal(4 / 22050f, mono16.Length, 6);

        var stereo16 = AudioClip.FromWavBytes("s16.wav", Wav.Pcm16(new short[] { 1, -1, 1000, -1000, 7, 8 }, 2, 44100));
        Assert.Equal((2, 3L), (stereo16.Channels, stereo16.Samples));
        Assert.Equal(new short[] { 1, -1, 1000, -1000, 7, 8 }, stereo16.Data);

        // 8-bit is unsigned around 128, and an odd data size carries a pad byte.
        var mono8 = AudioClip.FromWavBytes("m8.wav", Wav.Pcm8(new byte[] { 128, 255, 0 }, 1, 8000));
        // Decoding subtracts 128 and shifts left by 8: 255 becomes 127 * 256 = 32512 and 0 becomes
        // -32768. Full scale upward thus stays a little below 32767.
        Assert.Equal(new short[] { 0, 127 << 8, -32768 }, mono8.Data);
        // Three data bytes are followed by one pad byte, which must not be counted as a fourth
        // sample.
        Assert.Equal(3L, mono8.Samples);

        var stereo8 = AudioClip.FromWavBytes("s8.wav", Wav.Pcm8(new byte[] { 0, 255, 128, 129 }, 2, 11025));
        Assert.Equal((2, 2L), (stereo8.Channels, stereo8.Samples));
        Assert.Equal(new short[] { -32768, 127 << 8, 0, 256 }, stereo8.Data);
    }

    [Fact]
    public void Unknown_chunks_are_skipped_and_the_extensible_pcm_header_is_read()
    {
        // A LIST chunk of odd size (padded) before the samples.
        var plain = Wav.Pcm16(new short[] { 5, 6 });
        var list = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0 };
        // Byte 36 is where the data chunk starts in these files, so the extra chunk lands between
        // format and data. Its size field says 3, and the reader must step over 4 bytes to find
        // the next chunk.
        var withList = plain[..36].Concat(list).Concat(plain[36..]).ToArray();
        // The RIFF size covers what follows its own 8-byte header, so it has to grow with the
        // inserted bytes or the length check would be tested instead.
        Wav.Put32(withList, Wav.RiffSize, withList.Length - 8);
        Assert.Equal(new short[] { 5, 6 }, AudioClip.FromWavBytes("list.wav", withList).Data);

        // The extensible format chunk has 40 bytes where the plain one has 16, hence 24 more.
        var ext = new byte[plain.Length + 24];
        plain.AsSpan(0, 20).CopyTo(ext);
        Wav.Put32(ext, Wav.FmtSize, 40);
        // The sixteen common format bytes keep their place at 20; the extension follows at 36.
        plain.AsSpan(20, 16).CopyTo(ext.AsSpan(20));
        Wav.Put16(ext, Wav.Format, 0xFFFE);
        Wav.Put16(ext, 36, 22); // extension size
        Wav.Put16(ext, 38, 16); // valid bits
        Wav.Put32(ext, 40, 4);  // channel mask
        Wav.Put16(ext, 44, 1);  // sub-format: PCM
        // The data chunk moves from 36 to 60, which is 20 plus the 40-byte format chunk.
        plain.AsSpan(36).CopyTo(ext.AsSpan(60));
        Wav.Put32(ext, Wav.RiffSize, ext.Length - 8);
        Assert.Equal(new short[] { 5, 6 }, AudioClip.FromWavBytes("ext.wav", ext).Data);
    }

    /// <summary>
    /// Rows hold a label, a function that breaks a good file, and a piece of the expected message.
    /// The good file is 60 bytes: 44 of header and 16 of samples. Cutting it to 50 contradicts its
    /// RIFF size, and a data size of 7 cannot be split into 2-byte frames. Renaming a chunk id
    /// makes that chunk unknown, so "junk" over "fmt " leaves the data chunk with no format before
    /// it.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BrokenFiles => new()
    {
        { "empty", _ => Array.Empty<byte>(), "too short" },
        { "not RIFF", b => "\x89PNG\r\n\x1a\n and some more bytes"u8.ToArray(), "not a RIFF WAVE" },
        { "RIFF but not WAVE", b => Patch(b, 8, "AVI "u8.ToArray()), "not a RIFF WAVE" },
        { "truncated file", b => b[..50], "truncated" },
        { "header claims more", b => Set32(b, Wav.RiffSize, b.Length + 100), "truncated" },
        { "huge data size", b => Set32(b, Wav.DataSize, 0xFFFFFFF0), "claiming 4294967280 bytes" },
        { "huge fmt size", b => Set32(b, Wav.FmtSize, 0x7FFFFFFF), "claiming" },
        { "short fmt chunk", b => Set32(b, Wav.FmtSize, 8), "format chunk of 8 bytes" },
        { "data not whole frames", b => Set32(b, Wav.DataSize, 7), "not a whole number" },
        { "no samples", b => Set32(b[..44], Wav.DataSize, 0).Also(x => Wav.Put32(x, Wav.RiffSize, 36)), "no samples" },
        { "float samples", b => Set16(b, Wav.Format, 3), "only PCM" },
        { "24-bit", b => Set16(b, Wav.Bits, 24), "24-bit" },
        { "three channels", b => Set16(b, Wav.Channels, 3), "3 channels" },
        { "zero rate", b => Set32(b, Wav.Rate, 0), "sample rate of 0" },
        { "wrong block size", b => Set16(b, Wav.BlockAlign, 4), "block size" },
        { "wrong byte rate", b => Set32(b, Wav.ByteRate, 1), "bytes per second" },
        { "data before fmt", b => Patch(b, 12, "junk"u8.ToArray()), "before its format chunk" },
        { "no data chunk", b => Patch(b, Wav.DataId, "junk"u8.ToArray()), "no sample data" },
        { "two fmt chunks", b => Patch(b, Wav.DataId, "fmt "u8.ToArray()), "two format chunks" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_an_asset_error_naming_it(string what, Func<byte[], byte[]> breakIt, string expected)
    {
        var good = Wav.Pcm16(Wav.Constant(8, 100));
        var bad = breakIt(good);
        var folder = TestEngine.TempFolder();
        var path = Path.Combine(folder, "broken.wav");
        File.WriteAllBytes(path, bad);
        var e = Assert.Throws<AssetLoadException>(() => AudioClip.FromWavFile("audio/sfx/broken.wav", path, stream: false));
        // The message must carry the clip name given by the caller, which differs from the
        // temporary path on disk.
        Assert.Contains("\"audio/sfx/broken.wav\"", e.Message);
        Assert.Contains(expected, e.Message);
        // The header check alone (used for streamed music) catches it too.
        var s = Assert.Throws<AssetLoadException>(() => AudioClip.FromWavFile("audio/music/broken.wav", path, stream: true));
        Assert.Contains("audio/music/broken.wav", s.Message);
        // The label is there to tell the rows apart in test results; the discard marks it as
        // unused on purpose.
        _ = what;
    }

    [Fact]
    public void Random_damage_to_a_file_never_gets_past_the_reader_as_anything_but_an_asset_error()
    {
        var good = Wav.Pcm16(Enumerable.Range(0, 64).Select(i => (short)(i * 300)).ToArray(), 2, 44100);
        // A fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var rng = new Random(1234);
        int accepted = 0;
        for (int n = 0; n < 3000; n++)
        {
            var b = (byte[])good.Clone();
            // One file in three is also cut to a random length, which may be zero; the loop below
            // then has no byte to change and is skipped.
            if (n % 3 == 0) b = b[..rng.Next(b.Length)];
            int flips = 1 + rng.Next(4);
            // Damage stays within the first 48 bytes, the 44-byte header and the first two
            // samples, since header fields steer the reader.
            for (int f = 0; f < flips && b.Length > 0; f++) b[rng.Next(Math.Min(b.Length, 48))] = (byte)rng.Next(256);
            try
            {
                var clip = AudioClip.FromWavBytes("fuzz.wav", b);
                // A file that still loads must be consistent: at least one frame, and as many
                // values as frames times channels. Exceptions of other types are not caught and
                // fail the test.
                Assert.True(clip.Samples > 0 && clip.Data!.Length == clip.Samples * clip.Channels);
                accepted++;
            }
            catch (AssetLoadException e) { Assert.Contains("fuzz.wav", e.Message); }
        }
        // Both outcomes must occur, or the loop would have tested just one side of the reader.
        Assert.InRange(accepted, 1, 2999);
    }

    [Fact]
    public void Every_sound_of_the_games_sound_list_loads()
    {
        using var e = TestEngine.Create();
        var listFile = Path.Combine(TestEngine.GameScenes, "audio", "sounds.json");
        Assert.True(File.Exists(listFile), "the game's sound list is missing");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(listFile));
        int count = 0;
        foreach (var s in doc.RootElement.GetProperty("sounds").EnumerateObject())
        {
            var clip = e.Audio.LoadClip(s.Name);
            Assert.True(clip.Length > 0, s.Name);
            Assert.Equal(s.Value.GetProperty("volume").GetSingle(), clip.Gain, 5);
            // Asking again must return the same clip object, not a second decoded copy.
            Assert.Same(clip, e.Audio.LoadClip(s.Name));
            count++;
        }
        // Guards against an empty list, with which the loop would pass without checking anything.
        Assert.True(count > 0);
    }

    [Fact]
    public void Clips_load_by_path_or_by_sound_name_and_music_and_long_sounds_stream()
    {
        var list = """{"sounds":{"beep":{"file":"sfx/beep.wav","volume":0.25,"loop":false},"song":{"file":"music/song.wav","volume":0.5}}}""";
        var folder = Wav.SceneFolder(
            ("audio/sounds.json", list),
            ("audio/sfx/beep.wav", Wav.Pcm16(Wav.Constant(441, 1000))),
            ("audio/sfx/long.wav", Wav.Pcm8(new byte[1000 * 11], 1, 1000)),
            ("audio/music/song.wav", Wav.Pcm16(Wav.Constant(4410, 1000))));
        using var e = TestEngine.Create(folder);

        var byName = e.Audio.LoadClip("beep");
        var byPath = e.Audio.LoadClip("audio/sfx/beep.wav");
        Assert.Equal(0.25f, byName.Gain);
        // The list's volume belongs to the file, so loading by path gets it as well.
        Assert.Equal(0.25f, byPath.Gain);
        Assert.False(byName.Streamed);
        Assert.Equal(0.01f, byName.Length, 5);

        var song = e.Audio.LoadClip("song");
        Assert.True(song.Streamed);
        // A streamed clip holds no samples in memory, yet its length is known from the header.
        Assert.Null(song.Data);
        Assert.Equal(0.1f, song.Length, 5);
        // 11000 one-byte samples at 1000 Hz last 11 s, so this streams for its length despite
        // lying outside the music folder. The 0.1 s song streams although it is short.
        Assert.True(e.Audio.LoadClip("audio/sfx/long.wav").Streamed);

        Assert.Contains("no sound \"nope\"", Assert.Throws<AssetLoadException>(() => e.Audio.LoadClip("nope")).Message);
        Assert.Contains("leaves the scene folder", Assert.Throws<AssetLoadException>(() => e.Audio.LoadClip("../outside.wav")).Message);
        Assert.Contains("no file", Assert.Throws<AssetLoadException>(() => e.Audio.LoadClip("audio/sfx/missing.wav")).Message);
    }

    [Fact]
    public void A_broken_sound_list_is_an_asset_error_naming_it()
    {
        var folder = Wav.SceneFolder(("audio/sounds.json", """{"sounds":{"beep":{"file":"sfx/beep.wav","volume":7}}}"""));
        using var e = TestEngine.Create(folder);
        var ex = Assert.Throws<AssetLoadException>(() => e.Audio.LoadClip("beep"));
        Assert.Contains("audio/sounds.json", ex.Message);
        Assert.Contains("volume outside 0..1", ex.Message);
    }

    private static byte[] Patch(byte[] b, int at, byte[] with) { var c = (byte[])b.Clone(); with.CopyTo(c, at); return c; }
    private static byte[] Set16(byte[] b, int at, int v) { var c = (byte[])b.Clone(); Wav.Put16(c, at, v); return c; }
    /// <summary>
    /// Takes a long so that sizes above int.MaxValue, such as 0xFFFFFFF0, can be written as
    /// unsigned.
    /// </summary>
    private static byte[] Set32(byte[] b, int at, long v) { var c = (byte[])b.Clone(); Wav.Put32(c, at, v); return c; }
}

internal static class ByteArrayExtensions
{
    /// <summary>
    /// Changes the array in place and returns it, which lets a table row make a second edit within
    /// one expression.
    /// </summary>
    public static byte[] Also(this byte[] b, Action<byte[]> act) { act(b); return b; }
}
