using System.Runtime.InteropServices;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Rendering;

/// <summary>What the window does with the screen requests (implemented by the window).</summary>
internal interface IScreenBackend
{
    void ApplyResolution(int width, int height);
    void ApplyTargetFrameRate(int fps);
    int RefreshRate { get; }
    bool IsFullScreen { get; }
    bool HasFocus { get; }
}

/// <summary>
/// The picture's resolution, the target frame rate and the display's sleep time-out. Without a window it
/// only records the values. With one, a resolution request sets the picture's size (and the window's,
/// within the monitor) but keeps the player's own windowed or full-screen choice.
/// </summary>
public sealed class Screen
{
    public const int DefaultWidth = 1480;
    public const int DefaultHeight = 720;
    private const int MinSize = 64, MaxSize = 8192;

    private readonly Engine _engine;
    private int _targetFrameRate = 60;

    internal Screen(Engine engine) { _engine = engine; }

    internal IScreenBackend? Backend { get; set; }

    /// <summary>Width of the picture in pixels.</summary>
    public int Width { get; private set; } = DefaultWidth;
    /// <summary>Height of the picture in pixels.</summary>
    public int Height { get; private set; } = DefaultHeight;
    /// <summary>Full screen: the window's state, or the last request when there is no window.</summary>
    public bool FullScreen => Backend?.IsFullScreen ?? RequestedFullScreen;
    /// <summary>True while the window has the keyboard focus (always without a window, unless a test says otherwise).</summary>
    public bool HasFocus => FocusOverride ?? Backend?.HasFocus ?? true;
    /// <summary>Tests and tools: a focus to report instead of the window's; null reports the window's.</summary>
    public bool? FocusOverride { get; set; }
    /// <summary>The full-screen flag of the last resolution request.</summary>
    public bool RequestedFullScreen { get; private set; }
    /// <summary>True once the sleep time-out was set to never.</summary>
    public bool SleepDisabled { get; private set; }
    /// <summary>Counts resolution changes, so the drawing knows when to rebuild its buffers.</summary>
    internal int ResolutionVersion { get; private set; }

    /// <summary>Frames per second the window aims for; 0 or less runs as fast as it can.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            Backend?.ApplyTargetFrameRate(value);
        }
    }

    /// <summary>The display's refresh rate (the target frame rate, or 60, when unknown).</summary>
    public int RefreshRate
    {
        get
        {
            int r = Backend?.RefreshRate ?? 0;
            return r > 0 ? r : (_targetFrameRate > 0 ? _targetFrameRate : 60);
        }
    }

    /// <summary>The current resolution as text, e.g. "1480 x 720 @ 60Hz".</summary>
    public string CurrentResolutionText => $"{Width} x {Height} @ {RefreshRate}Hz";

    /// <summary>Asks for a picture resolution (sizes are kept within 64..8192).</summary>
    public void SetResolution(int width, int height, bool fullscreen)
    {
        width = Math.Clamp(width, MinSize, MaxSize);
        height = Math.Clamp(height, MinSize, MaxSize);
        RequestedFullScreen = fullscreen;
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        ResolutionVersion++;
        Backend?.ApplyResolution(width, height);
    }

    /// <summary>Keeps the display from dimming or sleeping where the platform allows it.</summary>
    public void SleepTimeoutNever()
    {
        SleepDisabled = true;
        if (_engine.Headless) return;
        if (OperatingSystem.IsWindows())
        {
            try { SetThreadExecutionState(EsContinuous | EsDisplayRequired); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
    }

    private const uint EsContinuous = 0x80000000, EsDisplayRequired = 0x00000002;

    [DllImport("kernel32.dll")]
    private static extern uint SetThreadExecutionState(uint flags);
}
