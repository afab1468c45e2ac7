using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Physics;

/// <summary>How a body moves.</summary>
public enum BodyType
{
    /// <summary>Falls with gravity, is pushed out of solids, stops against walls.</summary>
    Dynamic,
    /// <summary>Moves only by its velocity; pushes dynamic bodies and carries those standing on it.</summary>
    Kinematic,
    /// <summary>Does not move; its colliders act like static ones.</summary>
    Static,
}

/// <summary>
/// A 2D body. Its colliders are those on its object and on children without a body of their own. Each
/// physics step reads the object's position (so moving the transform by code teleports the body) and
/// writes the integrated position back. The velocity can be read and written at any time; a component
/// written by frame work holds (gravity aside) for every step of the next frame, so movement is the same
/// at any frame rate.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private BodyType _bodyType = BodyType.Dynamic;
    private bool _simulated = true;
    /// <summary>Multiplies the world's gravity for this body.</summary>
    public float gravityScale = 1f;
    /// <summary>Share of pushes between two dynamic bodies (a heavier body gives way less).</summary>
    public float mass = 1f;
    /// <summary>Linear damping per second (0: none).</summary>
    public float drag;

    [NotCopied] private Vector2 _velocity;
    // A velocity written by frame work holds for every physics step of the next frame, not only its
    // first: otherwise damping between steps makes movement depend on the frame rate.
    [NotCopied] internal Vector2 HeldVelocity;
    [NotCopied] internal bool HoldX, HoldY;
    [NotCopied] internal PhysicsWorld? World;
    [NotCopied] internal bool Registered;
    [NotCopied] internal bool InList;
    [NotCopied] internal int StepIndex;
    [NotCopied] internal Vector2 StepPosition;
    [NotCopied] internal Vector2 StepStart;
    [NotCopied] internal Vector2 StepDelta;
    [NotCopied] internal Vector2 PreSolveVelocity;
    [NotCopied] internal float MinExtent;
    [NotCopied] internal Rigidbody? Carrier;
    [NotCopied] internal bool Pushed;
    [NotCopied] internal Vector2 PushStart;
    // Sized at creation, so a body that wakes mid-level fills them without growing them.
    [NotCopied] internal readonly List<ShapeProxy> AllShapes = new(8);
    [NotCopied] internal readonly List<ShapeProxy> SolidShapes = new(4);
    // Where the last step took the body from and to, for drawing between the two.
    [NotCopied] internal Vector2 DrawFrom, DrawTo;
    [NotCopied] internal int DrawStep = -1;
    [NotCopied] internal Vector2 DrawOffsetValue;
    [NotCopied] internal long DrawOffsetFrame = -1;

    /// <summary>Dynamic, kinematic or static; may change at any time (a static body stops where it is).</summary>
    public BodyType bodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            if (value == BodyType.Static) { _velocity = Vector2.Zero; ReleaseHold(); }
            World?.MarkDirty();
        }
    }

    /// <summary>Off: the body neither moves nor touches anything, and queries do not find its colliders.</summary>
    public bool simulated
    {
        get => _simulated;
        set
        {
            _simulated = value;
            World?.MarkDirty();
        }
    }

    /// <summary>Velocity in units per second. A static body's is always zero.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set
        {
            if (_bodyType == BodyType.Static) return;
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            // Only the components the write changes are held; a write during a step (a contact, a
            // fixed-step behaviour) takes over from any hold on them.
            bool inStep = World != null && World.InStep;
            if (value.X != _velocity.X) { HoldX = !inStep; HeldVelocity.X = value.X; }
            if (value.Y != _velocity.Y) { HoldY = !inStep; HeldVelocity.Y = value.Y; }
            _velocity = value;
        }
    }

    /// <summary>The body's world position (its object's).</summary>
    public Vector2 Position => Transform.Position;

    /// <summary>
    /// Where the body is drawn this frame: between its last two fixed steps, by how much of the next step
    /// has passed. A body placed by code since its last step is drawn where it was put.
    /// </summary>
    public Vector2 DrawnPosition => Transform.Position + (World?.DrawOffsetOf(this) ?? Vector2.Zero);

    /// <summary>Adds a change of velocity scaled by 1 / mass (an impulse).</summary>
    public void AddImpulse(Vector2 impulse) => Velocity = _velocity + impulse / (mass > 0f ? mass : 1f);

    internal void SetVelocityFromSolver(Vector2 v) => _velocity = v;

    internal void ReleaseHold() => HoldX = HoldY = false;

    internal float InverseMass => mass > 1e-6f && float.IsFinite(mass) ? 1f / mass : 1e6f;

    protected override void OnEnable()
    {
        var engine = Engine;
        if (engine == null) return;
        engine.Physics.Register(this);
    }

    protected override void OnDisable() => World?.Unregister(this);
}
