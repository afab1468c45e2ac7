using System.Numerics;

namespace Lanternvale.Platform.Core;

/// <summary>The loaded scene: its root objects and the lifecycle of their behaviours.</summary>
public sealed class Scene
{
    internal readonly List<Transform> RootList = new();
    internal readonly Lifecycle Lifecycle;
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(GameObject obj, double time)> _timedDestroys = new();

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Lifecycle = new Lifecycle(this);
    }

    public string Name { get; }
    public Engine Engine { get; }
    public IReadOnlyList<Transform> Roots => RootList;
    /// <summary>False once the scene was replaced by another.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Creates an empty live object (a root, or a child of <paramref name="parent"/>).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(name);
        AddDetached(obj, parent);
        return obj;
    }

    /// <summary>
    /// Puts a detached hierarchy (built by a scene file or a copy) into this scene and runs creation and
    /// enable of its active behaviours as one batch.
    /// </summary>
    public void AddDetached(GameObject root, Transform? parent = null)
    {
        if (root.Scene != null) throw new InvalidOperationException("Object already belongs to a scene.");
        if (parent != null) parent.AttachChildUnchecked(root.Transform);
        else RootList.Add(root.Transform);
        Lifecycle.AdoptHierarchy(root);
        if (root.ActiveInHierarchy) Lifecycle.Activate(root);
    }

    /// <summary>Adds several detached roots, then activates them together (a scene load).</summary>
    internal void AddDetachedRoots(IReadOnlyList<GameObject> roots)
    {
        foreach (var r in roots) { RootList.Add(r.Transform); Lifecycle.AdoptHierarchy(r); }
        Lifecycle.ActivateMany(roots);
    }

    /// <summary>Copies a template (its children, components and field values) at a world position, unrotated.</summary>
    public GameObject Instantiate(GameObject template, Vector2 position, Transform? parent = null)
    {
        var copy = Cloner.Clone(template);
        copy.Transform.LocalRotation = 0f;
        if (parent != null)
        {
            parent.AttachChildUnchecked(copy.Transform);
            copy.Transform.Position = position;
            copy.Transform.DetachFromParentUnchecked();
        }
        else copy.Transform.LocalPosition = position;
        AddDetached(copy, parent);
        // A copy bound now, rather than when it first plays a clip or meets a crowd mid-fight.
        if (!copy.IsDestroyed) copy.PrepareForPlay();
        return copy;
    }

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending || obj.Scene != this) return;
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed || component.DestroyPending) return;
        component.DestroyPending = true;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys an object once <paramref name="seconds"/> of game time have passed.</summary>
    public void DestroyAfter(GameObject obj, float seconds) => _timedDestroys.Add((obj, Engine.Time.TimeDouble + seconds));

    /// <summary>Runs the deferred destroys (the end of the frame).</summary>
    internal void RunDeferredDestroys()
    {
        if (_timedDestroys.Count > 0)
        {
            double now = Engine.Time.TimeDouble;
            for (int i = _timedDestroys.Count - 1; i >= 0; i--)
                if (_timedDestroys[i].time <= now) { Destroy(_timedDestroys[i].obj); _timedDestroys.RemoveAt(i); }
        }
        // Destroy handlers may destroy more; keep going until the queues are empty.
        for (int guard = 0; guard < 64 && (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0); guard++)
        {
            for (int i = 0; i < _componentDestroyQueue.Count; i++) Lifecycle.DestroyComponentNow(_componentDestroyQueue[i]);
            _componentDestroyQueue.Clear();
            for (int i = 0; i < _destroyQueue.Count; i++) Lifecycle.DestroyObjectNow(_destroyQueue[i]);
            _destroyQueue.Clear();
        }
        Lifecycle.Compact();
    }

    /// <summary>Destroys everything at once (the scene is being replaced).</summary>
    internal void UnloadAll()
    {
        var roots = RootList.ToArray();
        foreach (var r in roots) Lifecycle.DestroyObjectNow(r.GameObject);
        RootList.Clear();
        _destroyQueue.Clear();
        _componentDestroyQueue.Clear();
        _timedDestroys.Clear();
        Lifecycle.Compact();
        IsLoaded = false;
    }

    /// <summary>Finds an object by its path from the roots ("Hero/AttackPoint"), active or not.</summary>
    public GameObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var r in RootList)
        {
            if (r.GameObject.Name != first || r.GameObject.IsDestroyed) continue;
            if (slash < 0) return r.GameObject;
            var found = r.GameObject.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first component of type T on an active object, in scene order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var r in RootList)
        {
            var found = FindFirstIn<T>(r);
            if (found != null) return found;
        }
        return null;
    }

    private static T? FindFirstIn<T>(Transform t) where T : class
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        var own = go.GetComponent<T>();
        if (own != null) return own;
        foreach (var c in t.ChildList)
        {
            var found = FindFirstIn<T>(c);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on active objects, in scene order (depth first).</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        FindAll(list);
        return list;
    }

    /// <summary>Appends every component of type T on active objects, in scene order.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var r in RootList) CollectActive(r, results);
    }

    private static void CollectActive<T>(Transform t, List<T> results) where T : class
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        go.GetComponents(results);
        foreach (var c in t.ChildList) CollectActive(c, results);
    }

    /// <summary>Every object of the scene, depth first, active or not.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = RootList.Count - 1; i >= 0; i--) stack.Push(RootList[i]);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.GameObject;
            for (int i = t.ChildList.Count - 1; i >= 0; i--) stack.Push(t.ChildList[i]);
        }
    }
}
