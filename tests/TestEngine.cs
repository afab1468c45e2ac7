using Lanternvale.Platform.Core;

namespace Lanternvale.Tests;

/// <summary>A headless engine for tests: temporary data folder, capturing log, exceptions not swallowed.</summary>
public static class TestEngine
{
    /// <summary>The game's own scene folder, as copied next to the test binaries.</summary>
    public static string GameScenes => Path.Combine(AppContext.BaseDirectory, "scenes");

    /// <summary>A fixture folder under tests/Fixtures.</summary>
    public static string Fixture(string relative) => Path.Combine(AppContext.BaseDirectory, "Fixtures", relative);

    public static Engine Create(string? scenesFolder = null, string? dataFolder = null, bool catchExceptions = false)
    {
        var options = new EngineOptions
        {
            DataFolder = dataFolder ?? TempFolder(),
            Log = Log.Capturing(),
            CatchBehaviourExceptions = catchExceptions,
            ScenesFolder = scenesFolder ?? GameScenes,
            Headless = true,
        };
        options.ComponentAssemblies.Add(typeof(TestEngine).Assembly);
        options.ComponentAssemblies.Add(typeof(Lanternvale.Game.GameAssemblyMarker).Assembly);
        return new Engine(options);
    }

    public static string TempFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lanternvale-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s.</summary>
    public static void Run(this Engine engine, int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) engine.Step(delta);
    }
}
