using Lanternvale.Platform.Core;

namespace Lanternvale.Bench;

/// <summary>
/// With a window, a bench also times the drawing's stages (world, post-processing, compose), each waited
/// for on the GPU, and reports their medians after the warm-up. The waits hold up software OpenGL's
/// overlap of one stage with the next, so only one frame in <see cref="Every"/> waits: the frame figures
/// stay those of ordinary frames.
/// </summary>
public sealed class DrawStages
{
    private readonly List<double> _world = new(4096), _post = new(4096), _compose = new(4096);
    private readonly int _warmup;
    private int _frame;

    public const int Every = 10;

    public DrawStages(int warmup = 120) { _warmup = warmup; }

    /// <summary>Before each frame.</summary>
    public void Prepare(Engine engine) => engine.Render.Stats.WaitForGpu = (_frame + 1) % Every == 0;

    /// <summary>After each frame.</summary>
    public void Record(Engine engine)
    {
        var s = engine.Render.Stats;
        if (++_frame <= _warmup || !s.WaitForGpu || _world.Count == _world.Capacity) return;
        _world.Add(s.StageWorldMs);
        _post.Add(s.StagePostMs);
        _compose.Add(s.StageComposeMs);
    }

    public void Report(BenchReport report)
    {
        if (_world.Count == 0) return;
        report.Add("draw_world_median", Median(_world), "ms");
        report.Add("draw_post_median", Median(_post), "ms");
        report.Add("draw_compose_median", Median(_compose), "ms");
    }

    private static double Median(List<double> v)
    {
        var s = v.ToArray();
        Array.Sort(s);
        return s[s.Length / 2];
    }
}
