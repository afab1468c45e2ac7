using System.Globalization;
using Lanternvale.Platform.Core;

namespace Lanternvale.Bench;

/// <summary>Collects figures, prints them as a table and as "BENCH name value unit" lines.</summary>
public sealed class BenchReport
{
    private readonly List<(string name, double value, string unit)> _rows = new();

    public void Add(string name, double value, string unit) => _rows.Add((name, value, unit));

    /// <summary>The standard figures of a run: frame and phase times, allocations after warm-up.</summary>
    public void AddFrameFigures(FrameProfiler p, int warmup)
    {
        int first = Math.Min(warmup, Math.Max(0, p.Count - 1));
        int n = p.Count - first;
        if (n <= 0) return;
        var frame = new double[n];
        for (int i = 0; i < n; i++) frame[i] = p.FrameMs(first + i);
        Array.Sort(frame);
        Add("frames_measured", n, "frames");
        Add("frame_median", frame[n / 2], "ms");
        // The quick frames: on a shared machine others' load only ever slows a frame, so this one moves least.
        Add("frame_p10", frame[n / 10], "ms");
        Add("frame_p99", frame[Math.Min(n - 1, (int)(n * 0.99))], "ms");
        // The worst frame and how many missed a 60 Hz frame: the budget is every frame, not the typical one.
        Add("frame_max", frame[n - 1], "ms");
        Add("frames_over_16.7ms", frame.Count(f => f > 1000.0 / 60.0), "frames");
        // Which frame was the worst, and its phases, so a single long frame can be found again.
        int worst = first;
        for (int i = first; i < p.Count; i++) if (p.FrameMs(i) > p.FrameMs(worst)) worst = i;
        Add("frame_max_at", worst + 1, "frame");
        foreach (FramePhase phase in Enum.GetValues<FramePhase>())
            if (p.PhaseMs(phase, worst) >= 0.1)
                Add("frame_max_" + phase.ToString().ToLowerInvariant(), p.PhaseMs(phase, worst), "ms");
        foreach (FramePhase phase in Enum.GetValues<FramePhase>())
        {
            var v = new double[n];
            for (int i = 0; i < n; i++) v[i] = p.PhaseMs(phase, first + i);
            Array.Sort(v);
            Add("phase_" + phase.ToString().ToLowerInvariant() + "_median", v[n / 2], "ms");
        }
        long total = 0, max = 0;
        for (int i = first; i < p.Count; i++) { total += p.AllocatedBytes(i); max = Math.Max(max, p.AllocatedBytes(i)); }
        Add("alloc_per_frame_mean", (double)total / n, "bytes");
        Add("alloc_per_frame_max", max, "bytes");
        foreach (FramePhase phase in Enum.GetValues<FramePhase>())
            if (p.PhaseAllocationMax(phase) > 0)
                Add("alloc_phase_" + phase.ToString().ToLowerInvariant() + "_max_incl_warmup", p.PhaseAllocationMax(phase), "bytes");
    }

    public void Print(TextWriter w, string title)
    {
        w.WriteLine();
        w.WriteLine("Benchmark: " + title);
        int width = Math.Max(12, _rows.Count == 0 ? 0 : _rows.Max(r => r.name.Length));
        w.WriteLine();
        w.WriteLine("figure".PadRight(width) + "  " + "value".PadLeft(14) + "  unit");
        w.WriteLine(new string('-', width + 24));
        foreach (var (name, value, unit) in _rows)
            w.WriteLine(name.PadRight(width) + "  " + Format(value).PadLeft(14) + "  " + unit);
        w.WriteLine();
        foreach (var (name, value, unit) in _rows)
            w.WriteLine($"BENCH {name} {Format(value)} {unit}");
    }

    /// <summary>
    /// Values within 1e-9 of a whole number print without decimals, others with up to four: 1200
    /// gives "1200", 0.12345 gives "0.1235" or its neighbour by rounding. The invariant culture
    /// keeps a point as decimal separator on any machine.
    /// </summary>
    private static string Format(double v) =>
        Math.Abs(v - Math.Round(v)) < 1e-9 && Math.Abs(v) < 1e12
            ? ((long)Math.Round(v)).ToString(CultureInfo.InvariantCulture)
            : v.ToString("0.####", CultureInfo.InvariantCulture);
}
