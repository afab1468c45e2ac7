using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;
using RL = Raylib_cs;

namespace Lanternvale.Platform.Rendering;

/// <summary>How the window starts.</summary>
public sealed class WindowSettings
{
    /// <summary>The picture's width; null keeps the screen's resolution (1480 unless the game asked for another).</summary>
    public int? Width { get; set; }
    /// <summary>The picture's height; null keeps the screen's resolution.</summary>
    public int? Height { get; set; }
    /// <summary>Null: the player's remembered choice (windowed the first time).</summary>
    public bool? Fullscreen { get; set; }
    public string Title { get; set; } = "Lanternvale";
}

/// <summary>
/// The native window the game draws in (raylib). It is resizable and letterboxes the picture to keep its
/// aspect; F11 or Alt+Enter switch between windowed and full screen and the choice is remembered in
/// "display.json" beside the saves; F3 shows the debug view. Only one window exists at a time.
/// </summary>
public sealed class GameWindow : IDisposable, IScreenBackend
{
    /// <summary>The exit code of a run whose display went away under it.</summary>
    public const int DisplayLostExitCode = 9;

    /// <summary>The smallest window the player can make: the game's text stays whole and legible down to it.</summary>
    public const int MinWidth = 800, MinHeight = 450;

    private static GameWindow? _open;
    private readonly Engine _engine;
    private readonly RaylibBackend _backend;
    private bool _first = true;
    private bool _disposed;
    private bool _lostSaid;

    private GameWindow(Engine engine, RaylibBackend backend)
    {
        _engine = engine;
        _backend = backend;
    }

    /// <summary>Opens the window and attaches it to the engine's drawing.</summary>
    /// <exception cref="InvalidOperationException">The engine is headless, a window is open already, or no display can be had.</exception>
    public static GameWindow Open(Engine engine, WindowSettings settings)
    {
        if (engine.Headless) throw new InvalidOperationException("the engine runs headless; it has no window");
        if (_open != null) throw new InvalidOperationException("a window is open already");
        var screen = engine.Render.Screen;
        if (settings.Width is int w && settings.Height is int h) screen.SetResolution(w, h, screen.RequestedFullScreen);

        // The native library does not survive a failed start (it crashes on a display without GLX), so
        // look first. The look's own connection stays open until the window is made: closing the last
        // client would make a fresh X server reset just as the window connects.
        var check = XDisplayCheck.Open(out var why);
        if (check == null) throw new InvalidOperationException(why);
        // From here on an X error (the window destroyed from outside, even while it is being made) is
        // noted and ends the run, instead of Xlib ending the process with status 1.
        XDisplayCheck.CatchErrors();
        var log = engine.Log;
        // The X server going away mid-run (a closed session, a killed Xvfb) ends the game with its own code.
        XDisplayCheck.OnDisplayLost(() =>
        {
            log.Info("The display went away; ending");
            Environment.Exit(DisplayLostExitCode);
        });
        // A window closed in the instant it appears would leave the native library waiting forever.
        var watch = WindowWatch.Start((line, code) =>
        {
            log.Info(line);
            Environment.Exit(code);
        });
        try
        {
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
            RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow);
            RL.Raylib.InitWindow(screen.Width, screen.Height, settings.Title);
            if (!RL.Raylib.IsWindowReady()) throw new InvalidOperationException("no window could be made on this display");
        }
        finally
        {
            watch?.Dispose();
            check.Dispose();
        }
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        // Below this the pixel text cannot stay legible (its letters are one window pixel per font pixel there).
        RL.Raylib.SetWindowMinSize(MinWidth, MinHeight);
        SetIcon(Path.Combine(engine.Options.ScenesFolder, "art", "icon.png"));

