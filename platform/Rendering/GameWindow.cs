using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Rendering;

/// <summary>How the window starts.</summary>
public sealed class WindowSettings
{
    public int Width { get; set; } = 1480;
    public int Height { get; set; } = 720;
    /// <summary>Null: the player's remembered choice.</summary>
    public bool? Fullscreen { get; set; }
    public string Title { get; set; } = "Lanternvale";
}

/// <summary>The native window the game draws in. (Filled in by the presentation layer.)</summary>
public sealed class GameWindow : IDisposable
{
    private GameWindow() { }

    /// <summary>Opens the window and attaches it to the engine's drawing.</summary>
    public static GameWindow Open(Engine engine, WindowSettings settings) =>
        throw new PlatformNotSupportedException("The window is not built yet; run with --headless.");

    /// <summary>True once the player closed the window.</summary>
    public bool ShouldClose => true;

    /// <summary>Waits for the next frame (target frame rate) and returns the real seconds since the last one.</summary>
    public float NextFrameDelta() => 1f / 60f;

    /// <summary>Saves the last presented frame as a PNG.</summary>
    public void SaveScreenshot(string path) { }

    public void Dispose() { }
}
