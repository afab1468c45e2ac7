/*
 * Plays Ogg Vorbis clips through the mixer and judges the sound by loudness and pitch, since lossy
 * decoding gives no exact samples to compare. Measure turns a mixed buffer into those two figures.
 * The remaining tests damage a file before loading or between loading and playing.
 */
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Scenes;
using Xunit;

namespace Lanternvale.Tests.Audio;

/// <summary>Songs kept as Ogg Vorbis: read piece by piece while they play, looped, and refused when broken.</summary>
public class OggStreamTests
{
    // One second of a 440 Hz sine at half scale, 8 kHz mono.
    private static string Tone => TestEngine.Fixture("audio/tone.ogg");

    /// <summary>
    /// Reads the left channel only. Loudness is the root of the mean square; pitch is the number of
    /// upward zero crossings, one per cycle, scaled to a second: 220 crossings in 22050 frames at
    /// 44100 Hz give 440.
    /// </summary>
    private static (double Rms, double Hz) Measure(float[] stereo, int rate)
    {
        double sum = 0;
        int crossings = 0;
        for (int i = 0; i < stereo.Length; i += 2)
        {
            sum += stereo[i] * stereo[i];
            if (i >= 2 && stereo[i - 2] < 0 && stereo[i] >= 0) crossings++;
        }
        int frames = stereo.Length / 2;
        return (Math.Sqrt(sum / frames), crossings * (double)rate / frames);
    }

    [Fact]
    public void An_ogg_clip_streams_and_plays_its_tone()
    {
        using var e = TestEngine.Create();
        var clip = AudioClip.FromOggFile("tone", Tone);
        Assert.True(clip.Streamed);
        Assert.Equal((1, 8000, 8000L), (clip.Channels, clip.Frequency, clip.Samples));
        Wav.Source(e, clip).Play();
        var (rms, hz) = Measure(Wav.Mix(e, 22050), 44100);
        Assert.InRange(rms, 0.3, 0.4); // a half-scale sine: 0.354
        Assert.InRange(hz, 430, 450);
    }

    [Fact]
    public void A_looped_ogg_clip_goes_on_past_its_end()
    {
        using var e = TestEngine.Create();
        var clip = AudioClip.FromOggFile("tone", Tone);
        Wav.Source(e, clip, loop: true).Play();
        Wav.Mix(e, 44100 - 4410); // 0.9 s
        // Half of these 0.2 s lies before the end and half after. If the loop failed, the silent
        // half would pull the loudness down to about 0.25. One crossing more or less at the seam
        // shifts the pitch by 5 Hz, hence the wider range.
        var (rms, hz) = Measure(Wav.Mix(e, 8820), 44100); // across the seam
        Assert.InRange(rms, 0.3, 0.4);
        Assert.InRange(hz, 420, 460);
    }

    [Fact]
    public void A_file_that_is_not_ogg_is_a_load_error_naming_it()
    {
        var path = Path.Combine(TestEngine.TempFolder(), "song.ogg");
        File.WriteAllBytes(path, "RIFF not a song at all"u8.ToArray());
        var ex = Assert.Throws<AssetLoadException>(() => AudioClip.FromOggFile("music/song.ogg", path));
        Assert.Contains("\"music/song.ogg\"", ex.Message);
    }

    [Fact]
    public void A_song_cut_short_on_disk_stops_where_the_file_ends_without_harm()
    {
        using var e = TestEngine.Create();
        var path = Path.Combine(TestEngine.TempFolder(), "tone.ogg");
        File.Copy(Tone, path);
        var clip = AudioClip.FromOggFile("tone", path);
        var bytes = File.ReadAllBytes(path);
        // The clip was opened while the file was whole, so the loss is met during streaming and
        // not at load. The cut is made on a copy, which leaves the shared fixture intact.
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        Wav.Source(e, clip).Play();
        var mixed = Wav.Mix(e, 44100);
        Assert.All(mixed, x => Assert.True(float.IsFinite(x)));
        Assert.Equal(0f, mixed[^1]);
    }
}
