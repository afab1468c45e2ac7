using Lanternvale.Platform.Scenes;

namespace Lanternvale.Platform.Audio;

/// <summary>
/// A sound: PCM samples held in memory (effects), or a WAV or Ogg Vorbis file read piece by piece while
/// it plays (music). Scene files name clips by a path relative to the scene folder ("audio/sfx/jump_button.wav")
/// or by a name of the sound list audio/sounds.json ("jump_button").
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, int channels, int frequency, long samples, float gain)
    {
        Name = name;
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
        Gain = gain;
    }

    /// <summary>The path or sound name the clip was loaded from, or a name given in code.</summary>
    public string Name { get; }
    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }
    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }
    /// <summary>Length in sample frames.</summary>
    public long Samples { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => (float)LengthSeconds;
    internal double LengthSeconds => (double)Samples / Frequency;
    /// <summary>Loudness the sound list gives this sound (1 when it has none); multiplies every source's volume.</summary>
    public float Gain { get; }
    /// <summary>True when the clip is read from its file while it plays instead of held in memory.</summary>
    public bool Streamed => FullPath != null;

    /// <summary>Interleaved 16-bit samples of a clip held in memory.</summary>
    internal short[]? Data { get; private init; }
    /// <summary>The file a streamed clip is read from, and where its samples are.</summary>
    internal string? FullPath { get; private init; }
    internal WavLayout Layout { get; private init; }
    /// <summary>The file is Ogg Vorbis, decoded piece by piece while it plays.</summary>
    internal bool IsOgg { get; private init; }

    /// <summary>Longest Ogg sound accepted (an hour), so a file claiming more is refused at once.</summary>
    private const long MaxOggFrames = 3600L * 192000;

    /// <summary>
    /// A clip of an Ogg Vorbis file, always streamed: only its headers are read now. Any problem is an
    /// <see cref="AssetLoadException"/> naming <paramref name="name"/>.
    /// </summary>
    public static AudioClip FromOggFile(string name, string fullPath, float gain = 1f)
    {
        try
        {
            using var reader = new NVorbis.VorbisReader(fullPath);
            int channels = reader.Channels, rate = reader.SampleRate;
            long frames = reader.TotalSamples;
            if (channels is not (1 or 2)) throw new AssetLoadException($"\"{name}\" has {channels} channels; only mono and stereo are supported");
            if (rate is < 1000 or > 192000) throw new AssetLoadException($"\"{name}\" has a sample rate of {rate} Hz, outside 1000..192000");
            if (frames <= 0 || frames > MaxOggFrames) throw new AssetLoadException($"\"{name}\" claims {frames} samples");
            return new AudioClip(name, channels, rate, frames, gain) { FullPath = fullPath, IsOgg = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or InvalidOperationException or NotSupportedException or IndexOutOfRangeException)
        {
            throw new AssetLoadException($"\"{name}\" is not a readable Ogg Vorbis file: {e.Message}");
        }
    }

    /// <summary>A clip made in code from interleaved 16-bit samples.</summary>
    public static AudioClip FromSamples(string name, short[] interleaved, int channels, int frequency, float gain = 1f)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (interleaved.Length == 0 || interleaved.Length % channels != 0) throw new ArgumentException("expected a whole number of frames", nameof(interleaved));
        return new AudioClip(name, channels, frequency, interleaved.Length / channels, gain) { Data = interleaved };
    }

    /// <summary>A clip decoded from the bytes of a WAV file, held in memory.</summary>
    public static AudioClip FromWavBytes(string name, byte[] wav, float gain = 1f)
    {
        using var s = new MemoryStream(wav, writable: false);
        var layout = WavFile.ReadLayout(s, name);
        var data = WavFile.ReadSamples(s, layout, name);
        return new AudioClip(name, layout.Channels, layout.SampleRate, layout.Frames, gain) { Data = data, Layout = layout };
    }

    /// <summary>
    /// A clip of a WAV file. Streamed clips only have their header checked now; the others are decoded
    /// whole. Any problem is an <see cref="AssetLoadException"/> naming <paramref name="name"/>.
    /// </summary>
    public static AudioClip FromWavFile(string name, string fullPath, bool stream, float gain = 1f)
        => FromWavFile(name, fullPath, stream ? 0 : double.PositiveInfinity, gain);

    /// <summary>A clip of a WAV file, streamed when it is longer than <paramref name="streamLongerThan"/> seconds.</summary>
    public static AudioClip FromWavFile(string name, string fullPath, double streamLongerThan, float gain = 1f)
    {
        try
        {
            using var s = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
            var layout = WavFile.ReadLayout(s, name);
            if ((double)layout.Frames / layout.SampleRate > streamLongerThan)
                return new AudioClip(name, layout.Channels, layout.SampleRate, layout.Frames, gain) { FullPath = fullPath, Layout = layout };
            var data = WavFile.ReadSamples(s, layout, name);
            return new AudioClip(name, layout.Channels, layout.SampleRate, layout.Frames, gain) { Data = data, Layout = layout };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException($"\"{name}\" cannot be read: {e.Message}");
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz{(Streamed ? ", streamed" : "")})";
}
