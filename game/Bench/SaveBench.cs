using System.Diagnostics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;

namespace Lanternvale.Bench;

/// <summary>Saves the progress record every frame, with the money counting frames, and times each save.</summary>
public sealed class BenchSaver : Behaviour
{
    private readonly Playermovement _hero = new() { currentLevel = 6, volume = 1f };
    private readonly Stopwatch _clock = new();
    internal readonly List<double> SaveMs = new();

    protected override void OnFirstFrame()
    {
        // The last run's file must load whole, however that run ended.
        var last = SaveSystem.LoadPlayer();
        Game.Log.Info(last == null ? "bench-save: no record to start from" : $"bench-save: loaded record with money {last.money}");
        if (last != null) _hero.money = last.money;
    }

    protected override void OnFrame()
    {
        _hero.money++;
        _clock.Restart();
        SaveSystem.SavePlayer(_hero);
        SaveMs.Add(_clock.Elapsed.TotalMilliseconds);
    }
}

/// <summary>"bench-save": the cost of one atomic save, and a target for kill -9 while saving.</summary>
public sealed class SaveBench : IBenchScenario
{
    public string Name => "bench-save";
    public int DefaultFrames => 600;

    public void Build(Engine engine) => engine.Scene.CreateObject("Saver").AddComponent<BenchSaver>();

    public void Report(Engine engine, FrameProfiler profiler, BenchReport report)
    {
        var saver = engine.Scene.FindFirst<BenchSaver>();
        if (saver == null || saver.SaveMs.Count == 0) return;
        var v = saver.SaveMs.ToArray();
        Array.Sort(v);
        report.Add("saves", v.Length, "count");
        report.Add("save_median", v[v.Length / 2], "ms");
        report.Add("save_max", v[^1], "ms");
    }
}
