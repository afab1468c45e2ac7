using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Physics;

/// <summary>Base of every collider. (The physics layer fills this in.)</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool isTrigger;
}

/// <summary>A solid contact between two colliders.</summary>
public sealed class Contact
{
    /// <summary>The other object's collider.</summary>
    public Collider Other { get; internal set; } = null!;
    /// <summary>This object's collider.</summary>
    public Collider Self { get; internal set; } = null!;
    public GameObject OtherObject => Other.GameObject;
}
