/*
 * Builds a tile level full of walking bodies and turns the profiler's per-frame physics times into
 * costs per fixed step and per body. Build lays out the tiles, then adds walkers, some of them
 * with a striker, trigger zones, lifts and a step recorder. While the frames run, the behaviours
 * keep contacts, overlap queries and trigger events coming, and the recorder stores the running
 * step count for each frame. Report needs Build to have run first, because it reads the recorder,
 * the level and the walkers kept there.
 */
using System.Numerics;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Physics;

namespace Lanternvale.Bench;

/// <summary>Patrols: walks at a steady speed, turns at walls and other walkers, hops now and then.</summary>
public sealed class BenchWalker : Behaviour
{
    public float speed = 3f;
    public float hopEvery = 3f;
    /// <summary>Seconds until the first hop, so walkers do not all hop together.</summary>
    public float firstHop = 1f;
    public bool startLeft;
    private Rigidbody _rb = null!;
    private Collider _coll = null!;
    private LayerMask _ground, _blockers;
    private float _dir = 1f, _hop;

    protected override void OnCreate()
    {
        _rb = GetComponent<Rigidbody>()!;
        _coll = GetComponent<Collider>()!;
        _ground = Game.Layers.Mask("Ground");
        // Ground plus the walker's own layer, so walkers turn at each other as well as at walls.
        // Build sets the layer before adding this component.
        _blockers = new LayerMask(_ground.value | (1 << GameObject.Layer));
    }

    /// <summary>
    /// The start values are read here and not in OnCreate, because Build assigns them after
    /// AddComponent has returned.
    /// </summary>
    protected override void OnFirstFrame()
    {
        _dir = startLeft ? -1f : 1f;
        _hop = firstHop;
    }

    protected override void OnFixedStep()
    {
        bool grounded = _coll.IsTouchingLayers(_ground, new Vector2(0f, 1f));
        // The vector points from the obstacle back at the walker: moving right (_dir = 1) it looks
        // for a contact facing (-1, 0). A contact behind the walker therefore does not turn it
        // round again.
        if (_coll.IsTouchingLayers(_blockers, new Vector2(-_dir, 0f))) _dir = -_dir;
        var v = _rb.Velocity;
        v.X = _dir * speed;
        _hop -= Time.Delta;
        // The timer keeps falling in the air, so an overdue hop waits for the ground and starts on
        // the first grounded step. Otherwise v.Y is left as the simulation set it, which keeps
        // gravity working.
        if (grounded && _hop <= 0f) { v.Y = 12f; _hop = hopEvery; }
        _rb.Velocity = v;
    }
}

/// <summary>Swings a sword every so often: an overlap circle on the walkers' layer, like a strike.</summary>
public sealed class BenchStriker : Behaviour
{
    private readonly List<Collider> _hits = new();
    private LayerMask _targets;
    private int _tick;
    public int hits;

    protected override void OnCreate() => _targets = new LayerMask(1 << GameObject.Layer);

    protected override void OnFixedStep()
    {
        // Strikes on every tenth fixed step, so the query load follows the step count and not the
        // frame rate.
        if (++_tick % 10 != 0) return;
        hits += Game.Physics.OverlapCircleAll(Transform.Position + new Vector2(1f, 0f), 1.5f, _targets, _hits);
    }
}

/// <summary>Counts what walks through a trigger area.</summary>
public sealed class BenchZone : Behaviour
{
    public int starts, stops, keeps;
    protected override void OnTriggerStart(Collider other) => starts++;
    protected override void OnTriggerKeep(Collider other) => keeps++;
    protected override void OnTriggerStop(Collider other) => stops++;
}

/// <summary>A lift going up and down, turning every two seconds.</summary>
public sealed class BenchLift : Behaviour
{
    private Rigidbody _rb = null!;
    private float _t;

    protected override void OnCreate()
    {
        _rb = GetComponent<Rigidbody>()!;
        _rb.Velocity = new Vector2(0f, 2f);
    }

    /// <summary>
    /// Two seconds at 2 units per second make a stroke of about four units, and negating the
    /// velocity sends the lift back over the same stretch.
    /// </summary>
    protected override void OnFixedStep()
    {
        _t += Time.Delta;
        if (_t < 2f) return;
        _t = 0f;
        _rb.Velocity = -_rb.Velocity;
    }
}

/// <summary>Notes the physics step count at the end of every frame, so figures can be per step.</summary>
public sealed class BenchStepRecorder : Behaviour
{
    public int[] stepsAtFrame = Array.Empty<int>();

