/*
 * Indexes the concrete component classes of the platform's own and the given assemblies by simple
 * name in the constructor, noting clashes so that just a lookup of a clashing name fails.
 */
using System.Reflection;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Scenes;

/// <summary>The component classes scene files may name, by their simple class name.</summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguous = new(StringComparer.Ordinal);

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        Add(typeof(Component).Assembly);
        foreach (var a in assemblies) Add(a);
    }

    private void Add(Assembly assembly)
    {
        Type[] types;
        // Types that cannot be loaded come back as null entries; dropping them keeps the rest of
        // the assembly usable.
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var t in types)
        {
            if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
            // Meeting the same type again, as when an assembly is passed twice, is no clash; of
            // two different types the first stays in the table.
            if (_byName.TryGetValue(t.Name, out var existing) && existing != t) _ambiguous.Add(t.Name);
            else _byName[t.Name] = t;
        }
    }

    /// <summary>The class of that name, or null; throws when two assemblies both have one.</summary>
    public Type? Find(string name)
    {
        if (_ambiguous.Contains(name)) throw new InvalidOperationException($"component name \"{name}\" is ambiguous");
        return _byName.TryGetValue(name, out var t) ? t : null;
    }

    public IEnumerable<string> Names => _byName.Keys;
}
