using System.Reflection;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Input;

/// <summary>Something the input system hands fired actions to.</summary>
internal interface IActionReceiver
{
    int ReceiverSlot { get; set; }
    void DeliverAction(int action, ActionMap map);
}

/// <summary>
/// Takes controller actions for its object: when an action X fires, the handler <c>OnX()</c> (of any
/// visibility, without parameters) of every enabled behaviour on this object is called. Handlers are
/// found by name once per behaviour type and bound as delegates.
/// </summary>
public sealed class PlayerInput : Behaviour, IActionReceiver
{
    [NotCopied] private int _slot = -1;
    [NotCopied] private ActionMap? _builtFor;
    [NotCopied] private int _builtForComponents = -1;
    [NotCopied] private Behaviour[] _targets = Array.Empty<Behaviour>();
    [NotCopied] private Action?[][] _handlers = Array.Empty<Action?[]>();

    int IActionReceiver.ReceiverSlot { get => _slot; set => _slot = value; }

    protected override void OnEnable() => Engine?.Input.AddReceiver(this);
    protected override void OnDisable() => Engine?.Input.RemoveReceiver(this);

    void IActionReceiver.DeliverAction(int action, ActionMap map)
    {
        var comps = GameObject.ComponentList;
        // Bound again only when the object's components or the map change, never per frame.
        if (!ReferenceEquals(map, _builtFor) || comps.Count != _builtForComponents) Build(map, comps);
        for (int i = 0; i < _targets.Length; i++)
        {
            var handler = _handlers[i][action];
            if (handler == null) continue;
            var target = _targets[i];
            if (!target.IsActiveAndEnabled) continue;
            ActionHandlers.Invoke(Engine, target, handler, map, action);
            if (_slot < 0) return;
        }
    }

    private void Build(ActionMap map, List<Component> comps)
    {
        _builtFor = map;
        _builtForComponents = comps.Count;
        var targets = new List<Behaviour>();
        var handlers = new List<Action?[]>();
        foreach (var c in comps)
        {
            if (c is not Behaviour b || c == this || c.IsDestroyed) continue;
            var table = ActionHandlers.Bind(b, map);
            if (table == null) continue;
            targets.Add(b);
            handlers.Add(table);
        }
        _targets = targets.ToArray();
        _handlers = handlers.ToArray();
    }
}

/// <summary>A receiver for one behaviour that registered itself with <see cref="InputSystem.AddActionHandlers"/>.</summary>
internal sealed class BehaviourReceiver : IActionReceiver
{
    private ActionMap? _builtFor;
    private Action?[]? _handlers;

    public BehaviourReceiver(Behaviour target) { Target = target; }

    public Behaviour Target { get; }
    public int ReceiverSlot { get; set; } = -1;

    public void DeliverAction(int action, ActionMap map)
    {
        if (!ReferenceEquals(map, _builtFor)) { _builtFor = map; _handlers = ActionHandlers.Bind(Target, map); }
        var handler = _handlers?[action];
        if (handler == null || !Target.IsActiveAndEnabled) return;
        ActionHandlers.Invoke(Target.Engine, Target, handler, map, action);
    }
}

/// <summary>Finds the <c>On&lt;Action&gt;</c> handlers of behaviour types and binds them.</summary>
internal static class ActionHandlers
{
    private static readonly Dictionary<(Type, ActionMap), MethodInfo?[]?> Cache = new();

    /// <summary>Delegates per action id for this behaviour, or null if it handles none of the map's actions.</summary>
    public static Action?[]? Bind(Behaviour b, ActionMap map)
    {
        var methods = MethodsOf(b.GetType(), map);
        if (methods == null) return null;
        var table = new Action?[methods.Length];
        for (int i = 0; i < methods.Length; i++)
            if (methods[i] != null) table[i] = (Action)Delegate.CreateDelegate(typeof(Action), b, methods[i]!);
        return table;
    }

    private static MethodInfo?[]? MethodsOf(Type type, ActionMap map)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, map), out var found)) return found;
            var methods = new MethodInfo?[map.Count];
            bool any = false;
            for (int i = 0; i < map.Count; i++)
            {
                methods[i] = Find(type, map.HandlerOf(i));
                any |= methods[i] != null;
            }
            found = any ? methods : null;
            Cache[(type, map)] = found;
            return found;
        }
    }

    // Handlers are often private, so each class of the hierarchy is searched on its own.
    private static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(flags))
                if (m.Name == name && m.ReturnType == typeof(void) && m.GetParameters().Length == 0 && !m.IsGenericMethodDefinition)
                    return m;
        return null;
    }

    public static void Invoke(Engine? engine, Behaviour target, Action handler, ActionMap map, int action)
    {
        if (engine == null || !engine.CatchBehaviourExceptions) { handler(); return; }
        try { handler(); }
        catch (Exception e) { engine.ReportBehaviourError(target, map.HandlerOf(action), e); }
    }
}
