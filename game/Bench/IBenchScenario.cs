using Lanternvale.Platform.Core;

namespace Lanternvale.Bench;

/// <summary>
/// A generated scene for the benchmarks, started with --scene NAME --bench. Classes implementing this are
/// found by reflection, so each subsystem adds its own without touching a shared list.
/// </summary>
public interface IBenchScenario
{
    /// <summary>Name used with --scene (e.g. "bench-behaviours").</summary>
    string Name { get; }
    /// <summary>Frames to run when --frames is not given.</summary>
    int DefaultFrames { get; }
    /// <summary>Fills the engine's empty scene in code.</summary>
    void Build(Engine engine);
    /// <summary>Extra figures printed after the standard table (each as "BENCH name value unit").</summary>
    void Report(Engine engine, FrameProfiler profiler, BenchReport report) { }
}

public static class BenchScenarios
{
    public static IReadOnlyList<IBenchScenario> All() =>
        typeof(IBenchScenario).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && !t.IsInterface && typeof(IBenchScenario).IsAssignableFrom(t))
            .Select(t => (IBenchScenario)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();

    public static IBenchScenario? Find(string name) => All().FirstOrDefault(s => s.Name == name);
}
