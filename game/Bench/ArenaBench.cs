using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;

namespace Lanternvale.Bench;

/// <summary>
/// The creature arena with every creature copied: <see cref="Multiplier"/> - 1 copies next to each, so the
/// cost of patrols, shots, casts, drops and their physics can be compared at 1x, 4x and 16x. The hero
/// stands in the middle striking, and cannot fall.
/// </summary>
public abstract class ArenaBench : IBenchScenario
{
    public const string ArenaScene = "Arena";

    private static readonly string[] Creatures =
        ["Villager", "Toad", "CapWalker", "Snail", "Bee", "RedCap", "Brute", "PiranhaPlant", "Snapper", "CeilingTrap", "WizardTower", "Guard"];

    protected abstract int Multiplier { get; }
    public string Name => $"bench-arena-{Multiplier}x";
    public int DefaultFrames => 1800;

    /// <summary>Where the hero stands: among the red cap, the brute and the plant.</summary>
    public const float HeroX = 76f;

    private int _creatures;

    public void Build(Engine engine)
    {
        engine.Scenes.LoadNow(ArenaScene);
        _creatures = 0;
        foreach (var name in Creatures)
        {
            var obj = engine.Scene.Find(name);
            if (obj == null) continue;
            var at = obj.Transform.Position;
            _creatures++;
            for (int k = 1; k < Multiplier; k++)
            {
                float side = (k % 2 == 0 ? 1f : -1f) * 0.6f * ((k + 1) / 2);
                var copy = engine.Scene.Instantiate(obj, at + new Vector2(side, 0.1f));
                copy.Name = name + "_copy" + k;
                _creatures++;
            }
        }
        var hero = engine.Scene.FindFirst<Playermovement>();
        if (hero != null)
        {
            hero.Transform.Position = new Vector2(HeroX, 0.05f);
            engine.Scene.CreateObject("BenchSwordsman").AddComponent<BenchSwordsman>().hero = hero;
        }
    }

    public void Report(Engine engine, FrameProfiler p, BenchReport report)
    {
        int warm = Math.Min(120, p.Count / 2);
        int n = p.Count - warm;
        if (n <= 0) return;
        var sim = new double[n];
        for (int i = 0; i < n; i++) sim[i] = p.FrameMs(warm + i) - p.PhaseMs(FramePhase.Draw, warm + i);
        Array.Sort(sim);
        int allocating = 0;
        for (int i = warm; i < p.Count; i++) if (p.AllocatedBytes(i) > 0) allocating++;
        report.Add("creatures", _creatures, "count");
        report.Add("frames_allocating", allocating, "frames");
        report.Add("simulation_median", sim[n / 2], "ms");
        report.Add("simulation_p99", sim[Math.Min(n - 1, (int)(n * 0.99))], "ms");
    }
}

public sealed class ArenaBench1 : ArenaBench { protected override int Multiplier => 1; }
public sealed class ArenaBench4 : ArenaBench { protected override int Multiplier => 4; }
public sealed class ArenaBench16 : ArenaBench { protected override int Multiplier => 16; }
