using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Physics;

/// <summary>
/// Base of every collider: a shape on its object's layer that follows the object's transform (position,
/// scale and its sign; boxes stay axis-aligned whatever the rotation). A collider belongs to the nearest
/// enabled <see cref="Rigidbody"/> on its object or above it; without one it is static. A trigger
/// reports overlaps and never pushes. Switching the collider off (or its object) takes it out of the
/// world and ends its overlaps with a stop report at the next physics step.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool isTrigger;
    /// <summary>Offset of the shape from the object's position, in local units (mirrored by a negative scale).</summary>
    public Vector2 offset;
    /// <summary>Friction against floors, 0 (ice) and up; two colliders combine as the square root of the product.</summary>
    public float friction = 0.4f;

    [NotCopied] internal int Id;
    [NotCopied] internal PhysicsWorld? World;
    [NotCopied] internal bool Registered;
    [NotCopied] internal bool InList;
    [NotCopied] internal ColliderMode Mode;
    [NotCopied] internal Rigidbody? Body;
    // Copied at each step's sync, so the inner loops need not visit the object and the body.
    [NotCopied] internal int LayerCache;
    [NotCopied] internal BodyType BodyKind;
    [NotCopied] internal int AttachVersion = -1;
    [NotCopied] internal bool BodyOnOwnObject;
    // The pairs this collider was last found in, so resting contacts skip the pair table.
    [NotCopied] internal PhysicsWorld.Pair? RecentPair0, RecentPair1;
    [NotCopied] internal readonly List<ShapeProxy> Shapes = new(1);
    [NotCopied] internal int QueryStamp;
    [NotCopied] internal int TouchStep = -1;
    [NotCopied] internal int TouchMask;
    // This step's touches: a chain through the world's shared list (a crowd grows no list of its own).
    [NotCopied] internal int TouchHead = -1, TouchTail = -1, TouchCount;

    // A copy counts towards the pairs and touches the world keeps ready.
    internal override void PrepareForPlay() => Engine?.Physics.ExpectCollider();

    /// <summary>The object's layer.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => PhysicsWorld.FindBody(this);

    /// <summary>World bounds of the collider as of the last physics step (or its last switch-on).</summary>
    public Aabb Bounds
    {
        get
        {
            if (Shapes.Count == 0) return Aabb.FromCenter(IsAttached ? Transform.Position : Vector2.Zero, Vector2.Zero);
            var b = Shapes[0].Bounds;
            for (int i = 1; i < Shapes.Count; i++) b = b.Union(Shapes[i].Bounds);
            return b;
        }
    }

    private bool TouchesValid => Registered && World != null && TouchStep == World.StepCount;

    /// <summary>
    /// True when, at the last physics step, this collider touched a collider on one of the mask's layers.
    /// A solid collider counts its solid contacts (resting on, pressing against, within a skin of 0.01);
    /// a trigger counts what it overlaps. A solid collider inside someone's trigger area does not count it.
    /// </summary>
    public bool IsTouchingLayers(LayerMask mask)
    {
        if (!TouchesValid || (TouchMask & mask.value) == 0) return false;
        // A collider switched off since the step no longer counts.
        var points = World!.TouchPoints;
        for (int i = TouchHead; i >= 0; i = points[i].Next)
        {
            ref readonly var t = ref points[i].Point;
            if (mask.Contains(t.OtherLayer) && t.Other.Registered) return true;
        }
        return false;
    }

    /// <summary>
    /// Like <see cref="IsTouchingLayers(LayerMask)"/>, counting only solid contacts whose normal (pointing
    /// from the other collider to this one) is within the given cosine of <paramref name="normal"/>: e.g.
    /// (0, 1) for standing on something.
    /// </summary>
    public bool IsTouchingLayers(LayerMask mask, Vector2 normal, float minDot = 0.7f)
    {
        if (!TouchesValid || (TouchMask & mask.value) == 0) return false;
        var points = World!.TouchPoints;
        for (int i = TouchHead; i >= 0; i = points[i].Next)
        {
            ref readonly var t = ref points[i].Point;
            if (t.IsTrigger || !mask.Contains(t.OtherLayer) || !t.Other.Registered) continue;
            if (Vector2.Dot(t.Normal, normal) >= minDot) return true;
        }
        return false;
    }

    /// <summary>True when this collider touched <paramref name="other"/> at the last physics step.</summary>
    public bool IsTouching(Collider other)
    {
        if (!TouchesValid) return false;
        if (!other.Registered) return false;
        var points = World!.TouchPoints;
        for (int i = TouchHead; i >= 0; i = points[i].Next) if (points[i].Point.Other == other) return true;
        return false;
    }

    /// <summary>Replaces <paramref name="results"/> with what this collider touched at the last physics step.</summary>
    public int GetContacts(List<ContactPoint> results)
    {
        results.Clear();
        if (!TouchesValid) return 0;
        var points = World!.TouchPoints;
        for (int i = TouchHead; i >= 0; i = points[i].Next) results.Add(points[i].Point);
        return results.Count;
    }

    protected sealed override void OnEnable()
    {
        var engine = Engine;
        if (engine == null) return;
        engine.Physics.Register(this);
    }

    protected sealed override void OnDisable() => World?.Unregister(this);

    /// <summary>Brings the world shapes up to date with the transform and fields; true if any changed.</summary>
    internal abstract bool RefreshWorld();

    internal void ResetTouches(int step)
    {
        TouchStep = step;
        TouchMask = 0;
        TouchHead = TouchTail = -1;
        TouchCount = 0;
    }
}

/// <summary>How a collider takes part in the world at the current step.</summary>
internal enum ColliderMode { Off, Static, Moving }

/// <summary>Something a collider touched at the last physics step.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Collider other, int otherLayer, Vector2 normal, float separation, bool isTrigger)
    {
        Other = other; Normal = normal; Separation = separation; IsTrigger = isTrigger; OtherLayer = otherLayer;
    }

    /// <summary>The other collider.</summary>
    public Collider Other { get; }
    /// <summary>From the other collider towards this one.</summary>
    public Vector2 Normal { get; }
    /// <summary>Distance between the shapes; negative when they overlap.</summary>
    public float Separation { get; }
    /// <summary>An overlap with or of a trigger rather than a solid contact.</summary>
    public bool IsTrigger { get; }
    /// <summary>The other collider's layer at that step.</summary>
    public int OtherLayer { get; }
}

/// <summary>
/// A solid contact that began, as handed to <c>OnContactStart</c>. The engine reuses the object for the
/// pair's later reports: read what is needed during the call.
/// </summary>
public sealed class Contact
{
    /// <summary>The other object's collider.</summary>
    public Collider Other { get; internal set; } = null!;
    /// <summary>This object's collider.</summary>
    public Collider Self { get; internal set; } = null!;
    public GameObject OtherObject => Other.GameObject;
    /// <summary>The other collider's tag.</summary>
    public string OtherTag => Other.GameObject.Tag;
    /// <summary>The other collider's body, or null for a static collider.</summary>
    public Rigidbody? OtherRigidbody => Other.Body;
    /// <summary>Unit normal from the other collider towards this one (standing on the ground: (0, 1)).</summary>
    public Vector2 Normal { get; internal set; }
    /// <summary>This body's velocity minus the other's, as they met (landing: negative y).</summary>
    public Vector2 RelativeVelocity { get; internal set; }
}
