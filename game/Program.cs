using System.Reflection;
using Lanternvale.Bench;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Rendering;
using Lanternvale.Platform.Scenes;
using Lanternvale.Platform.Storage;

namespace Lanternvale;

public static class Program
{
    /// <summary>The scene the game starts in when --scene is not given.</summary>
    public const string StartScene = "MainMenu";

    public static int Main(string[] args)
    {
        if (OperatingSystem.IsWindows()) WindowsConsole.AttachToParent();
        var cl = CommandLine.Parse(args, out var error);
        if (error != null) { Console.Error.WriteLine(error); return 2; }
        if (cl.Help) { Console.WriteLine(CommandLine.Usage); return 0; }
        if (cl.Version) { Console.WriteLine("Lanternvale " + BuildInfo.Version); return 0; }
        if (cl.Peer) return PeerBench.Run(cl, args, Console.Out, Console.Error);
        return Run(cl, Console.Out, Console.Error, RepositoryScenes(AppContext.BaseDirectory));
    }

    /// <summary>
    /// The repository's own scene folder when the game runs from its build folder there (game/bin/...), so
    /// a map saved in Tiled is what F5 reads; null elsewhere (a player's build uses its own copy).
    /// </summary>
    public static string? RepositoryScenes(string baseDirectory)
    {
        var from = Path.GetFullPath(baseDirectory);
        for (var d = new DirectoryInfo(from); d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Lanternvale.slnx"))) continue;
            var bin = Path.Combine(d.FullName, "game", "bin") + Path.DirectorySeparatorChar;
            var scenes = Path.Combine(d.FullName, "scenes");
            return from.StartsWith(bin, StringComparison.Ordinal) && Directory.Exists(scenes) ? scenes : null;
        }
        return null;
    }