        RaylibBackend backend;
        try { backend = new RaylibBackend(engine); }
        catch
        {
            RL.Raylib.CloseWindow();
            throw;
        }
        var window = new GameWindow(engine, backend);
        _open = window;
        engine.Render.Backend = backend;
        screen.Backend = window;
        window.FitWindowToPicture(screen.Width, screen.Height);
        window.ApplyTargetFrameRate(screen.TargetFrameRate);
        bool fullscreen = settings.Fullscreen ?? DisplaySettings.ReadFullscreen(engine) ?? false;
        if (fullscreen) window.SetFullScreen(true, remember: false);
        InputHookup.Attach(engine, window);
        return window;
    }

    // The game's own icon in the title bar and task switcher; a build without it keeps the system's.
    private static void SetIcon(string path)
    {
        if (!File.Exists(path)) return;
        var image = RL.Raylib.LoadImage(path);
        if (image.Width <= 0) return;
        RL.Raylib.SetWindowIcon(image);
        RL.Raylib.UnloadImage(image);
    }

    /// <summary>Why no window can open here, or null when one can (on Linux: an X display with GLX must answer).</summary>
    public static string? DisplayProblem()
    {
        using var check = XDisplayCheck.Open(out var why);
        return why;
    }

    /// <summary>True once the player closed the window.</summary>
    public bool ShouldClose => !_disposed && (WindowLost || RL.Raylib.WindowShouldClose());

    /// <summary>True once the window went away under the game (destroyed from outside): the run ends as if closed.</summary>
    public bool WindowLost
    {
        get
        {
            if (XDisplayCheck.LastError is not int code) return false;
            if (!_lostSaid) { _lostSaid = true; _engine.Log.Info($"The window was closed from outside (X error {code}); ending"); }
            return true;
        }
    }

    /// <summary>
    /// Handles the window's own keys of the last frame (F11, Alt+Enter, F3, F5; from the input layer, so
    /// scripted input can press them too) and returns the real seconds the last frame took (its present
    /// waited for the target frame rate).
    /// </summary>
    public float NextFrameDelta()
    {
        var input = _engine.Input;
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))))
            SetFullScreen(!IsFullScreen, remember: true);
        if (input.GetKeyDown(Key.F3)) _engine.Render.Debug.Enabled = !_engine.Render.Debug.Enabled;
        if (input.GetKeyDown(Key.F5)) _engine.Scenes.ReloadInPlace();
        if (_first) { _first = false; return 1f / 60f; }
        float dt = RL.Raylib.GetFrameTime();
        return dt > 0f && float.IsFinite(dt) ? dt : 1f / 60f;
    }

    /// <summary>Saves the last presented frame as a PNG.</summary>
    public void SaveScreenshot(string path) => _backend.SaveLastFrame(path);

    /// <summary>While on, each frame drawn is recorded for <see cref="WriteFrameDump"/>; only the last one is kept.</summary>
    public bool RecordFrames
    {
        get => _backend.RecordFrames;
        set => _backend.RecordFrames = value;
    }

    /// <summary>
    /// Writes the last recorded frame as data (its pictures, render targets, shaders and every drawing call
    /// in order), for the frame peer of the benchmarks to redraw.
    /// </summary>
    /// <exception cref="InvalidOperationException">No frame was recorded.</exception>
    public void WriteFrameDump(string path) => _backend.WriteFrameDump(path);

    /// <summary>Full screen (borderless, at the monitor's size) or windowed.</summary>
    public bool IsFullScreen => RL.Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode) || RL.Raylib.IsWindowFullscreen();

    /// <summary>Switches between full screen and a window; <paramref name="remember"/> keeps the choice for the next start.</summary>
    public void SetFullScreen(bool fullscreen, bool remember)
    {
        if (fullscreen != IsFullScreen)
        {
            RL.Raylib.ToggleBorderlessWindowed();
            if (!fullscreen) FitWindowToPicture(_engine.Render.Screen.Width, _engine.Render.Screen.Height);
        }
        if (remember) DisplaySettings.WriteFullscreen(_engine, fullscreen);
    }

    /// <summary>The window's size in pixels.</summary>
    public Vector2 Size => new(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());

    // --- screen requests ---

    void IScreenBackend.ApplyResolution(int width, int height)
    {
        if (!IsFullScreen) FitWindowToPicture(width, height);
    }

    public void ApplyTargetFrameRate(int fps) => RL.Raylib.SetTargetFPS(fps > 0 && !FrameCapOff ? fps : 0);

    /// <summary>
    /// Ignore the target frame rate (benchmarks: a capped frame would time the wait, not the work).
    /// </summary>
    public bool FrameCapOff
    {
        get => _frameCapOff;
        set
        {
            _frameCapOff = value;
            ApplyTargetFrameRate(_engine.Render.Screen.TargetFrameRate);
        }
    }

    private bool _frameCapOff;

    int IScreenBackend.RefreshRate => RL.Raylib.GetMonitorRefreshRate(RL.Raylib.GetCurrentMonitor());

    bool IScreenBackend.IsFullScreen => IsFullScreen;
    bool IScreenBackend.HasFocus => RL.Raylib.IsWindowFocused();

    // A window as large as the picture, but never larger than the monitor (the picture is letterboxed).
    private void FitWindowToPicture(int width, int height)
    {
        int m = RL.Raylib.GetCurrentMonitor();
        int mw = RL.Raylib.GetMonitorWidth(m), mh = RL.Raylib.GetMonitorHeight(m);
        int w = width, h = height;
        if (mw > 0 && mh > 0 && (w > mw || h > mh))
        {
            float k = Math.Min(mw * 0.95f / w, mh * 0.9f / h);
            w = Math.Max(MinWidth, (int)(w * k));
            h = Math.Max(MinHeight, (int)(h * k));
        }
        if (w != RL.Raylib.GetScreenWidth() || h != RL.Raylib.GetScreenHeight()) RL.Raylib.SetWindowSize(w, h);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        InputHookup.Detach(_engine);
        if (_engine.Render.Backend == _backend) _engine.Render.Backend = null;
        if (_engine.Render.Screen.Backend == this) _engine.Render.Screen.Backend = null;
        _backend.Dispose();
        RL.Raylib.CloseWindow();
        if (_open == this) _open = null;
    }
}