    protected override void OnLateFrame()
    {
        // Frame numbers start at 1 and profiler rows at 0, so frame 1 goes to element 0. The
        // stored count is cumulative; the steps of one frame are the difference from the element
        // before it.
        long f = Time.FrameCount - 1;
        if (f >= 0 && f < stepsAtFrame.Length) stepsAtFrame[f] = Game.Physics.StepCount;
    }
}

/// <summary>
/// Dynamic bodies walking on a tile level (floor, pillars, platforms, lifts, trigger areas, strikes).
/// The level grows with the body count, so the density stays the same and the cost per step should
/// grow linearly. Reports the physics phase (fixed-step work and simulation) per step, one walker every
/// six units of level.
/// </summary>
public abstract class PhysicsBench : IBenchScenario
{
    private readonly int _bodies;
    private BenchStepRecorder? _recorder;
    private TileCollider? _level;
    private readonly List<Rigidbody> _walkers = new();

    protected PhysicsBench(int bodies) { _bodies = bodies; }

    public string Name => "bench-physics-" + _bodies;
    public int DefaultFrames => 3000;

    public void Build(Engine engine)
    {
        // Six columns per body keep the density constant: 100 bodies give 620 columns. The minimum
        // of 64 applies only to seven bodies or fewer.
        int cols = Math.Max(64, _bodies * 6 + 20);
        const int rows = 24;
        var grid = new char[rows][];
        for (int r = 0; r < rows; r++)
        {
            grid[r] = new char[cols];
            for (int c = 0; c < cols; c++)
            {
                bool solid = r == rows - 1 || c == 0 || c == cols - 1;
                if (c % 32 is 16 or 17 && r >= rows - 8) solid = true;               // pillars
                // Six-wide platforms fill columns 4 to 9 of each block of 16, in row 18 for even
                // blocks and row 14 for odd ones.
                if (c % 16 is >= 4 and < 10 && r == (c / 16 % 2 == 0 ? rows - 6 : rows - 10)) solid = true; // platforms
                grid[r][c] = solid ? '#' : '.';
            }
        }
        var levelObj = engine.Scene.CreateObject("Level");
        levelObj.Layer = Layer(engine, "Ground");
        levelObj.Tag = "ground";
        _level = levelObj.AddComponent<TileCollider>();
        _level.grid = new TileGrid { rows = grid.Select(r => new string(r)).ToArray(), cellSize = 1f, origin = new Vector2(0f, rows) };

        int enemy = Layer(engine, "Enemy");
        for (int i = 0; i < _bodies; i++)
        {
            var obj = engine.Scene.CreateObject("Walker" + i);
            obj.Layer = enemy;
            // Spreads the walkers evenly between the side walls; 100 bodies start at x = 5.08 and
            // stand 6.16 apart. The remainder varies the start height over five values, from 21
            // down to 17, the same way in every run.
            obj.Transform.Position = new Vector2(2f + (cols - 4) * (i + 0.5f) / _bodies, rows - 3f - (i * 7919 % 5));
            var rb = obj.AddComponent<Rigidbody>();
            rb.gravityScale = 3f;
            if (i % 4 == 3) obj.AddComponent<CircleCollider>().radius = 0.45f;
            else obj.AddComponent<BoxCollider>().size = new Vector2(0.9f, 0.9f);
            var walker = obj.AddComponent<BenchWalker>();
            // The remainder is taken before the 1 is added, so first hops fall from 1 s to just
            // under 4 s: walker 10 gets 3.7 % 3 = 0.7, hence 1.7 s.
            walker.firstHop = 1f + i * 0.37f % walker.hopEvery;
            walker.startLeft = i % 2 == 1;
            if (i % 10 == 0) obj.AddComponent<BenchStriker>();
            _walkers.Add(rb);
        }

        int trigger = Layer(engine, "Trigger");
        for (int c = 24; c < cols - 8; c += 40)
        {
            var zone = engine.Scene.CreateObject("Zone" + c);
            zone.Layer = trigger;
            zone.Transform.Position = new Vector2(c, 2.5f);
            var box = zone.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector2(6f, 3f);
            zone.AddComponent<BenchZone>();
        }

        // One lift per hundred bodies and at least one, spaced evenly, so their share stays the
        // same as the level grows.
        for (int k = 0; k < Math.Max(1, _bodies / 100); k++)
        {
            var lift = engine.Scene.CreateObject("Lift" + k);
            // On the ground layer, so a walker riding a lift counts as grounded and can hop from
            // it.
            lift.Layer = levelObj.Layer;
            lift.Transform.Position = new Vector2(12f + k * (cols - 24f) / Math.Max(1, _bodies / 100), 4f);
            var rb = lift.AddComponent<Rigidbody>();
            rb.bodyType = BodyType.Kinematic;
            lift.AddComponent<BoxCollider>().size = new Vector2(4f, 0.5f);
            lift.AddComponent<BenchLift>();
        }

        var rec = engine.Scene.CreateObject("StepRecorder");
        _recorder = rec.AddComponent<BenchStepRecorder>();
        // One element per frame, allocated up front so that recording adds no allocations to the
        // measured frames. Report indexes it by profiler row, so a run must stay within this
        // length.
        _recorder.stepsAtFrame = new int[200_000];
    }

