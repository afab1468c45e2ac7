using System.Text.Json;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Scenes;

namespace Lanternvale.Platform.Audio;

/// <summary>
/// Audio sources, the master volume and the mixer. Sounds play on the sound card when one is there;
/// headless or without a card the game runs silently, and sources still report <c>isPlaying</c> and
/// <c>time</c> from the game clock, so logic that waits for a sound behaves the same everywhere.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    /// <summary>Sounds started with PlayOneShot that can be heard at once; the oldest gives way.</summary>
    public const int OneShotVoices = 32;
    /// <summary>Clips longer than this (or under audio/music/) are read from their file while they play.</summary>
    public const float StreamLongerThanSeconds = 10f;
    private const string SoundListPath = "audio/sounds.json";
    private const long MaxSoundListBytes = 1024 * 1024;

    private readonly Engine _engine;
    private readonly Lock _lock = new();
    private readonly List<Voice> _mix = new(256);
    private readonly Voice[] _oneShots = new Voice[OneShotVoices];
    private readonly AudioDevice? _device;
    private float _master = 1f;
    private long _serial;
    private Dictionary<string, SoundEntry>? _soundList;
    private bool _streamErrorLogged;

    private readonly record struct SoundEntry(string File, float Volume);

    internal AudioSystem(Engine engine)
    {
        _engine = engine;
        for (int i = 0; i < _oneShots.Length; i++) _oneShots[i] = new Voice { OneShot = true };
        engine.Assets.Register<AudioClip>((registry, path) => LoadClip(registry, path));
        if (engine.Headless)
        {
            engine.Log.Info("Audio: off (headless)");
            return;
        }
        _device = AudioDevice.TryOpen(this, out string reason);
        engine.Log.Info(_device != null ? "Audio: on" : "Audio: off (" + reason + "); the game runs silently");
        _device?.SetMasterVolume(_master);
    }

    /// <summary>The global listener volume, 0 to 1; applied to every source.</summary>
    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = value > 0f ? MathF.Min(value, 1f) : 0f;
            _device?.SetMasterVolume(Heard);
        }
    }

    /// <summary>
    /// Silences the output without touching <see cref="MasterVolume"/> (a window in the background, when the
    /// player asked for it); the game's own fades go on underneath.
    /// </summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value) return;
            _muted = value;
            _device?.SetMasterVolume(Heard);
        }
    }

    private bool _muted;
    private float Heard => _muted ? 0f : _master;

    /// <summary>True when sound reaches a sound card.</summary>
    public bool DeviceActive => _device != null;

    /// <summary>Sounds playing or paused right now (sources and one-shots).</summary>
    public int ActiveVoiceCount
    {
        get
        {
            lock (_lock)
            {
                int n = 0;
                double now = Now;
                foreach (var v in _mix) if (v.Refresh(now)) n++;
                return n;
            }
        }
    }

    /// <summary>The clip at a path relative to the scene folder, or a sound name of the sound list.</summary>
    public AudioClip LoadClip(string pathOrSoundName) => _engine.Assets.Load<AudioClip>(pathOrSoundName);

    /// <summary>The clock sounds play by: real time, so they keep going when the game's time scale is 0.</summary>
    internal double Now => _engine.Time.UnscaledTimeDouble;

    internal Lock Sync => _lock;

    /// <summary>Once a frame: forgets finished sounds and reports device trouble.</summary>
    internal void Update()
    {
        lock (_lock)
        {
            double now = Now;
            for (int i = _mix.Count - 1; i >= 0; i--)
            {
                var v = _mix[i];
                if (v.Refresh(now)) continue;
                v.Listed = false;
                v.CloseStream();
                _mix[i] = _mix[^1];
                _mix.RemoveAt(_mix.Count - 1);
            }
        }
        if (AudioDevice.TakeFailures() > 0) _engine.Log.Error("Audio: the mixer failed and played silence");
        if (_streamErrorLogged) return;
        // Reported here rather than on the device thread, where the log is not ours to touch.
        string? failed = null;
        lock (_lock)
            foreach (var v in _mix)
                if (v.StreamFailed && v.Clip != null) { failed = v.Clip.Name; break; }
        if (failed != null)
        {
            _streamErrorLogged = true;
            _engine.Log.Error($"Audio: \"{failed}\" could not be read while playing; it stopped");
        }
    }

    /// <summary>Stops every sound: the scene that played them is gone.</summary>
    internal void SceneUnloaded()
    {
        lock (_lock)
        {
            foreach (var v in _mix) { v.Stop(); v.Listed = false; }
            _mix.Clear();
        }
    }

    // --- used by AudioSource (callers hold the lock) ---

    internal void Enlist(Voice v)
    {
        v.Serial = ++_serial;
        if (v.Listed) return;
        v.Listed = true;
        _mix.Add(v);
    }

    internal Voice RentOneShot()
    {
        Voice? oldest = null;
        double now = Now;
        foreach (var v in _oneShots)
        {
            if (!v.Refresh(now)) return v;
            if (oldest == null || v.Serial < oldest.Serial) oldest = v;
        }
        oldest!.Stop();
        return oldest;
    }

    internal void StopOneShotsOf(AudioSource owner)
    {
        foreach (var v in _oneShots) if (v.Owner == owner) { v.Stop(); v.Owner = null; }
    }

    internal void PauseOneShotsOf(AudioSource owner, bool pause, double now)
    {
        foreach (var v in _oneShots)
        {
            if (v.Owner != owner) continue;
            if (pause) v.Pause(now); else v.Resume(now);
        }
    }

    internal bool AnyOneShotOf(AudioSource owner, double now)
    {
        foreach (var v in _oneShots) if (v.Owner == owner && v.Refresh(now) && v.State == VoiceState.Playing) return true;
        return false;
    }

    // --- the mixer ---

    /// <summary>
    /// Mixes every playing sound into <paramref name="stereo"/> (interleaved left/right floats at
    /// 44100 Hz). The device thread calls it; tests call it to hear what would be played.
    /// </summary>
    internal void Mix(Span<float> stereo, int frames)
    {
        stereo = stereo[..(frames * 2)];
        stereo.Clear();
        lock (_lock)
        {
            foreach (var v in _mix)
                if (v.State == VoiceState.Playing && !v.Drained && v.Clip != null) MixVoice(v, stereo, frames);
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    private static void MixVoice(Voice v, Span<float> output, int frames)
    {
        var clip = v.Clip!;
        float target = v.VolumeScale * clip.Gain;
        var owner = v.Owner;
        if (owner != null) target *= owner.mute ? 0f : owner.volume;
        // Ramp gain changes across the buffer so fades don't click.
        float gain = v.LastGain < 0f ? target : v.LastGain;
        float gainStep = (target - gain) / frames;
        v.LastGain = target;

        long length = clip.Samples;
        double step = clip.Frequency * (double)v.Pitch / AudioDevice.SampleRate;
        double cursor = v.Cursor;
        if (cursor >= length)
        {
            if (!v.Loop) { v.Drained = true; return; }
            cursor %= length;
        }
        const float scale = 1f / 32768f;
        for (int i = 0; i < frames; i++)
        {
            long index = (long)cursor;
            float frac = (float)(cursor - index);
            long next = index + 1 < length ? index + 1 : v.Loop ? 0 : index;
            if (!Fetch(v, clip, index, out float l0, out float r0) || !Fetch(v, clip, next, out float l1, out float r1))
            {
                v.Drained = true;
                break;
            }
            gain += gainStep;
            output[2 * i] += (l0 + (l1 - l0) * frac) * scale * gain;
            output[2 * i + 1] += (r0 + (r1 - r0) * frac) * scale * gain;
            cursor += step;
            if (cursor >= length)
            {
                if (!v.Loop) { v.Drained = true; break; }
                cursor -= length;
                if (cursor >= length) cursor %= length;
            }
        }
        v.Cursor = cursor;
    }

    private static bool Fetch(Voice v, AudioClip clip, long frame, out float left, out float right)
    {
        if (clip.Data is { } data)
        {
            long at = frame * clip.Channels;
            left = data[at];
            right = clip.Channels == 2 ? data[at + 1] : left;
            return true;
        }
        if (frame < v.WindowStart || frame >= v.WindowStart + v.WindowCount)
        {
            if (!FillWindow(v, clip, frame)) { left = right = 0; return false; }
        }
        int w = (int)(frame - v.WindowStart) * clip.Channels;
        left = v.Window![w];
        right = clip.Channels == 2 ? v.Window[w + 1] : left;
        return true;
    }

    private static bool FillWindow(Voice v, AudioClip clip, long frame)
    {
        if (v.StreamFailed) return false;
        if (clip.IsOgg) return FillOggWindow(v, clip, frame);
        var layout = clip.Layout;
        try
        {
            if (v.File == null || v.FilePath != clip.FullPath)
            {
                v.File?.Dispose();
                v.File = new FileStream(clip.FullPath!, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
                v.FilePath = clip.FullPath;
                v.Raw ??= new byte[Voice.StreamWindowFrames * 4];
                v.Window ??= new short[Voice.StreamWindowFrames * 2];
            }
            int count = (int)Math.Min(Voice.StreamWindowFrames, clip.Samples - frame);
            int bytes = count * layout.BlockAlign;
            v.File.Position = layout.DataOffset + frame * layout.BlockAlign;
            var raw = v.Raw.AsSpan(0, bytes);
            int read = 0;
            while (read < bytes)
            {
                int n = v.File.Read(raw[read..]);
                if (n == 0) throw new EndOfStreamException();
                read += n;
            }
            WavFile.Convert(raw, layout.BitsPerSample, v.Window.AsSpan(0, count * clip.Channels));
            v.WindowStart = frame;
            v.WindowCount = count;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file changed or vanished under us: this sound ends, the game goes on.
            v.StreamFailed = true;
            return false;
        }
    }

    // Decodes the window starting at frame; a jump (a loop, a seek) moves the decoder first.
    private static bool FillOggWindow(Voice v, AudioClip clip, long frame)
    {
        try
        {
            if (v.Ogg == null || v.FilePath != clip.FullPath)
            {
                v.CloseStream();
                v.Ogg = new NVorbis.VorbisReader(clip.FullPath!);
                v.FilePath = clip.FullPath;
                v.OggBuffer ??= new float[Voice.StreamWindowFrames * 2];
                v.Window ??= new short[Voice.StreamWindowFrames * 2];
            }
            int channels = clip.Channels;
            int count = (int)Math.Min(Voice.StreamWindowFrames, clip.Samples - frame);
            if (v.Ogg.SamplePosition != frame) v.Ogg.SamplePosition = frame;
            int want = count * channels, got = 0;
            while (got < want)
            {
                int n = v.Ogg.ReadSamples(v.OggBuffer!, got, want - got);
                if (n <= 0) break;
                got += n;
            }
            if (got < channels) throw new EndOfStreamException();
            var buffer = v.OggBuffer!;
            var window = v.Window!;
            for (int i = 0; i < got; i++) window[i] = (short)Math.Clamp(buffer[i] * 32767f, -32768f, 32767f);
            v.WindowStart = frame;
            v.WindowCount = got / channels;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or InvalidOperationException or NotSupportedException or IndexOutOfRangeException)
        {
            // A damaged file ends its sound; the game goes on.
            v.StreamFailed = true;
            return false;
        }
    }

    // --- clips ---

    private AudioClip LoadClip(AssetRegistry registry, string path)
    {
        if (!path.Contains('/') && !path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) && !path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            var list = SoundList(registry);
            if (!list.TryGetValue(path, out var entry)) throw new AssetLoadException($"no sound \"{path}\" in {SoundListPath}");
            return LoadFile(registry, "audio/" + entry.File, path, entry.Volume);
        }
        float gain = 1f;
        // The same file sounds the same whether a scene names it by path or by its sound name.
        if (File.Exists(registry.FullPath(SoundListPath)))
            foreach (var e in SoundList(registry).Values)
                if ("audio/" + e.File == path) { gain = e.Volume; break; }
        return LoadFile(registry, path, path, gain);
    }

    private static AudioClip LoadFile(AssetRegistry registry, string relative, string name, float gain)
    {
        var full = registry.FullPath(relative);
        if (!File.Exists(full)) throw new AssetLoadException($"\"{name}\": no file {relative}");
        if (relative.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)) return AudioClip.FromOggFile(name, full, gain);
        // Music always streams; so do long ambiences wherever they are.
        bool music = relative.StartsWith("audio/music/", StringComparison.Ordinal);
        return AudioClip.FromWavFile(name, full, music ? 0 : StreamLongerThanSeconds, gain);
    }

    private Dictionary<string, SoundEntry> SoundList(AssetRegistry registry)
    {
        if (_soundList != null) return _soundList;
        var full = registry.FullPath(SoundListPath);
        var list = new Dictionary<string, SoundEntry>(StringComparer.Ordinal);
        if (!File.Exists(full)) return _soundList = list;
        string Problem(string p) => $"{SoundListPath}: {p}";
        try
        {
            if (new FileInfo(full).Length > MaxSoundListBytes) throw new AssetLoadException(Problem("the file is too large"));
            using var doc = JsonDocument.Parse(File.ReadAllText(full), new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("sounds", out var sounds) || sounds.ValueKind != JsonValueKind.Object)
                throw new AssetLoadException(Problem("expected {\"sounds\": {name: {\"file\", \"volume\", \"loop\"}}}"));
            foreach (var s in sounds.EnumerateObject())
            {
                var v = s.Value;
                if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("file", out var file) || file.ValueKind != JsonValueKind.String)
                    throw new AssetLoadException(Problem($"sound \"{s.Name}\" needs a \"file\""));
                float volume = 1f;
                if (v.TryGetProperty("volume", out var vol))
                {
                    if (vol.ValueKind != JsonValueKind.Number || !(vol.GetDouble() is >= 0 and <= 1))
                        throw new AssetLoadException(Problem($"sound \"{s.Name}\" has a volume outside 0..1"));
                    volume = (float)vol.GetDouble();
                }
                list[s.Name] = new SoundEntry(file.GetString()!, volume);
            }
        }
        catch (JsonException e) { throw new AssetLoadException(Problem("invalid JSON: " + e.Message)); }
        catch (IOException e) { throw new AssetLoadException(Problem("cannot be read: " + e.Message)); }
        return _soundList = list;
    }

    public void Dispose()
    {
        SceneUnloaded();
        lock (_lock) foreach (var v in _oneShots) v.Stop();
        _device?.Dispose();
    }
}
