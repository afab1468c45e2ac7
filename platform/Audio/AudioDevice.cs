using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lanternvale.Platform.Audio;

/// <summary>
/// The sound card, through raylib: one float stereo stream that the device's own thread fills by
/// calling back into the mixer, so sound never waits for the game's frame rate.
/// </summary>
internal sealed unsafe class AudioDevice : IDisposable
{
    public const int SampleRate = 44100;

    // raylib calls a plain function; only one device is open at a time.
    private static AudioSystem? s_mixer;
    private static int s_failures;

    private AudioStream _stream;
    private bool _open;

    private AudioDevice() { }

    /// <summary>Opens the default device, or returns null with the reason when there is none.</summary>
    public static AudioDevice? TryOpen(AudioSystem mixer, out string reason)
    {
        reason = "";
        lock (OpenLock)
        {
            // raylib has one audio context per process: a second engine (tests, tools) stays silent.
            if (s_mixer != null) { reason = "the audio device belongs to another engine"; return null; }
            return Open(mixer, ref reason);
        }
    }

    private static readonly Lock OpenLock = new();

    private static AudioDevice? Open(AudioSystem mixer, ref string reason)
    {
        try
        {
            bool ready;
            // raylib and the sound libraries under it print a screenful when no card exists; we log one line.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            using (QuietStandardError.Begin())
            {
                Raylib.InitAudioDevice();
                ready = Raylib.IsAudioDeviceReady();
            }
            if (!ready)
            {
                reason = "no audio device";
                return null;
            }
            var stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                reason = "the audio device refused a stream";
                return null;
            }
            // raylib's pan law takes a centred stream down to 0.6875 on each side; undo it so a full-scale mix leaves at full scale.
            Raylib.SetAudioStreamVolume(stream, 1f / 0.6875f);
            var device = new AudioDevice { _stream = stream, _open = true };
            s_mixer = mixer;
            Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib.PlayAudioStream(stream);
            return device;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = "the sound library is missing (" + e.GetType().Name + ")";
            return null;
        }
        finally
        {
            // Back to raylib's default, which the window may change after us.
            try { Raylib.SetTraceLogLevel(TraceLogLevel.Info); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
        }
    }

    /// <summary>Exceptions the device thread caught and turned into silence (read and reset by the game thread).</summary>
    public static int TakeFailures() => Interlocked.Exchange(ref s_failures, 0);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, checked((int)frames * 2));
        try
        {
            var mixer = s_mixer;
            if (mixer == null) span.Clear();
            else mixer.Mix(span, (int)frames);
        }
        catch (Exception)
        {
            // An exception must never cross into native code: play silence and report it on the game thread.
            span.Clear();
            Interlocked.Increment(ref s_failures);
        }
    }

    public void SetMasterVolume(float volume)
    {
        if (_open) Raylib.SetMasterVolume(volume);
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        lock (OpenLock) s_mixer = null;
    }

    /// <summary>Points the process's standard error at /dev/null for a moment (Linux), restoring it after.</summary>
    private readonly struct QuietStandardError : IDisposable
    {
        private readonly int _saved;

        private QuietStandardError(int saved) { _saved = saved; }

        public static QuietStandardError Begin()
        {
            if (!OperatingSystem.IsLinux()) return new QuietStandardError(-1);
            try
            {
                Console.Error.Flush();
                int saved = dup(2);
                if (saved < 0) return new QuietStandardError(-1);
                int devNull = open("/dev/null", 1 /* O_WRONLY */);
                if (devNull < 0) { close(saved); return new QuietStandardError(-1); }
                dup2(devNull, 2);
                close(devNull);
                return new QuietStandardError(saved);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return new QuietStandardError(-1);
            }
        }

        public void Dispose()
        {
            if (_saved < 0) return;
            dup2(_saved, 2);
            close(_saved);
        }

        [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
        [DllImport("libc", SetLastError = true)] private static extern int dup2(int fd, int fd2);
        [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)] private static extern int open(string path, int flags);
    }
}
