/*
 * Drives behaviours from adoption to destruction. Adoption gives each component its order and
 * hooks and must come first, because merging and sorting read them. Activation then creates and
 * enables, which fills two queues: one for the per-frame lists and one for first-frame calls.
 * RunFirstFrames drains the start queue in rounds and merges new behaviours after each. Flags on
 * the behaviour (Created, EnabledCalled, StartQueued, Started) stop a callback from running twice,
 * even when callbacks re-enter this class. Destruction only flags behaviours, and Compact later
 * removes them from the lists.
 */
namespace Lanternvale.Platform.Core;

/// <summary>
/// Keeps the scene's behaviours and runs their lifecycle calls. The per-frame lists only change between
/// iterations: behaviours created mid-frame wait in <see cref="_pending"/> until the next merge.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Scene _scene;
    /// <summary>
    /// Only grows, so orders are unique and a component added at run time sorts after all those
    /// adopted earlier, even on an early object.
    /// </summary>
    private long _nextOrder = 1;
    private readonly List<Behaviour> _pending = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBatch = new();
    private int _destroyedSinceCompact;
    // Activation can nest (an enable that activates another object), so batches come from a small pool.
    private readonly Stack<List<Behaviour>> _batchPool = new();

    private List<Behaviour> RentBatch() => _batchPool.Count > 0 ? _batchPool.Pop() : new List<Behaviour>();

    private void ReturnBatch(List<Behaviour> batch)
    {
        batch.Clear();
        _batchPool.Push(batch);
    }

    /// <summary>
    /// Membership depends on the hooks alone: a disabled behaviour stays listed, and a destroyed
    /// one stays until Compact.
    /// </summary>
    public readonly List<Behaviour> FrameList = new();
    public readonly List<Behaviour> LateList = new();
    public readonly List<Behaviour> FixedList = new();

    public Lifecycle(Scene scene) { _scene = scene; }

    private Engine Engine => _scene.Engine;

    /// <summary>Gives every object and component of a detached hierarchy its scene and order.</summary>
    public void AdoptHierarchy(GameObject root)
    {
        root.Scene = _scene;
        foreach (var c in root.ComponentList) Adopt(c);
        foreach (var child in root.Transform.ChildList) AdoptHierarchy(child.GameObject);
    }

    private void Adopt(Component c)
    {
        c.Order = _nextOrder++;
        if (c is Behaviour b) b.Hooks = BehaviourHooks.For(b.GetType());
    }

    /// <summary>A component was added to an object of this scene at run time.</summary>
    public void ComponentAdded(Component c)
    {
        Adopt(c);
        if (c is Behaviour b && c.GameObject.ActiveInHierarchy)
        {
            Create(b);
            // Read after Create, because the creation call may have changed the flag.
            if (b.enabled) Enable(b);
        }
    }

    /// <summary>An object became active in the hierarchy: creation of every behaviour first, then enable.</summary>
    public void Activate(GameObject root)
    {
        var batch = RentBatch();
        CollectActiveBehaviours(root, batch);
        RunActivation(batch);
        ReturnBatch(batch);
    }

    public void ActivateMany(IReadOnlyList<GameObject> roots)
    {
        var batch = RentBatch();
        // Collection checks only own flags from the root down, so inactive ancestors have to be
        // ruled out here. One shared batch makes creation finish across all roots before the first
        // enable.
        foreach (var r in roots) if (r.ActiveInHierarchy) CollectActiveBehaviours(r, batch);
        RunActivation(batch);
        ReturnBatch(batch);
    }

    private void RunActivation(List<Behaviour> batch)
    {
        // Conditions are tested again for each behaviour, since an earlier callback in the batch
        // may have destroyed or deactivated it.
        foreach (var b in batch)
            if (!b.Created && !b.IsDestroyed && b.GameObject.ActiveInHierarchy) Create(b);
        foreach (var b in batch)
            if (b.enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy) Enable(b);
    }

    private static void CollectActiveBehaviours(GameObject obj, List<Behaviour> into)
    {
        // An inactive object cuts off its whole subtree, whatever its children's own flags say.
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        foreach (var c in obj.ComponentList)
            if (c is Behaviour b && !c.IsDestroyed) into.Add(b);
        foreach (var child in obj.Transform.ChildList) CollectActiveBehaviours(child.GameObject, into);
    }

    /// <summary>An object stopped being active in the hierarchy: disable its behaviours and children's.</summary>
    public void Deactivate(GameObject root)
    {
        var batch = RentBatch();
        // Collects regardless of active flags, as the root is already inactive by now; Disable
        // skips the callback for behaviours that were never enabled.
        CollectAll(root, batch);
        foreach (var b in batch) Disable(b, endSequences: true);
        ReturnBatch(batch);
    }

    private static void CollectAll(GameObject obj, List<Behaviour> into)
    {
        foreach (var c in obj.ComponentList)
            if (c is Behaviour b) into.Add(b);
        foreach (var child in obj.Transform.ChildList) CollectAll(child.GameObject, into);
    }

    public void EnabledChanged(Behaviour b)
    {
        // On an inactive object the flag is merely stored; RunActivation reads it when the object
        // becomes active.
        if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy || b.GameObject.Scene != _scene) return;
        if (b.enabled)
        {
            if (!b.Created) Create(b);
            Enable(b);
        }
        else Disable(b, endSequences: false);
    }

    private void Create(Behaviour b)
    {
        if (b.Created) return;
        // Set before the callback, so a creation call that leads back here returns at once.
        b.Created = true;
        _pending.Add(b);
        Engine.Invoke(b, LifecycleCall.Create);
    }

    private void Enable(Behaviour b)
    {
        if (b.EnabledCalled || !b.enabled) return;
        b.EnabledCalled = true;
        Engine.Invoke(b, LifecycleCall.Enable);
        // EnabledCalled is tested again because the enable callback may have disabled the
        // behaviour; it is then queued at its next enable instead.
        if (!b.Started && !b.StartQueued && b.EnabledCalled)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    private void Disable(Behaviour b, bool endSequences)
    {
        // Comes before the early return, so deactivation and destruction also end sequences of a
        // behaviour that is already disabled. Switching off only the enabled flag leaves them
        // running.
        if (endSequences) Engine.Sequences.StopAll(b);
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        Engine.Invoke(b, LifecycleCall.Disable);
    }

    /// <summary>Moves behaviours created since the last merge into the per-frame lists, in scene order.</summary>
    public void MergePending()
    {
        if (_pending.Count == 0) return;
        foreach (var b in _pending)
        {
            if (b.IsDestroyed) continue;
            var h = b.Hooks;
            if (h.Frame) InsertOrdered(FrameList, b);
            if (h.LateFrame) InsertOrdered(LateList, b);
            if (h.FixedStep) InsertOrdered(FixedList, b);
        }
        _pending.Clear();
    }

    private static void InsertOrdered(List<Behaviour> list, Behaviour b)
    {
        int n = list.Count;
        // New behaviours usually have the highest order and are appended. Otherwise a binary
        // search finds the place: inserting 8 into 3, 7, 9 probes 7, then 9, and inserts at index
        // 2.
        if (n == 0 || list[n - 1].Order < b.Order) { list.Add(b); return; }
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].Order < b.Order) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, b);
    }

    /// <summary>Before-first-frame work of every behaviour enabled since the last frame.</summary>
    public void RunFirstFrames()
    {
        // A first-frame call may create objects whose own first frame must also run before frame work.
        for (int round = 0; round < 16 && _startQueue.Count > 0; round++)
        {
            // The queue is moved out first, so behaviours enabled by these calls wait for the next
            // round. Whatever remains after 16 rounds stays queued for the next call.
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            _startBatch.Sort(static (a, b) => a.Order.CompareTo(b.Order));
            foreach (var b in _startBatch)
            {
                // Cleared before the checks, or a behaviour skipped as inactive could never be
                // queued again.
                b.StartQueued = false;
                if (b.Started || b.IsDestroyed) continue;
                if (!b.IsActiveAndEnabled) continue; // queued again at its next enable
                b.Started = true;
                if (b.Hooks.FirstFrame) Engine.Invoke(b, LifecycleCall.FirstFrame);
            }
            MergePending();
        }
        _startBatch.Clear();
    }

    public void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed || !c.IsAttached) return;
        if (c is Behaviour b)
        {
            Disable(b, endSequences: true);
            if (b.Created) Engine.Invoke(b, LifecycleCall.Destroy);
        }
        // Flagged only after the callbacks, so GetComponent still finds the component while they
        // run.
        c.IsDestroyed = true;
        c.GameObject.ComponentList.Remove(c);
        _destroyedSinceCompact++;
    }

    public void DestroyObjectNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        var behaviours = RentBatch();
        CollectAll(obj, behaviours);
        // Every behaviour in the hierarchy is disabled before the first destroy callback, so none
        // of those callbacks meets a sibling or child still enabled from before.
        foreach (var b in behaviours) Disable(b, endSequences: true);
        foreach (var b in behaviours)
            if (b.Created && !b.IsDestroyed) Engine.Invoke(b, LifecycleCall.Destroy);
        ReturnBatch(behaviours);
        MarkDestroyed(obj);
        // Only the top transform is unlinked; descendants stay attached to it.
        var t = obj.Transform;
        if (t.Parent != null) t.DetachFromParentUnchecked();
        else _scene.RootList.Remove(t);
    }

    private void MarkDestroyed(GameObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.ComponentList) { c.IsDestroyed = true; _destroyedSinceCompact++; }
        foreach (var child in obj.Transform.ChildList) MarkDestroyed(child.GameObject);
    }

    /// <summary>Drops destroyed behaviours from the per-frame lists (between frames only).</summary>
    public void Compact()
    {
        if (_destroyedSinceCompact == 0) return;
        _destroyedSinceCompact = 0;
        // RemoveAll shifts indexes, so running this during an iteration over these lists would
        // skip entries or throw.
        FrameList.RemoveAll(static b => b.IsDestroyed);
        LateList.RemoveAll(static b => b.IsDestroyed);
        FixedList.RemoveAll(static b => b.IsDestroyed);
        _startQueue.RemoveAll(static b => b.IsDestroyed);
        _pending.RemoveAll(static b => b.IsDestroyed);
    }
}

/// <summary>
/// Tells Engine.Invoke which callback to run; Lifecycle itself never passes Frame, LateFrame or
/// FixedStep.
/// </summary>
internal enum LifecycleCall { Create, Enable, FirstFrame, Frame, LateFrame, FixedStep, Disable, Destroy }
