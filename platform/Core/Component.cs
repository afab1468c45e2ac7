using System.Numerics;

namespace Lanternvale.Platform.Core;

/// <summary>Marks a field that a template copy must not take over from its original (run-time state, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>Something attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    [NotCopied] private GameObject? _gameObject;
    [NotCopied] internal long Order;
    [NotCopied] internal bool DestroyPending;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    internal bool IsAttached => _gameObject != null;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool IsDestroyed { get; internal set; }

    /// <summary>The engine running this component's scene (null for templates).</summary>
    public Engine? Engine => _gameObject?.Scene?.Engine;

    internal void Attach(GameObject owner) => _gameObject = owner;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    /// <summary>Called on a fresh copy after a template copy took over its fields, before creation.</summary>
    protected internal virtual void OnCopied(Component original) { }

    /// <summary>Makes now what play would otherwise make the first time (bindings, room for contacts), so it allocates nothing then.</summary>
    internal virtual void PrepareForPlay() { }

    public override string ToString() => $"{(_gameObject?.Name ?? "?")} ({GetType().Name})";
}