    /// <summary>Everything after parsing; tests call it directly.</summary>
    public static int Run(CommandLine cl, TextWriter stdout, TextWriter stderr, string? scenesFolder = null)
    {
        var options = new EngineOptions { Headless = cl.Headless, DataFolder = cl.DataDir };
        if (scenesFolder != null) options.ScenesFolder = scenesFolder;
        options.ComponentAssemblies.Add(typeof(Program).Assembly);
        options.ComponentAssemblies.Add(GameAssembly);
        if (!Directory.Exists(options.ScenesFolder))
        {
            stderr.WriteLine($"The scene folder is missing: {options.ScenesFolder}");
            return 3;
        }

        Engine engine;
        try { engine = new Engine(options); }
        catch (SceneLoadException e) { stderr.WriteLine(e.Message); return 4; }
        catch (DataFolderException e) { stderr.WriteLine(e.Message); return 8; }
        using var _ = engine;

        if (cl.Check != null) return CheckLevel(engine, cl.Check, stdout, stderr);

        if (cl.InputFile != null)
        {
            try { engine.Input.LoadScript(cl.InputFile); }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"Cannot use the input file {cl.InputFile}: {e.Message}");
                return 5;
            }
        }

        string sceneName = cl.Scene ?? StartScene;
        var scenario = BenchScenarios.Find(sceneName);
        try
        {
            if (scenario != null) scenario.Build(engine);
            else engine.Scenes.LoadNow(sceneName);
            // The code a level start meets is compiled on a worker while the first scene plays.
            Lanternvale.Platform.Core.CodeWarmer.Start(options.ComponentAssemblies.Prepend(typeof(Lanternvale.Platform.Core.Engine).Assembly));
        }
        catch (SceneNotFoundException e)
        {
            var scenarios = BenchScenarios.All().Select(s => s.Name);
            stderr.WriteLine(e.Message + (scenarios.Any() ? "; generated: " + string.Join(", ", scenarios) : ""));
            return 4;
        }
        catch (SceneLoadException e) { stderr.WriteLine(e.Message); return 4; }

        GameWindow? window = null;
        if (!cl.Headless)
        {
            // The first scene's load leaves its garbage behind, and play allocates nothing, so no collection
            // would ever give that memory back: it is given back now, before the window and its first frame.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            try { window = GameWindow.Open(engine, new WindowSettings { Fullscreen = cl.Fullscreen }); }
            catch (Exception e) when (e is PlatformNotSupportedException or DllNotFoundException or InvalidOperationException)
            {
                stderr.WriteLine("Cannot open a window: " + e.Message);
                return 6;
            }
        }

        // A bench times the frame's own work: no waiting for the frame cap, and the same 1/60 s steps as play.
        if (window != null && cl.Bench) window.FrameCapOff = true;
        var stages = window != null && cl.Bench ? new DrawStages() : null;

        int frames = cl.Frames ?? (cl.Bench && scenario != null ? scenario.DefaultFrames : int.MaxValue);
        FrameProfiler? profiler = cl.Bench ? new FrameProfiler(Math.Min(frames, 200_000)) : null;
        engine.Profiler = profiler;

        bool dumpFailed = false;
        try
        {
            for (int f = 0; f < frames && !engine.QuitRequested; f++)
            {
                if (window != null && window.ShouldClose) break;
                float dt = window?.NextFrameDelta() ?? 1f / 60f;
                // Scripted input is per frame, so a replay steps fixed frames to land where it did before.
                if (cl.InputFile != null || cl.Bench) dt = 1f / 60f;
                // The dump keeps the last frame: only that one is recorded when the count is known.
                if (window != null && cl.DumpFrame != null) window.RecordFrames = frames == int.MaxValue || f == frames - 1;
                stages?.Prepare(engine);
                engine.Step(dt);
                stages?.Record(engine);
            }
            if (cl.Screenshot != null)
            {
                if (window != null) window.SaveScreenshot(cl.Screenshot);
                else stderr.WriteLine("--screenshot needs a window; ignored with --headless");
            }
            if (cl.DumpFrame != null)
            {
                if (window == null) stderr.WriteLine("--dump-frame needs a window; ignored with --headless");
                else
                {
                    try { window.WriteFrameDump(cl.DumpFrame); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or InvalidDataException)
                    {
                        stderr.WriteLine($"Cannot write the frame dump {cl.DumpFrame}: {e.Message}");
                        dumpFailed = true;
                    }
                }
            }
        }
        finally
        {
            window?.Dispose();
        }

        if (profiler != null)
        {
            var report = new BenchReport();
            report.AddFrameFigures(profiler, warmup: Math.Min(120, profiler.Count / 2));
            stages?.Report(report);
            scenario?.Report(engine, profiler, report);
            MemoryFigures.Add(report, engine);
            report.Print(stdout, sceneName);
        }
        if (dumpFailed) return 10;
        return engine.BehaviourErrorCount > 0 && cl.Bench ? 7 : 0;
    }

    /// <summary>
    /// --check NAME: every error and warning of a level, one a line; exit code 4 when there are errors
    /// (the level would not load), 0 when it loads, warnings or not.
    /// </summary>
    private static int CheckLevel(Engine engine, string name, TextWriter stdout, TextWriter stderr)
    {
        IReadOnlyList<LevelProblem> problems;
        try { problems = engine.Scenes.Loader.CheckLevel(name); }
        catch (SceneNotFoundException e) { stderr.WriteLine(e.Message); return 4; }
        foreach (var p in problems) stdout.WriteLine((p.IsError ? "error: " : "warning: ") + p.Message);
        int errors = problems.Count(p => p.IsError);
        stdout.WriteLine($"{name}: {errors} error{(errors == 1 ? "" : "s")}, {problems.Count - errors} warning{(problems.Count - errors == 1 ? "" : "s")}");
        return errors > 0 ? 4 : 0;
    }

    /// <summary>The game's behaviours (Assets/Scripts).</summary>
    public static Assembly GameAssembly => typeof(Lanternvale.Game.GameAssemblyMarker).Assembly;
}
