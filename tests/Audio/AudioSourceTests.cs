/*
 * Checks AudioSource and the audio system's voices on an engine that has no active sound device.
 * Tests make half-second clips, start them on sources and run the engine in frames of 1/60 s, so
 * 30 frames are one clip length. Positions follow from the frame count, and end checks are placed
 * a frame or so to either side of the boundary to keep rounding out of them. Besides a source's
 * own clip, the tests cover one-shots, whose voices come from a pool shared by all sources.
 */
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Xunit;

namespace Lanternvale.Tests.Audio;

/// <summary>Sources without a sound card: what game logic sees of play, pause, stop and the end of a clip.</summary>
public class AudioSourceTests
{
    private const float Frame = 1f / 60f;

    // Half a second at 44.1 kHz.
    private static AudioClip HalfSecond(string name = "half") => AudioClip.FromSamples(name, Wav.Constant(22050, 1000), 1, 44100);

    [Fact]
    public void A_clip_plays_for_its_length_then_ends_unless_it_loops()
    {
        using var e = TestEngine.Create();
        var once = Wav.Source(e, HalfSecond());
        var looped = Wav.Source(e, HalfSecond(), loop: true, name: "Loop");
        Assert.False(once.isPlaying);
        once.Play();
        looped.Play();
        Assert.True(once.isPlaying);
        Assert.Equal(0f, once.time);

        e.Run(27); // 0.45 s
        Assert.True(once.isPlaying);
        Assert.Equal(0.45f, once.time, 3);
        // 31 frames in all are 0.517 s, past the 0.5 s clip. An ended source reads time 0, not the
        // clip's length.
        e.Run(4);  // 0.517 s
        Assert.False(once.isPlaying);
        Assert.Equal(0f, once.time);

        e.Run(30); // 1.017 s: the loop is in its third pass
        Assert.True(looped.isPlaying);
        Assert.Equal(0.0167f, looped.time, 3);

        // Turning the loop off lets the current pass finish.
        looped.loop = false;
        // 89 frames since the start are 1.483 s, still inside the third pass, which ends at 1.5 s;
        // two more frames cross it.
        e.Run(28);
        Assert.True(looped.isPlaying);
        e.Run(2);
        Assert.False(looped.isPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_play_or_unpause_go_on_from_it_while_stop_rewinds()
    {
        using var e = TestEngine.Create();
        var s = Wav.Source(e, HalfSecond());
        s.Play();
        e.Run(12); // 0.2 s
        s.Pause();
        Assert.False(s.isPlaying);
        // A full second, twice the clip's length, must not move a paused source.
        e.Run(60);
        Assert.Equal(0.2f, s.time, 3);

        s.UnPause();
        Assert.True(s.isPlaying);
        e.Run(6);
        Assert.Equal(0.3f, s.time, 3);

        s.Pause();
        s.Play(); // a paused clip goes on, it does not restart
        Assert.Equal(0.3f, s.time, 3);
        e.Run(13); // 0.517 s in: done
        Assert.False(s.isPlaying);

        // The clip has ended, so Play starts from the beginning, and Stop then drops the position
        // that Pause would have kept.
        s.Play();
        e.Run(6);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
        s.UnPause(); // nothing to go on with
        Assert.False(s.isPlaying);
        s.Play();
        Assert.Equal(0f, s.time);
        e.Run(6);
        s.Play(); // playing: restart
        Assert.Equal(0f, s.time);
    }

    /// <summary>
    /// Position is counted in seconds of clip, not of real time: each frame adds 1/60 s times the
    /// pitch. From 0.4 s at pitch 1, five frames reach 0.483 and two more pass the end.
    /// </summary>
    [Fact]
    public void Time_can_be_set_and_pitch_changes_the_speed_and_the_length()
    {
        using var e = TestEngine.Create();
        var s = Wav.Source(e, HalfSecond());
        s.time = 0.4f; // stopped: where the next play starts
        Assert.False(s.isPlaying);
        s.Play();
        Assert.Equal(0.4f, s.time, 3);
        e.Run(5);
        Assert.Equal(0.4833f, s.time, 3);
        e.Run(2);
        Assert.False(s.isPlaying);

        s.pitch = 2f;
        s.Play();
        e.Run(12); // 0.2 s real = 0.4 s of clip
        Assert.Equal(0.4f, s.time, 3);
        // The new pitch applies from the current position on and does not rescale what has been
        // played. The last 0.1 s at half speed takes 12 frames, so the source still plays after 11
        // and has ended after 13.
        s.pitch = 0.5f; // from here the rest (0.1 s of clip) takes 0.2 s
        e.Run(11);
        Assert.True(s.isPlaying);
        e.Run(2);
        Assert.False(s.isPlaying);

        // Out-of-range values are corrected, not refused: a pitch below the minimum becomes 0.05,
        // NaN becomes the normal 1, and a time beyond the clip becomes its length.
        s.pitch = -3f;
        Assert.Equal(0.05f, s.pitch);
        s.pitch = float.NaN;
        Assert.Equal(1f, s.pitch);
        s.time = 99f;
        Assert.Equal(0.5f, s.time, 4);
    }

    [Fact]
    public void Sounds_run_on_real_time_so_they_go_on_while_the_game_is_stopped()
    {
        using var e = TestEngine.Create();
        var s = Wav.Source(e, HalfSecond());
        s.Play();
        // A scale of 0 stops game time, but 31 frames of real time still carry the clip past its
        // end.
        e.Time.Scale = 0f;
        e.Run(31);
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// Pairs of the value set and the value read back. NaN needs a rule of its own, as an ordinary
    /// clamp lets it through; here it becomes silence, 0, where pitch turns it into 1.
    /// </summary>
    public static TheoryData<float, float> Volumes => new()
    {
        { 0.5f, 0.5f }, { 1f, 1f }, { 0f, 0f }, { 1.7f, 1f }, { -0.2f, 0f }, { float.NaN, 0f }, { float.PositiveInfinity, 1f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void Source_and_master_volumes_stay_within_0_and_1(float set, float expected)
    {
        using var e = TestEngine.Create();
        var s = Wav.Source(e, HalfSecond());
        s.volume = set;
        e.Audio.MasterVolume = set;
        Assert.Equal(expected, s.volume);
        Assert.Equal(expected, e.Audio.MasterVolume);
    }

    [Fact]
    public void Play_on_awake_plays_when_enabled_and_disabling_or_deactivating_stops()
    {
        using var e = TestEngine.Create();
        var obj = new GameObject("Ambience");
        var s = obj.AddComponent<AudioSource>();
        s.clip = HalfSecond();
        s.loop = true;
        s.playOnAwake = true;
        // The object is set up outside the scene and joins it here. The clip and playOnAwake must
        // be set before this, since joining is what starts the sound.
        e.Scene.AddDetached(obj, null);
        Assert.True(s.isPlaying);

        s.enabled = false;
        Assert.False(s.isPlaying);
        s.Play(); // a disabled source stays silent
        Assert.False(s.isPlaying);
        // Enabling counts as waking again: playOnAwake starts the sound on each return, whether
        // the component or its object was off.
        s.enabled = true;
        Assert.True(s.isPlaying);

        obj.SetActive(false);
        Assert.False(s.isPlaying);
        obj.SetActive(true);
        Assert.True(s.isPlaying);

        // Without playOnAwake, enabling does not start it.
        s.playOnAwake = false;
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void One_shots_overlap_on_one_source_and_a_full_pool_gives_up_its_oldest()
    {
        using var e = TestEngine.Create();
        var clip = HalfSecond();
        // Neither source has a clip of its own; PlayOneShot brings one, and isPlaying is true
        // while any one-shot of the source sounds.
        var a = Wav.Source(e, null, name: "A");
        var b = Wav.Source(e, null, name: "B");
        a.PlayOneShot(clip);
        e.Run(12);
        a.PlayOneShot(clip, 0.5f);
        Assert.True(a.isPlaying);
        Assert.Equal(2, e.Audio.ActiveVoiceCount);
        // 32 frames after the first shot (0.533 s) it has ended, while the second has played 20
        // frames (0.333 s).
        e.Run(20); // the first ended, the second goes on
        Assert.True(a.isPlaying);
        Assert.Equal(1, e.Audio.ActiveVoiceCount);
        Assert.False(b.isPlaying);

        a.Stop();
        Assert.False(a.isPlaying);
        Assert.Equal(0, e.Audio.ActiveVoiceCount);

        b.PlayOneShot(clip);
        // B's shot plus a full pool of A's is one more than there are voices. The oldest gives way
        // whichever source it belongs to, and the newest is not refused.
        for (int i = 0; i < AudioSystem.OneShotVoices; i++) a.PlayOneShot(clip);
        Assert.False(b.isPlaying); // B's was the oldest
        Assert.Equal(AudioSystem.OneShotVoices, e.Audio.ActiveVoiceCount);

        // Pause and unpause take the one-shots along.
        a.Pause();
        Assert.False(a.isPlaying);
        // 40 frames are 0.667 s, longer than the clip, so the shots would have ended here if the
        // pause had not held them.
        e.Run(40);
        a.UnPause();
        Assert.True(a.isPlaying);
    }

    [Fact]
    public void Unloading_the_scene_stops_everything_and_template_copies_start_silent()
    {
        using var e = TestEngine.Create();
        var s = Wav.Source(e, HalfSecond(), loop: true);
        s.volume = 0.3f;
        s.Play();
        // Copied from a source that is playing: the copy takes clip, volume and loop but not the
        // running sound.
        var copy = e.Scene.Instantiate(s.GameObject, default).GetComponent<AudioSource>()!;
        Assert.False(copy.isPlaying);
        Assert.Equal(0.3f, copy.volume);
        Assert.Same(s.clip, copy.clip);
        Assert.True(copy.loop);
        copy.Play();
        Assert.Equal(2, e.Audio.ActiveVoiceCount);

        // Called directly, with both sources still in existence, so the silence comes from the
        // audio system and not from the objects being destroyed.
        e.Audio.SceneUnloaded();
        Assert.False(s.isPlaying);
        Assert.False(copy.isPlaying);
        Assert.Equal(0, e.Audio.ActiveVoiceCount);
    }

    /// <summary>
    /// A source that never joined a scene has no audio system to play through, so its calls must
    /// pass without throwing and its time stays 0 even after being set. A live source with no clip
    /// must take no voice.
    /// </summary>
    [Fact]
    public void A_source_outside_a_live_scene_and_a_source_without_a_clip_do_nothing()
    {
        using var e = TestEngine.Create();
        var loose = new GameObject("Loose").AddComponent<AudioSource>();
        loose.clip = HalfSecond();
        loose.Play();
        loose.PlayOneShot(loose.clip);
        loose.Pause();
        loose.UnPause();
        loose.time = 0.2f;
        Assert.False(loose.isPlaying);
        Assert.Equal(0f, loose.time);
        loose.Stop();

        var empty = Wav.Source(e, null);
        empty.Play();
        empty.PlayOneShot(null);
        empty.time = 1f;
        Assert.False(empty.isPlaying);
        Assert.Equal(0, e.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void Headless_audio_says_so_once_and_finished_sounds_are_forgotten_each_frame()
    {
        using var e = TestEngine.Create();
        Assert.False(e.Audio.DeviceActive);
        // The notice is written when the engine is created. The same check at the end shows that
        // playing sounds adds no further one.
        Assert.Single(e.Log.Lines, l => l.StartsWith("Audio:"));

        var s = Wav.Source(e, HalfSecond());
        s.Play();
        // The same clip runs as the source's own sound and as a one-shot, so both kinds of voice
        // must be cleared once they end.
        s.PlayOneShot(s.clip);
        e.Run(31);
        e.Audio.Update();
        Assert.Equal(0, e.Audio.ActiveVoiceCount);
        Assert.Single(e.Log.Lines, l => l.StartsWith("Audio:"));
    }
}
