/*
 * Loads sources from scene JSON and checks their bound fields, their playback and the errors a bad
 * clip causes. Folder writes the scene, the sound list and two small WAV files to a temporary
 * folder, and an engine over it loads the scene "Inn". Two tests use the headless test engine,
 * where stepping alone moves playback; the last builds an engine with Headless off and accepts a
 * machine with or without a sound device.
 */
using Lanternvale.Platform.Audio;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Scenes;
using Xunit;

namespace Lanternvale.Tests.Audio;

/// <summary>Sources written in scene files, and the game with audio asked for on a machine that may have no sound card.</summary>
public class SceneAudioTests
{
    /// <summary>
    /// Tavern names its clip by path and starts by itself; Door uses a name from the sound list and
    /// asks for volume 3, above the allowed range.
    /// </summary>
    private const string Scene = """
        {"objects": [
          {"name": "Tavern", "components": [
            {"type": "AudioSource", "fields": {"clip": "audio/sfx/hum.wav", "volume": 0.4, "pitch": 1.5, "loop": true, "playOnAwake": true}}
          ]},
          {"name": "Door", "components": [
            {"type": "AudioSource", "fields": {"clip": "creak", "volume": 3, "mute": true}}
          ]}
        ]}
        """;

    /// <summary>
    /// By default the hum is 4410 samples at 44100 Hz, a 0.1 s loop. Passing other bytes swaps in a
    /// damaged hum while the rest of the folder stays valid.
    /// </summary>
    private static string Folder(byte[]? hum = null) => Wav.SceneFolder(
        ("Inn.json", Scene),
        ("audio/sounds.json", """{"sounds":{"creak":{"file":"sfx/creak.wav","volume":0.7}}}"""),
        ("audio/sfx/hum.wav", hum ?? Wav.Pcm16(Wav.Constant(4410, 500))),
        ("audio/sfx/creak.wav", Wav.Pcm8(new byte[] { 128, 140, 120 })));

    [Fact]
    public void A_scene_file_binds_sources_with_clips_by_path_and_by_sound_name()
    {
        using var e = TestEngine.Create(Folder());
        e.Scenes.LoadNow("Inn");
        var hum = e.Scene.Find("Tavern")!.GetComponent<AudioSource>()!;
        var door = e.Scene.Find("Door")!.GetComponent<AudioSource>()!;

        Assert.Equal("audio/sfx/hum.wav", hum.clip!.Name);
        Assert.Equal((0.4f, 1.5f, true, true), (hum.volume, hum.pitch, hum.loop, hum.playOnAwake));
        Assert.True(hum.isPlaying);
        Assert.Equal("creak", door.clip!.Name);
        Assert.Equal(0.7f, door.clip.Gain);
        // The 3 in the scene is clamped to 1. The list's 0.7 stays apart from it, as the clip's
        // gain.
        Assert.Equal(1f, door.volume);
        Assert.True(door.mute);
        Assert.False(door.isPlaying);

        // Sixty frames would reach 1.5 s, right on the loop seam, where rounding could give a time
        // near 0 or near 0.1.
        e.Run(59); // 0.983 s at 1.5 times the speed: 1.475 s of a 0.1 s loop
        Assert.True(hum.isPlaying);
        Assert.Equal(0.075f, hum.time, 3);
    }

    [Fact]
    public void A_broken_clip_in_a_scene_file_is_a_scene_error_naming_the_scene_the_field_and_the_sound()
    {
        var bad = Wav.Pcm16(Wav.Constant(10, 1));
        // The header now promises 1000000 bytes where 20 follow; the reader's complaint has to
        // survive inside the scene error.
        Wav.Put32(bad, Wav.DataSize, 1_000_000);
        using var e = TestEngine.Create(Folder(bad));
        var ex = Assert.Throws<SceneLoadException>(() => e.Scenes.LoadNow("Inn"));
        Assert.Contains("Inn.json", ex.Message);
        Assert.Equal("clip", ex.Field);
        Assert.Contains("\"audio/sfx/hum.wav\"", ex.Message);
        Assert.Contains("claiming 1000000 bytes", ex.Message);
    }

    [Fact]
    public void With_audio_asked_for_the_game_logs_one_line_and_plays_with_or_without_a_sound_card()
    {
        var options = new EngineOptions
        {
            DataFolder = TestEngine.TempFolder(),
            Log = Log.Capturing(),
            CatchBehaviourExceptions = false,
            ScenesFolder = Folder(),
            Headless = false,
        };
        using var e = new Engine(options);
        var line = Assert.Single(e.Log.Lines, l => l.StartsWith("Audio:"));
        // Whether a device opens depends on the machine, so both outcomes pass, but each has its
        // own exact wording.
        if (e.Audio.DeviceActive) Assert.Equal("Audio: on", line);
        else Assert.Matches(@"^Audio: off \((no audio device|the audio device belongs to another engine)\); the game runs silently$", line);

        e.Scenes.LoadNow("Inn");
        var hum = e.Scene.Find("Tavern")!.GetComponent<AudioSource>()!;
        Assert.True(hum.isPlaying);
        e.Audio.MasterVolume = 0.5f;
        Assert.Equal(0.5f, e.Audio.MasterVolume);
        var door = e.Scene.Find("Door")!.GetComponent<AudioSource>()!;
        door.mute = false;
        door.PlayOneShot(door.clip, 0.5f);
        // Ten steps move the game on by about 0.167 s. The looping hum must still be playing, and
        // the three-sample one-shot must not leave the door marked as playing.
        for (int i = 0; i < 10; i++) { e.Step(1f / 60f); e.Audio.Update(); }
        Assert.True(hum.isPlaying);
        Assert.False(door.isPlaying);
        hum.Stop();
        Assert.DoesNotContain(e.Log.Lines, l => l.StartsWith("ERROR") || l.Contains("failed"));
    }
}