    /// <summary>
    /// A negative index, as for a name not found, becomes layer 0.
    /// </summary>
    private static int Layer(Engine engine, string name) => Math.Max(0, engine.Layers.IndexOf(name));

    public void Report(Engine engine, FrameProfiler p, BenchReport report)
    {
        // Skip the first 10 s of game time: the JIT's optimised code and the working sizes of the lists come in over it.
        int warm = Math.Max(1, Math.Min(600, p.Count / 2));
        if (p.Count <= warm) return;
        var steps = _recorder!.stepsAtFrame;
        var single = new List<double>();
        double total = 0;
        long bytes = 0;
        for (int i = warm; i < p.Count; i++)
        {
            // A frame may hold no step or several. All of them count towards the totals for the
            // mean, but only frames with exactly one step enter the median, where the phase time
            // is the time of that step. Starting at warm >= 1 keeps i - 1 in range.
            int n = steps[i] - steps[i - 1];
            total += p.PhaseMs(FramePhase.Physics, i);
            bytes += p.AllocatedBytes(i);
            if (n == 1) single.Add(p.PhaseMs(FramePhase.Physics, i));
        }
        // Taken from the last warm-up frame, so the count covers the same rows as the totals: with
        // 3,000 frames, steps[2999] - steps[599].
        int stepCount = steps[p.Count - 1] - steps[warm - 1];
        single.Sort();
        double median = single.Count == 0 ? 0 : single[single.Count / 2];
        int grounded = 0, lost = 0;
        var ground = engine.Layers.Mask("Ground");
        foreach (var rb in _walkers)
        {
            // No direction is given here, so touching the side of a pillar counts too, unlike the
            // grounded test in BenchWalker.
            if (rb.GetComponent<Collider>()!.IsTouchingLayers(ground)) grounded++;
            if (rb.Position.Y < -2f || rb.Position.X < 0f) lost++;
        }
        report.Add("bodies", _bodies, "count");
        report.Add("level_rects", _level!.Rects.Count, "count");
        report.Add("physics_steps_measured", stepCount, "steps");
        report.Add("physics_step_median", median, "ms");
        report.Add("physics_step_mean", stepCount == 0 ? 0 : total / stepCount, "ms");
        // Milliseconds to nanoseconds, shared among the bodies: 0.5 ms for 100 bodies is 5,000 ns
        // each.
        report.Add("physics_step_per_body", _bodies == 0 ? 0 : median * 1_000_000.0 / _bodies, "ns");
        report.Add("alloc_per_step", stepCount == 0 ? 0 : (double)bytes / stepCount, "bytes");
        // These figures describe the last step alone, not an average over the run.
        var stats = engine.Physics.LastStepStats;
        report.Add("shape_tests_per_body_step", _bodies == 0 ? 0 : (double)stats.ShapeTests / _bodies, "tests");
        report.Add("pairs_at_end", stats.Pairs, "count");
        report.Add("bodies_touching_ground_at_end", grounded, "count");
        report.Add("bodies_lost", lost, "count");
    }
}

/// <summary>
/// Each size needs a class with a parameterless constructor, because BenchScenarios creates
/// scenarios by reflection without arguments.
/// </summary>
public sealed class PhysicsBench100 : PhysicsBench { public PhysicsBench100() : base(100) { } }
public sealed class PhysicsBench400 : PhysicsBench { public PhysicsBench400() : base(400) { } }
public sealed class PhysicsBench1600 : PhysicsBench { public PhysicsBench1600() : base(1600) { } }
