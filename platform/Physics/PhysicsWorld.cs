using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Physics;

/// <summary>
/// The 2D physics of the loaded scene. Each fixed step (0.02 s) runs, in order: kinematic bodies move by
/// their velocity; dynamic bodies fall, move (in sub-steps short enough that nothing passes through a
/// wall) and are pushed out of static and kinematic solids; overlapping dynamic bodies are separated;
/// positions go back to the transforms; contacts and trigger overlaps are found; then the reports are
/// delivered (trigger start, keep and stop, contact start) to the behaviours of both objects.
/// <para>
/// Rules: a solid contact needs at least one dynamic body; a trigger overlap needs at least one side on
/// a simulated dynamic or kinematic body (two static colliders never report). Colliders of the same body
/// never meet. Layer pairs ignored in "data/layers.json" ("collisions") neither push nor report.
/// Contacts carry no friction against walls and ceilings, only against floors.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Shapes this close count as touching (contacts, trigger overlaps, the ground test).</summary>
    public const float ContactSkin = 0.01f;
    // Overlaps smaller than this are left alone, so a body flush against a wall never catches on a seam.
    internal const float Slop = 0.001f;
    private const int MaxSubSteps = 32;

    private readonly Engine _engine;
    private readonly LayerCollisions _layers;
    // Sized for a busy level up front, so bodies that wake mid-level do not grow them.
    private readonly List<Collider> _colliders = new(2048);
    private readonly List<Rigidbody> _bodies = new(512);
    private readonly List<Collider> _moving = new(1024);
    private readonly List<Rigidbody> _dynamic = new(512);
    private readonly List<Rigidbody> _kinematic = new(128);
    private readonly SpatialHash _static = new(4f, 2048);
    private readonly SpatialHash _kinematicHash = new(2f, 256);
    private readonly SpatialHash _movingHash = new(2f, 4096);
    private readonly List<ShapeProxy> _cands = new(256);
    private bool _listsDirty;
    private bool _syncDirty = true;
    private bool _movingHashFresh;
    private int _nextId = 1;
    // Bumped by every switch-on or -off of a body or collider: attachments may have changed.
    private int _attachVersion;
    private int _stamp;
    private int _shapeTests;
    private Vector2 _up = new(0f, 1f);

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _layers = LayerCollisions.Load(engine.Options.ScenesFolder, engine.Layers);
        _onTriggerStart = b => b.InvokeTriggerStart(_reportOther!);
        _onTriggerKeep = b => b.InvokeTriggerKeep(_reportOther!);
        _onTriggerStop = b => b.InvokeTriggerStop(_reportOther!);
        _onContactStart = b => b.InvokeContactStart(_reportContact!);
    }

    /// <summary>Gravity in units per second squared (each body scales it by its gravityScale); "up" is against it.</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set { if (float.IsFinite(value.X) && float.IsFinite(value.Y)) _gravity = value; }
    }

    private Vector2 _gravity = new(0f, -9.81f);

    /// <summary>Whether overlap queries and raycasts find trigger colliders too (they do by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    internal bool InStep => _engine.Time.InFixedStep;

    // Colliders made ready for play (loaded or copied, switched on or not): the pairs are sized for them.
    private int _expectedColliders;

    internal void ExpectCollider() => ExpectColliders(1);

    /// <summary>
    /// Puts a scene just switched in into the broadphase (the level's walls and tiles), in the frame of the
    /// switch rather than in its first step; the first step finds them in place. Runs no step.
    /// </summary>
    internal void Prime() => Sync();

    internal void ExpectColliders(int count) => _expectedColliders = Math.Min(MaxExpectedColliders, _expectedColliders + Math.Max(0, count));

    private const int MaxExpectedColliders = 4096;

    /// <summary>Frame work gets to set velocities again: what it set before is honoured no longer.</summary>
    internal void ReleaseHolds()
    {
        foreach (var b in _bodies) b.ReleaseHold();
    }

    /// <summary>Physics steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>What the last step handled (for the debug view and the benchmarks).</summary>
    public PhysicsStats LastStepStats { get; private set; }

    /// <summary>Colliders switched on.</summary>
    public int ColliderCount
    {
        get { int n = 0; foreach (var c in _colliders) if (c.Registered) n++; return n; }
    }

    /// <summary>Bodies switched on.</summary>
    public int BodyCount
    {
        get { int n = 0; foreach (var b in _bodies) if (b.Registered) n++; return n; }
    }

    /// <summary>Whether colliders on these two layers push each other and report overlaps.</summary>
    public bool LayersCollide(int a, int b) => _layers.Collide(a, b);

    /// <summary>Changes the layer table for this run (the data's "collisions" section sets it at start).</summary>
    public void SetLayersCollide(int a, int b, bool collide) => _layers.Set(a, b, collide);

    // ---------------------------------------------------------------- registration

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        if (c.Id == 0) c.Id = _nextId++;
        c.World = this;
        c.Registered = true;
        c.Mode = ColliderMode.Off;
        if (!c.InList) { c.InList = true; _colliders.Add(c); }
        _syncDirty = true;
        _attachVersion++;
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered || c.World != this) return;
        c.Registered = false;
        RemoveFromStatic(c);
        c.Mode = ColliderMode.Off;
        c.Body = null;
        _listsDirty = true;
        _syncDirty = true;
        _attachVersion++;
        EndPairsOf(c);
    }

    internal void Register(Rigidbody b)
    {
        if (b.Registered) return;
        b.World = this;
        b.Registered = true;
        if (!b.InList) { b.InList = true; _bodies.Add(b); }
        _syncDirty = true;
        _attachVersion++;
    }

    internal void Unregister(Rigidbody b)
    {
        if (!b.Registered || b.World != this) return;
        b.Registered = false;
        b.Carrier = null;
        b.ReleaseHold();
        _listsDirty = true;
        _syncDirty = true;
        _attachVersion++;
    }

    internal void MarkDirty() => _syncDirty = true;

    /// <summary>The nearest switched-on body on the collider's object or above it.</summary>
    internal static Rigidbody? FindBody(Collider c)
    {
        if (!c.IsAttached) return null;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && rb.Registered) return rb;
        }
        return null;
    }

    internal void ShapeDropped(ShapeProxy s)
    {
        if (!s.InStaticHash) return;
        _static.NoteRemoved(s);
        s.Gen++;
        s.InStaticHash = false;
    }

    private void RemoveFromStatic(Collider c)
    {
        foreach (var s in c.Shapes)
        {
            if (!s.InStaticHash) continue;
            _static.NoteRemoved(s);
            s.Gen++;
            s.InStaticHash = false;
        }
    }

    private void InsertStatic(Collider c)
    {
        foreach (var s in c.Shapes)
        {
            if (s.InStaticHash) continue;
            _static.Insert(s);
            s.InStaticHash = true;
        }
    }

    private static bool AllInStatic(Collider c)
    {
        foreach (var s in c.Shapes) if (!s.InStaticHash) return false;
        return true;
    }

    private static readonly Predicate<Collider> DropCollider = static c =>
    {
        if (c.Registered) return false;
        c.InList = false;
        return true;
    };

    private static readonly Predicate<Rigidbody> DropBody = static b =>
    {
        if (b.Registered) return false;
        b.InList = false;
        return true;
    };

    /// <summary>
    /// Brings the world up to date with the scene: which collider belongs to which body, where every
    /// shape is (moving ones from their transform, static ones only when they moved), who moves this step.
    /// </summary>
    private void Sync()
    {
        if (_listsDirty)
        {
            _colliders.RemoveAll(DropCollider);
            _bodies.RemoveAll(DropBody);
            _listsDirty = false;
        }
        var g = Gravity;
        _up = g.LengthSquared() > 1e-12f ? -Vector2.Normalize(g) : new Vector2(0f, 1f);
        _moving.Clear();
        _dynamic.Clear();
        _kinematic.Clear();
        foreach (var b in _bodies)
        {
            b.AllShapes.Clear();
            b.SolidShapes.Clear();
            b.MinExtent = float.MaxValue;
            b.StepDelta = Vector2.Zero;
            if (!b.Registered) continue;
            b.StepPosition = b.Transform.Position;
            b.StepStart = b.StepPosition;
            if (!b.simulated) continue;
            if (b.bodyType == BodyType.Dynamic) { b.StepIndex = _dynamic.Count; _dynamic.Add(b); }
            else if (b.bodyType == BodyType.Kinematic) _kinematic.Add(b);
        }
        foreach (var c in _colliders)
        {
            if (!c.Registered) continue;
            // A body on the collider's own object stays its body until something is switched on or off;
            // colliders further down a hierarchy look again every step (their parents may change).
            Rigidbody? body;
            if (c.BodyOnOwnObject && c.AttachVersion == _attachVersion) body = c.Body;
            else
            {
                body = FindBody(c);
                c.AttachVersion = _attachVersion;
                c.BodyOnOwnObject = body != null && body.GameObject == c.GameObject;
            }
            var mode = body == null ? ColliderMode.Static
                : !body.simulated ? ColliderMode.Off
                : body.bodyType == BodyType.Static ? ColliderMode.Static
                : ColliderMode.Moving;
            if (mode != ColliderMode.Static) RemoveFromStatic(c);
            c.Body = body;
            c.Mode = mode;
            c.LayerCache = c.GameObject.Layer;
            c.BodyKind = body?.bodyType ?? BodyType.Static;
            if (mode == ColliderMode.Static)
            {
                bool changed = c.RefreshWorld();
                if (changed || !AllInStatic(c)) { RemoveFromStatic(c); InsertStatic(c); }
            }
            else if (mode == ColliderMode.Moving)
            {
                c.RefreshWorld();
                var bodyPos = body!.StepPosition;
                foreach (var s in c.Shapes)
                {
                    s.BodyOffset = s.Center - bodyPos;
                    body.AllShapes.Add(s);
                    if (c.isTrigger) continue;
                    body.SolidShapes.Add(s);
                    var e = s.Extent;
                    body.MinExtent = MathF.Min(body.MinExtent, 2f * MathF.Min(e.X, e.Y));
                }
                _moving.Add(c);
            }
            else c.RefreshWorld();
        }
        if (_static.DeadEntries > _static.LiveEntries + 256) _static.Compact();
        // Spare pairs for bodies that wake later (an enemy, a pooled shot) and the contacts they make.
        ReservePairs(2 * Math.Max(_moving.Count, _expectedColliders) + 128);
        _syncDirty = false;
        _movingHashFresh = false;
    }

    // ---------------------------------------------------------------- the step

    /// <summary>One fixed step: integration, contact resolution, then trigger and contact reports.</summary>
    internal void Simulate(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        StepCount++;
        _shapeTests = 0;
        Sync();
        MoveKinematic(dt);
        MoveDynamic(dt);
        SeparateDynamic();
        WriteBack();
        Detect();
        LastStepStats = new PhysicsStats(_dynamic.Count, _kinematic.Count, _moving.Count, _pairs.Count, _shapeTests);
        Report();
    }

    private void WriteBack()
    {
        foreach (var b in _kinematic) WriteBack(b);
        foreach (var b in _dynamic) WriteBack(b);
    }

    private void WriteBack(Rigidbody b)
    {
        var t = b.Transform;
        t.Position = b.StepPosition;
        b.DrawFrom = b.StepStart;
        // Read back: under a parent the stored position may round, and drawing compares exactly.
        b.DrawTo = t.Position;
        b.DrawStep = StepCount;
    }

    // ---------------------------------------------------------------- drawing between steps

    private float _drawAlpha;
    private long _drawFrame = -1;

    /// <summary>How far the game time is into the next fixed step (0..1), as of the last frame's physics.</summary>
    public float InterpolationFactor => _drawAlpha;

    /// <summary>
    /// Step 8, before the camera: where each moving body is drawn this frame. Rules keep the stepped
    /// positions; only drawing and the camera look between them.
    /// </summary>
    internal void PrepareDrawing(float alpha, long frame)
    {
        _drawAlpha = Math.Clamp(alpha, 0f, 1f);
        _drawFrame = frame;
        foreach (var b in _kinematic) PrepareDrawing(b, frame);
        foreach (var b in _dynamic) PrepareDrawing(b, frame);
    }

    private void PrepareDrawing(Rigidbody b, long frame)
    {
        b.DrawOffsetFrame = frame;
        b.DrawOffsetValue = Vector2.Zero;
        if (!b.Registered || b.DrawStep != StepCount || !b.IsAttached) return;
        // Moved by code since the step (a door, a respawn): drawn where it was put, never smeared across.
        if (b.Transform.Position != b.DrawTo) return;
        b.DrawOffsetValue = (b.DrawFrom - b.DrawTo) * (1f - _drawAlpha);
    }

    internal Vector2 DrawOffsetOf(Rigidbody b) =>
        b.DrawOffsetFrame == _drawFrame && b.World == this && b.Registered ? b.DrawOffsetValue : Vector2.Zero;

    /// <summary>What drawing adds to an object's position this frame: the offset of the nearest body on it or above it.</summary>
    public Vector2 DrawOffset(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var list = p.GameObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && rb.Registered) return DrawOffsetOf(rb);
        }
        return Vector2.Zero;
    }

    /// <summary>Where an object is drawn this frame (its position plus the drawing offset of its body).</summary>
    public Vector2 DrawnPosition(Transform t) => t.Position + DrawOffset(t);

    /// <summary>Forgets every body and collider (a scene was replaced); reports still waiting are dropped.</summary>
    internal void Clear()
    {
        foreach (var c in _colliders)
        {
            c.Registered = false;
            c.InList = false;
            c.Mode = ColliderMode.Off;
            c.Body = null;
            foreach (var s in c.Shapes) { s.InStaticHash = false; s.Gen++; }
        }
        foreach (var b in _bodies) { b.Registered = false; b.InList = false; b.Carrier = null; }
        _colliders.Clear();
        _bodies.Clear();
        _moving.Clear();
        _dynamic.Clear();
        _kinematic.Clear();
        _static.Clear();
        _kinematicHash.Clear();
        _movingHash.Clear();
        ClearPairs();
        _expectedColliders = 0;
        _syncDirty = true;
        _movingHashFresh = false;
    }
}

/// <summary>Counts from one physics step.</summary>
/// <param name="DynamicBodies">Simulated dynamic bodies.</param>
/// <param name="KinematicBodies">Simulated kinematic bodies.</param>
/// <param name="MovingColliders">Colliders on those bodies.</param>
/// <param name="Pairs">Colliders touching or overlapping after the step.</param>
/// <param name="ShapeTests">Exact shape-against-shape tests the grid let through (its work grows with this).</param>
public readonly record struct PhysicsStats(int DynamicBodies, int KinematicBodies, int MovingColliders, int Pairs, int ShapeTests);
