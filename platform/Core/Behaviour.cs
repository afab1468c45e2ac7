using Lanternvale.Platform.Physics;

namespace Lanternvale.Platform.Core;

/// <summary>
/// A component the engine calls at fixed moments of the frame. Override only what is needed: the engine
/// calls a frame, late-frame or fixed-step method only on types that override it.
/// </summary>
public abstract class Behaviour : Component
{
    [NotCopied] private bool _enabled = true;
    [NotCopied] internal bool Created;
    [NotCopied] internal bool Started;
    [NotCopied] internal bool StartQueued;
    [NotCopied] internal bool EnabledCalled;
    [NotCopied] internal BehaviourHooks Hooks = null!;

    /// <summary>The enabled switch; turning it off runs disable, on runs enable.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached) GameObject.Scene?.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAttached && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal void SetEnabledSilently(bool value) => _enabled = value;

    /// <summary>Once, when the object is first active (before anything else of this behaviour runs).</summary>
    protected virtual void OnCreate() { }
    /// <summary>Each time the behaviour becomes enabled and active.</summary>
    protected virtual void OnEnable() { }
    /// <summary>Once, before the first frame work.</summary>
    protected virtual void OnFirstFrame() { }
    /// <summary>Frame work.</summary>
    protected virtual void OnFrame() { }
    /// <summary>Late frame work, after animation.</summary>
    protected virtual void OnLateFrame() { }
    /// <summary>Fixed-step work (0.02 s of game time).</summary>
    protected virtual void OnFixedStep() { }
    /// <summary>Each time the behaviour stops being enabled and active.</summary>
    protected virtual void OnDisable() { }
    /// <summary>Once, when the behaviour or its object is destroyed (only if it was created).</summary>
    protected virtual void OnDestroy() { }

    /// <summary>A trigger area started overlapping <paramref name="other"/>.</summary>
    protected virtual void OnTriggerStart(Collider other) { }
    /// <summary>A trigger area keeps overlapping <paramref name="other"/> (each fixed step).</summary>
    protected virtual void OnTriggerKeep(Collider other) { }
    /// <summary>A trigger area stopped overlapping <paramref name="other"/>.</summary>
    protected virtual void OnTriggerStop(Collider other) { }
    /// <summary>A solid contact began.</summary>
    protected virtual void OnContactStart(Contact contact) { }
    /// <summary>A renderer of this object became visible to a camera.</summary>
    protected virtual void OnBecameVisible() { }
    /// <summary>A renderer of this object became invisible to every camera.</summary>
    protected virtual void OnBecameInvisible() { }

    // The engine's way in: the callbacks stay protected so behaviours of every assembly override them alike.
    internal void InvokeCreate() => OnCreate();
    internal void InvokeEnable() => OnEnable();
    internal void InvokeFirstFrame() => OnFirstFrame();
    internal void InvokeFrame() => OnFrame();
    internal void InvokeLateFrame() => OnLateFrame();
    internal void InvokeFixedStep() => OnFixedStep();
    internal void InvokeDisable() => OnDisable();
    internal void InvokeDestroy() => OnDestroy();
    internal void InvokeTriggerStart(Collider other) => OnTriggerStart(other);
    internal void InvokeTriggerKeep(Collider other) => OnTriggerKeep(other);
    internal void InvokeTriggerStop(Collider other) => OnTriggerStop(other);
    internal void InvokeContactStart(Contact contact) => OnContactStart(contact);
    internal void InvokeBecameVisible() => OnBecameVisible();
    internal void InvokeBecameInvisible() => OnBecameInvisible();

    // --- conveniences the game's behaviours use everywhere ---

    /// <summary>The running engine (only valid while the object is in a live scene).</summary>
    protected Engine Game => Engine ?? throw new InvalidOperationException("Behaviour is not in a live scene.");
    protected GameTime Time => Game.Time;

    /// <summary>Starts a timed sequence owned by this behaviour; its code runs up to the first wait now.</summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => Game.Sequences.Start(this, routine);
    /// <summary>Stops one sequence of this behaviour.</summary>
    public void StopSequence(Sequence? sequence) { if (sequence != null) Game.Sequences.Stop(sequence); }
    /// <summary>Stops every sequence this behaviour started.</summary>
    public void StopAllSequences() => Engine?.Sequences.StopAll(this);

    /// <summary>Copies a template at a position, unrotated, into this behaviour's scene.</summary>
    public GameObject Instantiate(GameObject template, System.Numerics.Vector2 position) => GameObject.Scene!.Instantiate(template, position);
    public GameObject Instantiate(GameObject template, System.Numerics.Vector2 position, Transform parent) => GameObject.Scene!.Instantiate(template, position, parent);
    /// <summary>Destroys an object at the end of the frame.</summary>
    public void Destroy(GameObject? obj) { if (obj != null) obj.Scene?.Destroy(obj); }
    /// <summary>Destroys a component at the end of the frame.</summary>
    public void Destroy(Component? component) { if (component != null) component.GameObject.Scene?.Destroy(component); }
    /// <summary>Destroys an object after some seconds of game time.</summary>
    public void Destroy(GameObject? obj, float seconds) { if (obj != null) obj.Scene?.DestroyAfter(obj, seconds); }

    /// <summary>Every active object's behaviour of type T in the scene, in scene order.</summary>
    public T? FindObjectOfType<T>() where T : class => GameObject.Scene!.FindFirst<T>();
    public List<T> FindObjectsOfType<T>() where T : class => GameObject.Scene!.FindAll<T>();
}

/// <summary>Which callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourHooks
{
    private static readonly Dictionary<Type, BehaviourHooks> Cache = new();
    public bool Frame, LateFrame, FixedStep, FirstFrame, Triggers, Contacts, Visibility;

    public static BehaviourHooks For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var hooks)) return hooks;
            hooks = new BehaviourHooks
            {
                Frame = Overrides(type, "OnFrame"),
                LateFrame = Overrides(type, "OnLateFrame"),
                FixedStep = Overrides(type, "OnFixedStep"),
                FirstFrame = Overrides(type, "OnFirstFrame"),
                Triggers = Overrides(type, "OnTriggerStart") || Overrides(type, "OnTriggerKeep") || Overrides(type, "OnTriggerStop"),
                Contacts = Overrides(type, "OnContactStart"),
                Visibility = Overrides(type, "OnBecameVisible") || Overrides(type, "OnBecameInvisible"),
            };
            Cache[type] = hooks;
            return hooks;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
