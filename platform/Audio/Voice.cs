namespace Lanternvale.Platform.Audio;

internal enum VoiceState : byte { Stopped, Playing, Paused }

/// <summary>
/// One playing sound: a clip, where it is, and how it is heard. Its play position is kept twice: by
/// the game clock (what isPlaying and time report, the same with or without a device) and by the mixer
/// (the sample it has sent out). Every field is touched under the audio system's lock.
/// </summary>
internal sealed class Voice
{
    /// <summary>Frames read from a streamed file at a time.</summary>
    public const int StreamWindowFrames = 8192;

    public AudioSource? Owner;
    public AudioClip? Clip;
    public bool OneShot;
    public VoiceState State;
    public bool Loop;
    public float Pitch = 1f;
    public float VolumeScale = 1f;
    /// <summary>Order of starting, so a full one-shot pool gives up its oldest sound.</summary>
    public long Serial;

    // The game-clock position: BasePos seconds into the clip at clock BaseClock.
    public double BaseClock;
    public double BasePos;

    // The mixer's position in source frames, and its last gain (negative: take the next one at once).
    public double Cursor;
    public bool Drained;
    public float LastGain = -1f;
    public bool Listed;

    // Streaming: an open file and a window of its frames as 16-bit samples.
    public FileStream? File;
    public string? FilePath;
    public byte[]? Raw;
    public short[]? Window;
    public long WindowStart;
    public int WindowCount;
    public bool StreamFailed;
    // Ogg Vorbis streaming: the decoder and its float window.
    public NVorbis.VorbisReader? Ogg;
    public float[]? OggBuffer;

    public double Position(double now) => State == VoiceState.Playing ? BasePos + (now - BaseClock) * Pitch : BasePos;

    /// <summary>Starts the clip from <paramref name="from"/> seconds.</summary>
    public void Start(AudioClip clip, double now, double from)
    {
        if (Clip != clip) CloseStream();
        Clip = clip;
        State = VoiceState.Playing;
        BaseClock = now;
        BasePos = from;
        Cursor = from * clip.Frequency;
        Drained = false;
        LastGain = -1f;
    }

    public void Pause(double now)
    {
        if (State != VoiceState.Playing) return;
        BasePos = Position(now);
        State = VoiceState.Paused;
    }

    public void Resume(double now)
    {
        if (State != VoiceState.Paused) return;
        BaseClock = now;
        State = VoiceState.Playing;
    }

    public void Stop()
    {
        State = VoiceState.Stopped;
        BasePos = 0;
        Drained = true;
        CloseStream();
    }

    /// <summary>Ends a sound whose clip has run out by the game clock; true while it still plays or is paused.</summary>
    public bool Refresh(double now)
    {
        if (State == VoiceState.Stopped || Clip == null) return false;
        if (State == VoiceState.Playing && !Loop && Position(now) >= Clip.LengthSeconds)
        {
            Stop();
            return false;
        }
        return true;
    }

    /// <summary>Seconds into the clip, wrapped for loops.</summary>
    public double ClipTime(double now)
    {
        if (Clip == null || State == VoiceState.Stopped) return BasePos;
        double p = Position(now);
        double len = Clip.LengthSeconds;
        if (p >= len) p = Loop ? p % len : len;
        return p;
    }

    /// <summary>Keeps the clock position continuous when the speed or looping changes.</summary>
    public void Rebase(double now)
    {
        if (State != VoiceState.Playing) return;
        BasePos = ClipTime(now);
        BaseClock = now;
    }

    public void Seek(double now, double seconds)
    {
        BasePos = seconds;
        BaseClock = now;
        if (Clip != null) Cursor = seconds * Clip.Frequency;
        Drained = false;
    }

    public void CloseStream()
    {
        File?.Dispose();
        File = null;
        Ogg?.Dispose();
        Ogg = null;
        FilePath = null;
        WindowCount = 0;
        StreamFailed = false;
    }
}
