using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;

namespace Lanternvale.Bench;

/// <summary>
/// Presses the sword button at a steady beat and keeps the hero standing, so the fight never ends.
/// </summary>
public sealed class BenchSwordsman : Behaviour
{
    public Playermovement? hero;
    public float every = 0.45f;
    private float _timer;

    protected override void OnFrame()
    {
        if (hero == null) return;
        hero.health = hero.maxHealth;
        _timer += Time.Delta;
        if (_timer < every) return;
        _timer = 0f;
        hero.hDirection = 4f;
        hero.buttons = true;
    }
}

/// <summary>
/// The first level with its guards copied: every guard of the level gets <see cref="Multiplier"/> - 1
/// copies next to it, spread along its patrol, so the cost of fights, patrols, strikes and their physics
/// can be compared at 1x, 4x and 16x. The hero stands among the middle guards, striking, and cannot fall.
/// </summary>
public abstract class CombatBench : IBenchScenario
{
    public const string LevelScene = "Level1";

    protected abstract int Multiplier { get; }
    public string Name => $"bench-combat-{Multiplier}x";
    public int DefaultFrames => 1800;

    private int _guards;

    public void Build(Engine engine)
    {
        engine.Scenes.LoadNow(LevelScene);
        var originals = engine.Scene.FindAll<OldMan>();
        foreach (var guard in originals)
        {
            var obj = guard.GameObject;
            var at = obj.Transform.Position;
            for (int k = 1; k < Multiplier; k++)
            {
                // Alternate sides, a little apart, dropped from just above so each finds its footing.
                float side = (k % 2 == 0 ? 1f : -1f) * 0.7f * ((k + 1) / 2);
                var copy = engine.Scene.Instantiate(obj, at + new Vector2(side, 0.3f));
                copy.Name = obj.Name + "_copy" + k;
            }
        }
        _guards = originals.Count * Multiplier;

        // The hero in the middle of the guards, so most of them are on screen, awake and fighting.
        var hero = engine.Scene.FindFirst<Playermovement>();
        if (hero != null)
        {
            hero.Transform.Position = new Vector2(HeroX, 0.05f);
            engine.Scene.CreateObject("BenchSwordsman").AddComponent<BenchSwordsman>().hero = hero;
        }
    }

    /// <summary>Where the hero stands: between the shielded guard and the seeker's platform.</summary>
    public const float HeroX = 42f;

    public void Report(Engine engine, FrameProfiler p, BenchReport report)
    {
        int warm = Math.Min(120, p.Count / 2);
        int n = p.Count - warm;
        if (n <= 0) return;
        var sim = new double[n];
        for (int i = 0; i < n; i++) sim[i] = p.FrameMs(warm + i) - p.PhaseMs(FramePhase.Draw, warm + i);
        Array.Sort(sim);
        // Allocation comes in events (a first copy of an effect, a label that changes), not every frame.
        int allocating = 0;
        for (int i = warm; i < p.Count; i++) if (p.AllocatedBytes(i) > 0) allocating++;
        int awake = 0, alive = 0;
        foreach (var g in engine.Scene.FindAll<OldMan>())
        {
            alive++;
            if (g.attackBool) awake++;
        }
        report.Add("guards", _guards, "count");
        report.Add("guards_alive_at_end", alive, "count");
        report.Add("guards_awake_at_end", awake, "count");
        report.Add("frames_allocating", allocating, "frames");
        // Where the slow frames go.
        foreach (var phase in new[] { FramePhase.Physics, FramePhase.FirstFrame, FramePhase.Frame, FramePhase.Animation, FramePhase.EndOfFrame })
        {
            var v = new double[n];
            for (int i = 0; i < n; i++) v[i] = p.PhaseMs(phase, warm + i);
            Array.Sort(v);
            report.Add("phase_" + phase.ToString().ToLowerInvariant() + "_p99", v[Math.Min(n - 1, (int)(n * 0.99))], "ms");
        }
        report.Add("simulation_median", sim[n / 2], "ms");
        report.Add("simulation_p99", sim[Math.Min(n - 1, (int)(n * 0.99))], "ms");
    }
}

public sealed class CombatBench1 : CombatBench { protected override int Multiplier => 1; }
public sealed class CombatBench4 : CombatBench { protected override int Multiplier => 4; }
public sealed class CombatBench16 : CombatBench { protected override int Multiplier => 16; }
