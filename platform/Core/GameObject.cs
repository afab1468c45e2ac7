using System.Numerics;

namespace Lanternvale.Platform.Core;

/// <summary>
/// An entity of a scene: name, tag, layer, active flag, a transform and attached components.
/// Objects that belong to no scene (templates) never run behaviour callbacks.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;

    /// <summary>Creates a detached object (not in any scene). Use <see cref="Scene.CreateObject"/> for a live one.</summary>
    public GameObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Physics/render layer index (0..31).</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    /// <summary>The scene this object lives in, or null for templates and detached objects.</summary>
    public Scene? Scene { get; internal set; }
    /// <summary>True once <see cref="Scene.Destroy(GameObject)"/> was asked for this object (it goes at the end of the frame).</summary>
    public bool IsDestroyPending { get; internal set; }
    /// <summary>True after the object was removed from its scene.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active and every parent active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>Sets the own active flag; activation runs creation and enable, deactivation runs disable.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        bool nowActive = ActiveInHierarchy;
        if (Scene == null || wasActive == nowActive) return;
        if (nowActive) Scene.Lifecycle.Activate(this);
        else Scene.Lifecycle.Deactivate(this);
    }

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Adds a component of type T; in a live, active object its creation and enable run now.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches an existing, unattached component instance.</summary>
    public Component AddComponent(Component component)
    {
        if (component.IsAttached) throw new InvalidOperationException("Component is already attached.");
        component.Attach(this);
        ComponentList.Add(component);
        Scene?.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>First component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    /// <summary>First component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i]) && !list[i].IsDestroyed) return list[i];
        return null;
    }

    /// <summary>All components of type T on this object, appended to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First T on this object or its descendants (depth first, children in order).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>How many T there are on this object and below, switched on or not.</summary>
    internal int CountInChildren<T>() where T : class
    {
        int n = 0;
        for (int i = 0; i < ComponentList.Count; i++) if (ComponentList[i] is T) n++;
        foreach (var child in Transform.ChildList) n += child.GameObject.CountInChildren<T>();
        return n;
    }

    /// <summary>Prepares every component here and below, switched on or not, for play (see <see cref="Component.PrepareForPlay"/>).</summary>
    internal void PrepareForPlay()
    {
        for (int i = 0; i < ComponentList.Count; i++) ComponentList[i].PrepareForPlay();
        foreach (var child in Transform.ChildList) child.GameObject.PrepareForPlay();
    }

    /// <summary>All T on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.ChildList)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The path from the scene root, e.g. "Hero/AttackPoint".</summary>
    public string Path
    {
        get
        {
            var parent = Transform.Parent;
            return parent == null ? Name : parent.GameObject.Path + "/" + Name;
        }
    }

    /// <summary>Finds a descendant by a relative path of names ("Arm/Hand").</summary>
    public GameObject? Find(string relativePath)
    {
        var current = this;
        foreach (var part in relativePath.Split('/'))
        {
            GameObject? next = null;
            foreach (var child in current.Transform.ChildList)
                if (child.GameObject.Name == part) { next = child.GameObject; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public override string ToString() => Name;
}
