/*
 * Checks the mixer's output frame by frame against values worked out from the input samples. The
 * tests put a clip on a source, start it and pull interleaved stereo with Mix, so frame f sits at
 * o[2 * f] (left) and o[2 * f + 1] (right). Mixing moves playing sources forward, so an expected
 * value depends on the Mix calls made before it, and reordering them changes the numbers. The last
 * test keeps no samples and counts allocations over repeated mixing instead.
 */
using Lanternvale.Platform.Audio;
using Xunit;

namespace Lanternvale.Tests.Audio;

/// <summary>What the mixer hands the sound card: levels, channels, loops, speed and streamed files.</summary>
[Collection(AllocationMeasurements.Name)]
public class MixerTests
{
    private const float Tolerance = 1e-4f;

    [Fact]
    public void Volume_gain_and_mute_scale_a_mono_clip_equally_on_both_channels()
    {
        using var e = TestEngine.Create();
        // 16384 / 32768 is 0.5; times the clip gain 0.5 and the source volume 0.5 this gives the
        // 0.125 expected below on both channels.
        var clip = AudioClip.FromSamples("c", Wav.Constant(1000, 16384), 1, 44100, gain: 0.5f); // 0.5 full scale
        var s = Wav.Source(e, clip);
        s.volume = 0.5f;
        s.Play();
        var out1 = Wav.Mix(e, 64);
        Assert.All(out1, x => Assert.Equal(0.125f, x, Tolerance));

        // A change is ramped over one buffer, then holds.
        s.volume = 1f;
        var ramp = Wav.Mix(e, 64);
        // The climb from 0.125 to 0.25 is spread over 64 frames, about 0.002 a frame, so the first
        // frame may only just have left the old level.
        Assert.InRange(ramp[0], 0.125f, 0.13f);
        Assert.Equal(0.25f, ramp[^1], Tolerance);
        s.mute = true;
        // This buffer holds the ramp down to silence and is thrown away; the next one must be
        // exactly zero.
        Wav.Mix(e, 64);
        Assert.All(Wav.Mix(e, 64), x => Assert.Equal(0f, x));
        Assert.True(s.isPlaying); // muted, still playing
    }

    [Fact]
    public void Stereo_keeps_its_channels_and_sources_sum_then_clip_at_full_scale()
    {
        using var e = TestEngine.Create();
        // Even indexes are left (+0.25) and odd ones right (-0.25), so swapped or blended channels
        // would show. The 200 values make 100 frames.
        var stereo = AudioClip.FromSamples("st", Enumerable.Range(0, 200).Select(i => (short)(i % 2 == 0 ? 8192 : -8192)).ToArray(), 2, 44100);
        var a = Wav.Source(e, stereo, name: "A");
        a.Play();
        var mixed = Wav.Mix(e, 50);
        Assert.Equal(0.25f, mixed[0], Tolerance);
        Assert.Equal(-0.25f, mixed[1], Tolerance);

        // The same clip twice at once, plus a one-shot of it: three times as loud.
        var b = Wav.Source(e, stereo, name: "B");
        b.Play();
        b.PlayOneShot(stereo);
        // A plays its second 50 frames here while B and its one-shot play their first 50, so three
        // copies of 0.25 overlap.
        mixed = Wav.Mix(e, 50);
        Assert.Equal(0.75f, mixed[0], Tolerance);
        Assert.Equal(0.25f + 0.5f, -mixed[1], Tolerance);

        var loud = Wav.Source(e, AudioClip.FromSamples("loud", Wav.Constant(100, 32767), 1, 44100), name: "Loud");
        loud.Play();
        // A has run out, but B and its one-shot still give 0.5. With nearly 1.0 from the loud clip
        // the sum is about 1.5, which must come out as exactly 1.
        Assert.Equal(1f, Wav.Mix(e, 10)[0]);
    }

