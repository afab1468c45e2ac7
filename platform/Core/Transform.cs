using System.Numerics;

namespace Lanternvale.Platform.Core;

/// <summary>
/// Position, scale and rotation of an object, relative to its parent. The sign of the x scale is the
/// facing. Rotation is about z, in degrees.
/// </summary>
public sealed class Transform
{
    internal readonly List<Transform> ChildList = new();
    private Vector2 _localPosition;
    private Vector2 _localScale = Vector2.One;
    private float _localRotation;

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => ChildList;
    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];

    public Vector2 LocalPosition { get => _localPosition; set => _localPosition = value; }
    public Vector2 LocalScale { get => _localScale; set => _localScale = value; }
    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation { get => _localRotation; set => _localRotation = value; }

    /// <summary>World position.</summary>
    public Vector2 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => _localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => Parent == null ? _localRotation : Parent.Rotation + _localRotation;
        set => _localRotation = Parent == null ? value : value - Parent.Rotation;
    }

    /// <summary>The product of the local scales up to the root (approximate under rotation, like any 2D engine).</summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>Local point to world point.</summary>
    public Vector2 TransformPoint(Vector2 local)
    {
        var p = local * _localScale;
        if (_localRotation != 0f) p = Rotate(p, _localRotation);
        p += _localPosition;
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    /// <summary>World point to local point.</summary>
    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        p -= _localPosition;
        if (_localRotation != 0f) p = Rotate(p, -_localRotation);
        return new Vector2(_localScale.X == 0 ? 0 : p.X / _localScale.X, _localScale.Y == 0 ? 0 : p.Y / _localScale.Y);
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>Moves this object under a new parent (null: a root of its scene), keeping the world position when asked.</summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");
        var world = Position;
        var worldRot = Rotation;
        var scene = GameObject.Scene;
        // A detached object put under a live parent joins that parent's scene.
        if (scene == null && parent?.GameObject.Scene != null)
        {
            var target = parent.GameObject.Scene;
            Parent = parent;
            parent.ChildList.Add(this);
            target.Lifecycle.AdoptHierarchy(GameObject);
            if (keepWorldPosition) { Position = world; Rotation = worldRot; }
            if (GameObject.ActiveInHierarchy) target.Lifecycle.Activate(GameObject);
            return;
        }
        bool wasActive = GameObject.ActiveInHierarchy;
        if (Parent != null) Parent.ChildList.Remove(this);
        else scene?.RootList.Remove(this);
        Parent = parent;
        if (parent != null) parent.ChildList.Add(this);
        else scene?.RootList.Add(this);
        if (keepWorldPosition) { Position = world; Rotation = worldRot; }
        bool nowActive = GameObject.ActiveInHierarchy;
        if (scene != null && wasActive != nowActive)
        {
            if (nowActive) scene.Lifecycle.Activate(GameObject);
            else scene.Lifecycle.Deactivate(GameObject);
        }
    }

    internal void AttachChildUnchecked(Transform child)
    {
        child.Parent = this;
        ChildList.Add(child);
    }

    internal void DetachFromParentUnchecked()
    {
        Parent?.ChildList.Remove(this);
        Parent = null;
    }

    /// <summary>Index among its siblings (or among the scene roots).</summary>
    public int SiblingIndex
    {
        get
        {
            if (Parent != null) return Parent.ChildList.IndexOf(this);
            return GameObject.Scene?.RootList.IndexOf(this) ?? 0;
        }
    }

    public void SetAsFirstSibling() => MoveInSiblings(first: true);
    public void SetAsLastSibling() => MoveInSiblings(first: false);

    private void MoveInSiblings(bool first)
    {
        var list = Parent?.ChildList ?? GameObject.Scene?.RootList;
        if (list == null || !list.Remove(this)) return;
        if (first) list.Insert(0, this); else list.Add(this);
    }

    /// <summary>Direct child by name, or null.</summary>
    public Transform? Find(string name) => GameObject.Find(name)?.Transform;
}
