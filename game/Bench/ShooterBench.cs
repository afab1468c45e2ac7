using System.Numerics;
using Lanternvale.Game;
using Lanternvale.Platform.Core;

namespace Lanternvale.Bench;

/// <summary>
/// The creature arena's shooters in play: the plants (balls and alert marks) and the wizard towers
/// (falling fireballs), <see cref="Multiplier"/> of each, all in one view with the hero standing among
/// the plants and taking it. The rest of the arena's creatures are switched off, so what is measured
/// is the shots: spawns, flights, hits and their return.
/// </summary>
public abstract class ShooterBench : IBenchScenario
{
    /// <summary>Where the hero stands: inside every plant's watch area.</summary>
    public const float HeroX = 88f;
    // The towers come this far west, next to the plants.
    private const float TowerShift = 18f;

    protected abstract int Multiplier { get; }
    public string Name => $"bench-shooters-{Multiplier}x";
    public int DefaultFrames => 1800;

    public void Build(Engine engine)
    {
        ArenaBench arena = Multiplier switch { 1 => new ArenaBench1(), 4 => new ArenaBench4(), _ => new ArenaBench16() };
        arena.Build(engine);
        var scene = engine.Scene;
        foreach (var o in scene.AllObjects().ToList())
        {
            if (o.Transform.Parent != null) continue;
            if (IsShooter(o, "WizardTower")) o.Transform.Position -= new Vector2(TowerShift, 0f);
            else if (!IsShooter(o, "PiranhaPlant")
                     && (o.GetComponent<Enemy>() != null || o.GetComponent<CeelinTrap>() != null || o.GetComponent<Fish>() != null))
                o.SetActive(false);
        }
        // The album writes its file at a first defeat or sight: save work, not the shots'.
        foreach (var a in scene.FindAll<AlbumEntry>()) a.enabled = false;
        var hero = scene.FindFirst<Playermovement>();
        if (hero != null) hero.Transform.Position = new Vector2(HeroX, 0.05f);
        // He stands and takes it (his health kept full), so the plants live and keep shooting.
        var swordsman = scene.FindFirst<BenchSwordsman>();
        if (swordsman != null) swordsman.every = float.MaxValue;
    }

    // The arena's own creature or one of the bench's copies of it.
    private static bool IsShooter(GameObject o, string kind) =>
        o.Name == kind || o.Name.StartsWith(kind + "_copy", StringComparison.Ordinal);

    public void Report(Engine engine, FrameProfiler p, BenchReport report)
    {
        int warm = Math.Min(120, p.Count / 2);
        int allocating = 0;
        for (int i = warm; i < p.Count; i++) if (p.AllocatedBytes(i) > 0) allocating++;
        report.Add("shooters", 2 * Multiplier, "count");
        report.Add("frames_allocating", allocating, "frames");
    }
}

public sealed class ShooterBench1 : ShooterBench { protected override int Multiplier => 1; }
public sealed class ShooterBench4 : ShooterBench { protected override int Multiplier => 4; }
public sealed class ShooterBench16 : ShooterBench { protected override int Multiplier => 16; }