    [Fact]
    public void A_clip_ends_after_its_samples_a_loop_wraps_and_a_paused_or_stopped_source_is_silent()
    {
        using var e = TestEngine.Create();
        var ramp = AudioClip.FromSamples("ramp", Enumerable.Range(0, 100).Select(i => (short)(i * 100)).ToArray(), 1, 44100);
        var once = Wav.Source(e, ramp);
        once.Play();
        var o = Wav.Mix(e, 150);
        Assert.Equal(99 * 100 / 32768f, o[2 * 99], Tolerance);
        Assert.All(o[(2 * 100)..], x => Assert.Equal(0f, x));

        once.loop = true;
        once.Play();
        // The finished source starts again from sample 0. Over 250 frames the 100-sample loop
        // wraps twice: frame 150 is sample 50 and frame 249 is sample 49, which leaves sample 50
        // as the next one due.
        o = Wav.Mix(e, 250);
        Assert.Equal(0f, o[2 * 100], Tolerance);
        Assert.Equal(50 * 100 / 32768f, o[2 * 150], Tolerance);
        Assert.Equal(49 * 100 / 32768f, o[2 * 249], Tolerance);

        once.Pause();
        Assert.All(Wav.Mix(e, 20), x => Assert.Equal(0f, x));
        once.UnPause();
        Assert.Equal(50 * 100 / 32768f, Wav.Mix(e, 1)[0], Tolerance); // it goes on where it was held
        once.Stop();
        Assert.All(Wav.Mix(e, 20), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void Other_sample_rates_and_pitch_are_resampled_to_the_output_rate()
    {
        using var e = TestEngine.Create();
        var ramp = AudioClip.FromSamples("slow", Enumerable.Range(0, 100).Select(i => (short)(i * 100)).ToArray(), 1, 22050);
        var s = Wav.Source(e, ramp);
        s.Play();
        var o = Wav.Mix(e, 250);
        // Half the rate: each sample lasts two output frames, with the in-between value interpolated.
        Assert.Equal(10 * 100 / 32768f, o[2 * 20], Tolerance);
        // At 22050 Hz the read position moves half a sample per output frame, so frame 21 lies at
        // 10.5, between 1000 and 1100. The clip's 100 samples therefore fill 200 frames.
        Assert.Equal(10.5f * 100 / 32768f, o[2 * 21], Tolerance);
        Assert.NotEqual(0f, o[2 * 198]);
        Assert.Equal(0f, o[2 * 200]);

        s.pitch = 2f; // twice the speed: back to one sample a frame
        s.Play();
        o = Wav.Mix(e, 120);
        Assert.Equal(30 * 100 / 32768f, o[2 * 30], Tolerance);
        Assert.Equal(0f, o[2 * 100]);
    }

    [Fact]
    public void A_streamed_clip_plays_the_file_across_its_read_windows_and_loops()
    {
        // Longer than two read windows, with a partial third, so playback has to cross window
        // borders and also wrap from a window that is not full.
        const int frames = Voice.StreamWindowFrames * 2 + 300;
        // Left counts up with the frame number and right is its negative: frame 3 is (3, -3). The
        // modulus keeps values within a short, and a skipped or repeated frame shows as a wrong
        // value.
        var samples = Enumerable.Range(0, frames * 2).Select(i => (short)((i / 2 % 20000) * (i % 2 == 0 ? 1 : -1))).ToArray();
        var folder = Wav.SceneFolder(("audio/music/song.wav", Wav.Pcm16(samples, 2, 44100)));
        using var e = TestEngine.Create(folder);
        var song = e.Audio.LoadClip("audio/music/song.wav");
        Assert.True(song.Streamed);
        var s = Wav.Source(e, song, loop: true);
        s.Play();

        // Two passes through the song in uneven buffers, compared frame by frame.
        int total = frames * 2, done = 0, chunk = 777;
        while (done < total)
        {
            int n = Math.Min(chunk, total - done);
            var o = Wav.Mix(e, n);
            for (int i = 0; i < n; i++)
            {
                // Position in the song after wrapping; the second pass is compared with the same
                // samples as the first.
                int f = (done + i) % frames;
                Assert.Equal(samples[2 * f] / 32768f, o[2 * i], Tolerance);
                Assert.Equal(samples[2 * f + 1] / 32768f, o[2 * i + 1], Tolerance);
            }
            done += n;
        }

        // The file vanishing while it plays ends the sound with one error line, not a crash.
        s.Stop();
        File.Delete(Path.Combine(folder, "audio/music/song.wav"));
        s.Play();
        Assert.All(Wav.Mix(e, 64), x => Assert.Equal(0f, x));
        e.Audio.Update();
        // The second update makes sure the error is reported once and not again on later updates.
        e.Audio.Update();
        Assert.Single(e.Log.Lines, l => l.Contains("could not be read while playing"));
    }

    [Fact]
    public void Mixing_a_full_scene_of_sounds_allocates_nothing()
    {
        var folder = Wav.SceneFolder(("audio/music/song.wav", Wav.Pcm16(Wav.Constant(50000, 300), 1, 32000)));
        using var e = TestEngine.Create(folder);
        var music = Wav.Source(e, e.Audio.LoadClip("audio/music/song.wav"), loop: true, name: "Music");
        music.Play();
        var fx = AudioClip.FromSamples("fx", Wav.Constant(2000, 300), 1, 44100);
        var src = Wav.Source(e, fx, name: "Fx");
        var buf = new float[1024 * 2];
        // Warm-up rounds, so that allocations made on first use are over before counting starts.
        // The 2000-frame effect outlasts a 1024-frame buffer, so one-shots overlap.
        for (int i = 0; i < 20; i++) { src.PlayOneShot(fx); e.Audio.Mix(buf, 1024); e.Step(1f / 60f); e.Audio.Update(); }

        Assert.Equal(0L, Allocations.InSteadyFrames(0, 200, i =>
        {
            src.PlayOneShot(fx);
            // Cycles through 1, 1.1 and 1.2, so pitch changes are part of what must not allocate.
            src.pitch = 1f + (i % 3) * 0.1f;
            _ = src.isPlaying;
            e.Audio.Mix(buf, 1024);
            e.Audio.Update();
        }));
    }
}
