using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Audio;

/// <summary>
/// Plays a clip from a scene object. Scene files set <c>clip</c> (a path such as
/// "audio/sfx/jump_button.wav" or a sound name), <c>volume</c>, <c>pitch</c>, <c>loop</c>,
/// <c>playOnAwake</c> and <c>mute</c>. Sounds run on real time: they keep playing when the game's time
/// scale is 0. Disabling the source or its object stops it; a source that is not active does not play.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;
    [NotCopied] private Voice? _voice;

    // The voice is made with the source, so a sound first heard mid-fight allocates nothing.
    public AudioSource() => _voice = new Voice { Owner = this };

    /// <summary>Start playing whenever the source becomes enabled and active (scene start included).</summary>
    public bool playOnAwake;

    /// <summary>The clip <see cref="Play"/> plays; changing it stops the current one.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            var audio = Audio;
            if (_voice != null)
            {
                if (audio == null) _voice.Stop();
                else lock (audio.Sync) _voice.Stop();
            }
            _clip = value;
        }
    }

    /// <summary>Loudness 0 to 1 (values outside are clamped); changes are heard at once.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = value > 0f ? MathF.Min(value, 1f) : 0f;
    }

    /// <summary>Playback speed, 1 normal (clamped to 0.05..4); also shortens or stretches the sound.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            float p = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : 1f;
            if (p == _pitch) return;
            var audio = Audio;
            if (audio == null || _voice == null) { _pitch = p; return; }
            lock (audio.Sync)
            {
                _voice.Rebase(audio.Now);
                _pitch = p;
                _voice.Pitch = p;
            }
        }
    }

    /// <summary>Start again from the beginning at the end of the clip.</summary>
    public bool loop
    {
        get => _loop;
        set
        {
            if (value == _loop) return;
            var audio = Audio;
            if (audio == null || _voice == null) { _loop = value; return; }
            lock (audio.Sync)
            {
                _voice.Rebase(audio.Now);
                _loop = value;
                _voice.Loop = value;
            }
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>True while the clip (or a one-shot of this source) plays; false when stopped, paused or finished.</summary>
    public bool isPlaying
    {
        get
        {
            var audio = Audio;
            if (audio == null) return false;
            lock (audio.Sync)
            {
                double now = audio.Now;
                if (_voice != null && _voice.Refresh(now) && _voice.State == VoiceState.Playing) return true;
                return audio.AnyOneShotOf(this, now);
            }
        }
    }

    /// <summary>
    /// Seconds into the clip. Setting it jumps there; on a stopped source it is where the next
    /// <see cref="Play"/> starts.
    /// </summary>
    public float time
    {
        get
        {
            var audio = Audio;
            if (audio == null || _voice == null) return 0f;
            lock (audio.Sync)
            {
                double now = audio.Now;
                _voice.Refresh(now);
                return (float)_voice.ClipTime(now);
            }
        }
        set
        {
            var audio = Audio;
            if (audio == null || _clip == null) return;
            double t = float.IsFinite(value) ? Math.Clamp(value, 0.0, _clip.LengthSeconds) : 0.0;
            lock (audio.Sync)
            {
                _voice ??= new Voice { Owner = this };
                if (_voice.Clip != _clip) { _voice.Stop(); _voice.Clip = _clip; }
                _voice.Seek(audio.Now, t);
            }
        }
    }

    /// <summary>
    /// Plays the clip from the beginning (restarting it if it plays); a paused clip goes on from where it
    /// was paused instead.
    /// </summary>
    public void Play()
    {
        var audio = Audio;
        if (audio == null || _clip == null || !IsActiveAndEnabled) return;
        lock (audio.Sync)
        {
            double now = audio.Now;
            _voice ??= new Voice { Owner = this };
            var v = _voice;
            v.Loop = _loop;
            v.Pitch = _pitch;
            if (v.State == VoiceState.Paused && v.Clip == _clip) v.Resume(now);
            else v.Start(_clip, now, v.State == VoiceState.Stopped && v.Clip == _clip ? v.BasePos : 0);
            audio.Enlist(v);
        }
    }

    /// <summary>Plays another clip once over whatever this source plays, at this source's volume times <paramref name="volumeScale"/> (0..1).</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale)
    {
        var audio = Audio;
        if (audio == null || clip == null || !IsActiveAndEnabled) return;
        lock (audio.Sync)
        {
            var v = audio.RentOneShot();
            v.Owner = this;
            v.Loop = false;
            v.Pitch = _pitch;
            v.VolumeScale = volumeScale > 0f ? MathF.Min(volumeScale, 1f) : 0f;
            v.Start(clip, audio.Now, 0);
            audio.Enlist(v);
        }
    }

    /// <summary>Plays another clip once at this source's volume.</summary>
    public void PlayOneShot(AudioClip? clip) => PlayOneShot(clip, 1f);

    /// <summary>Holds the sound where it is; <see cref="UnPause"/> or <see cref="Play"/> goes on from there.</summary>
    public void Pause()
    {
        var audio = Audio;
        if (audio == null) return;
        lock (audio.Sync)
        {
            double now = audio.Now;
            if (_voice != null && _voice.Refresh(now)) _voice.Pause(now);
            audio.PauseOneShotsOf(this, pause: true, now);
        }
    }

    /// <summary>Goes on after <see cref="Pause"/>; does nothing to a source that is not paused.</summary>
    public void UnPause()
    {
        var audio = Audio;
        if (audio == null || !IsActiveAndEnabled) return;
        lock (audio.Sync)
        {
            double now = audio.Now;
            _voice?.Resume(now);
            audio.PauseOneShotsOf(this, pause: false, now);
        }
    }

    /// <summary>Stops the clip and this source's one-shots; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        var audio = Audio;
        if (audio == null) { _voice?.Stop(); return; }
        lock (audio.Sync)
        {
            _voice?.Stop();
            audio.StopOneShotsOf(this);
        }
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    private AudioSystem? Audio => Engine?.Audio;
}
