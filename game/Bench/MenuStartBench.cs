using Lanternvale.Game;
using Lanternvale.Platform.Core;

namespace Lanternvale.Bench;

/// <summary>Presses the menu's level 1 button once the menu has run for a second.</summary>
public sealed class BenchMenuPress : Behaviour
{
    internal static long PressedFrame;
    private int _frames;

    protected override void OnFrame()
    {
        if (++_frames != 60) return;
        PressedFrame = Time.FrameCount;
        FindObjectOfType<StartJungle>()!.Level01();
    }
}

/// <summary>
/// The main menu, then level 1 started from it: the menu's frames, and what the level start costs
/// besides the loading sequence's own three seconds of waiting (the load's work and the level's first frame).
/// </summary>
public sealed class MenuStartBench : IBenchScenario
{
    public string Name => "bench-menu-start";
    public int DefaultFrames => 600;

    public void Build(Engine engine)
    {
        BenchMenuPress.PressedFrame = 0;
        engine.Scenes.LoadNow("MainMenu");
        engine.Scene.CreateObject("BenchPress").AddComponent<BenchMenuPress>();
    }

    public void Report(Engine engine, FrameProfiler p, BenchReport report)
    {
        var op = engine.Scenes.LastAsyncLoad;
        long pressed = BenchMenuPress.PressedFrame;
        if (op == null || op.ActivatedFrame == 0 || pressed == 0)
        {
            report.Add("level_start_not_reached", 1, "flag");
            return;
        }
        // Profiler rows are frames 1, 2, ...: row i is frame i + 1.
        int first = (int)op.ActivatedFrame; // the level's first frame is the one after the swap
        double longest = 0;
        int longestAt = -1;
        for (int i = (int)pressed - 1; i <= first && i < p.Count; i++)
            if (p.FrameMs(i) > longest) { longest = p.FrameMs(i); longestAt = i; }
        double firstFrame = first < p.Count ? p.FrameMs(first) : double.NaN;
        double menuMedian = Median(p, 10, (int)pressed - 1);
        report.Add("menu_frame_median", menuMedian, "ms");
        report.Add("level_load_work", op.WorkMilliseconds, "ms");
        report.Add("level_first_frame", firstFrame, "ms");
        report.Add("level_start_without_waits", op.WorkMilliseconds + firstFrame, "ms");
        report.Add("level_start_longest_frame", longest, "ms");
        report.Add("level_start_frames_press_to_level", first + 1 - pressed, "frames");
        // Where the longest frame was and what took it, phase by phase (the first frame's too).
        report.Add("level_start_longest_frame_after_press", longestAt + 1 - pressed, "frames");
        // Software OpenGL's drawing slows with the machine's load; the start's own work is the rest of the frame.
        int over = 0;
        double ownLongest = 0;
        for (int i = (int)pressed - 1; i <= first && i < p.Count; i++)
        {
            if (p.FrameMs(i) > 16.7) over++;
            ownLongest = Math.Max(ownLongest, p.FrameMs(i) - p.PhaseMs(FramePhase.Draw, i));
        }
        report.Add("level_start_frames_over_16.7ms", over, "frames");
        report.Add("level_start_longest_frame_without_drawing", ownLongest, "ms");
        AddPhases(p, report, "level_start_longest_frame_", longestAt);
        // The frame that ends with the swap into the level (its objects created and switched on).
        if (first - 1 >= 0 && first - 1 < p.Count)
        {
            report.Add("level_swap_frame", p.FrameMs(first - 1), "ms");
            report.Add("level_swap_frame_endofframe", p.PhaseMs(FramePhase.EndOfFrame, first - 1), "ms");
        }
        if (first < p.Count) AddPhases(p, report, "level_first_frame_", first);
        report.Add("level_load_units", op.WorkUnits, "units");
        report.Add("level_load_units_max_per_frame", op.MaxFrameUnits, "units");
        report.Add("level_load_work_frames", op.WorkFrames, "frames");
        // The load's stages run at the end of their frames: read, build, bind, swap in.
        int stage = 0;
        for (int i = (int)pressed - 1; i < first && i < p.Count; i++)
        {
            double ms = p.PhaseMs(FramePhase.EndOfFrame, i);
            if (ms >= 0.5) report.Add("level_load_stage_" + ++stage, ms, "ms");
        }
    }

    private static void AddPhases(FrameProfiler p, BenchReport report, string prefix, int frame)
    {
        if (frame < 0) return;
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            double ms = p.PhaseMs(phase, frame);
            if (ms >= 0.5) report.Add(prefix + phase.ToString().ToLowerInvariant(), ms, "ms");
        }
    }

    private static double Median(FrameProfiler p, int from, int to)
    {
        if (to <= from) return double.NaN;
        var v = new double[to - from];
        for (int i = from; i < to; i++) v[i - from] = p.FrameMs(i);
        Array.Sort(v);
        return v[v.Length / 2];
    }
}
