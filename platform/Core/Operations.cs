using System.Reflection;

namespace Lanternvale.Platform.Core;

/// <summary>
/// A call to a public operation of a component, bound once (at load) so that running it allocates
/// nothing. Editor-wired events, button bindings and animation events are lists of these.
/// </summary>
public abstract class BoundCall
{
    protected BoundCall(Component target, MethodInfo method) { Target = target; Method = method; }

    public Component Target { get; }
    public MethodInfo Method { get; }
    public string Operation => Method.Name;
    /// <summary>The stored argument, or null for an operation without one.</summary>
    public abstract object? Argument { get; }

    /// <summary>Runs the call.</summary>
    public abstract void Invoke();

    /// <summary>The same call on another component of the same type (for template copies).</summary>
    public BoundCall Rebind(Component newTarget, object? newArgument) => Operations.Bind(newTarget, Method, newArgument);

    public override string ToString() => $"{Target}.{Method.Name}";
}

internal sealed class VoidCall : BoundCall
{
    private readonly Action _action;
    public VoidCall(Component target, MethodInfo method) : base(target, method)
        => _action = (Action)Delegate.CreateDelegate(typeof(Action), target, method);
    public override object? Argument => null;
    public override void Invoke() => _action();
}

internal sealed class ArgCall<T> : BoundCall
{
    private readonly Action<T> _action;
    private readonly T _argument;
    public ArgCall(Component target, MethodInfo method, T argument) : base(target, method)
    {
        _action = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), target, method);
        _argument = argument;
    }
    public override object? Argument => _argument;
    public override void Invoke() => _action(_argument);
}

/// <summary>Finds and binds public operations by name.</summary>
public static class Operations
{
    private static readonly Dictionary<(Type, string), MethodInfo[]> Cache = new();

    /// <summary>Argument types an operation called from data may take.</summary>
    public static bool IsBindableParameter(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(bool) || t == typeof(string) || t.IsEnum ||
        t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t) || t == typeof(Transform) || t == typeof(double);

    /// <summary>The public instance methods of <paramref name="type"/> with this name that data can call.</summary>
    public static MethodInfo[] Candidates(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var found)) return found;
            var list = new List<MethodInfo>();
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void)) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && IsBindableParameter(ps[0].ParameterType) && !ps[0].ParameterType.IsByRef))
                    list.Add(m);
            }
            found = list.ToArray();
            Cache[(type, name)] = found;
            return found;
        }
    }

    /// <summary>The operation without a parameter, or else the only one with a parameter.</summary>
    public static MethodInfo? Find(Type type, string name, bool withArgument)
    {
        var c = Candidates(type, name);
        foreach (var m in c) if ((m.GetParameters().Length == 1) == withArgument) return m;
        return null;
    }

    /// <summary>True if <paramref name="type"/> has a public operation of this name that data can call.</summary>
    public static bool Exists(Type type, string name) => Candidates(type, name).Length > 0;

    /// <summary>Binds a call; the argument must suit the method's parameter (or be null for none).</summary>
    public static BoundCall Bind(Component target, MethodInfo method, object? argument)
    {
        var ps = method.GetParameters();
        if (ps.Length == 0) return new VoidCall(target, method);
        var pt = ps[0].ParameterType;
        var arg = argument ?? (pt.IsValueType ? Activator.CreateInstance(pt) : null);
        var callType = typeof(ArgCall<>).MakeGenericType(pt);
        return (BoundCall)Activator.CreateInstance(callType, target, method, arg)!;
    }
}

/// <summary>A value that holds references a template copy has to point into the copy.</summary>
public interface ICopyRemappable
{
    /// <summary>A copy of this value with every object or component reference passed through <paramref name="remap"/>.</summary>
    object CopyRemapped(Func<object, object> remap);
}

/// <summary>
/// An editor-wired event: calls to public operations of scene objects, set up with the scene data and
/// run in order. Code can add listeners too.
/// </summary>
public sealed class GameEvent : ICopyRemappable
{
    private readonly List<BoundCall> _calls = new();
    private List<Action>? _listeners;

    public IReadOnlyList<BoundCall> Calls => _calls;
    public int Count => _calls.Count + (_listeners?.Count ?? 0);

    public void Add(BoundCall call) => _calls.Add(call);
    public void AddListener(Action listener) => (_listeners ??= new()).Add(listener);
    public void RemoveListener(Action listener) => _listeners?.Remove(listener);
    public void Clear() { _calls.Clear(); _listeners?.Clear(); }

    /// <summary>Runs every call in order.</summary>
    public void Invoke()
    {
        for (int i = 0; i < _calls.Count; i++) _calls[i].Invoke();
        if (_listeners != null)
            for (int i = 0; i < _listeners.Count; i++) _listeners[i]();
    }

    public object CopyRemapped(Func<object, object> remap)
    {
        var copy = new GameEvent();
        foreach (var c in _calls)
        {
            var target = (Component)remap(c.Target);
            var arg = c.Argument is GameObject or Component or Transform ? remap(c.Argument) : c.Argument;
            copy._calls.Add(ReferenceEquals(target, c.Target) && ReferenceEquals(arg, c.Argument) ? c : c.Rebind(target, arg));
        }
        if (_listeners != null) copy._listeners = new List<Action>(_listeners);
        return copy;
    }
}
