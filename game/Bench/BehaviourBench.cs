using Lanternvale.Platform.Core;

namespace Lanternvale.Bench;

/// <summary>Frame work of a typical small behaviour: a timer and a bit of motion.</summary>
public sealed class BenchSpinner : Behaviour
{
    public float speed = 1f;
    private float _timer;

    protected override void OnFrame()
    {
        _timer += Time.Delta * speed;
        if (_timer > 1f) _timer -= 1f;
        var p = Transform.LocalPosition;
        p.X += Time.Delta * speed;
        Transform.LocalPosition = p;
    }
}

/// <summary>The same object count with no frame work, to take the behaviours' own cost out.</summary>
public sealed class BenchIdle : Behaviour { }

/// <summary>10,000 behaviours with frame work: the engine's per-behaviour overhead.</summary>
public sealed class BehaviourBench : IBenchScenario
{
    public const int Count = 10_000;
    public string Name => "bench-behaviours";
    public int DefaultFrames => 1200;

    public void Build(Engine engine)
    {
        for (int i = 0; i < Count; i++)
        {
            var obj = engine.Scene.CreateObject("Spinner" + i);
            obj.AddComponent<BenchSpinner>().speed = 1f + (i % 7) * 0.1f;
        }
    }

    public void Report(Engine engine, FrameProfiler p, BenchReport report)
    {
        int warm = Math.Min(120, p.Count / 2);
        var v = new double[p.Count - warm];
        for (int i = warm; i < p.Count; i++) v[i - warm] = p.PhaseMs(FramePhase.Frame, i);
        Array.Sort(v);
        double median = v.Length == 0 ? 0 : v[v.Length / 2];
        report.Add("behaviours", Count, "count");
        report.Add("frame_work_per_behaviour", median * 1_000_000.0 / Count, "ns");
    }
}
