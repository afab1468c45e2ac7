/*
 * Copying runs in three passes over one identity map from each original to its copy.
 * CloneStructure first builds the whole tree of objects, transforms and components and fills the
 * map; CopyFields then fills the components, with CopyValue deciding for each value whether to
 * remap, copy or share it; OnCopied hooks run last. The order matters, because a field can refer
 * to an object anywhere in the tree and can be redirected only once that object's copy is in the
 * map.
 */
using System.Collections;
using System.Reflection;

namespace Lanternvale.Platform.Core;

/// <summary>
/// Copies a template hierarchy: objects, children, components and field values. References that point
/// inside the template point inside the copy; references outside stay as they are; arrays, lists and
/// plain serializable records are copied so a copy never shares mutable state with its template.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Reflection results per component type, kept for the life of the process. CopiedFields reads
    /// and writes it only under its lock.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject template)
    {
        // Keys compare by reference, so two distinct originals stay separate entries even if their
        // type overrides Equals.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneStructure(template, null, map);
        // CopyFields and what it calls must not add to the map, since this loop is enumerating it.
        foreach (var (original, clone) in map)
            if (original is Component oc) CopyFields(oc, (Component)clone, map);
        // A separate loop, so a hook that looks at another component of the copy finds its fields
        // already filled.
        foreach (var (original, clone) in map)
            if (original is Component oc) ((Component)clone).OnCopied(oc);
        return copy;
    }

    private static GameObject CloneStructure(GameObject src, GameObject? parent, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        dst.SetActiveSilently(src.ActiveSelf);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.ComponentList)
        {
            // A destroyed component gets no map entry, so a field that refers to it keeps the
            // original reference.
            if (c.IsDestroyed) continue;
            // Needs a parameterless constructor, which may be private. Field initialisers run
            // here, and their values remain in fields marked NotCopied.
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.Attach(dst);
            dst.ComponentList.Add(cc);
            // CopiedFields stops below Behaviour, so the enabled state has to be carried over by
            // hand.
            if (c is Behaviour b) ((Behaviour)cc).SetEnabledSilently(b.enabled);
            map[c] = cc;
        }
        parent?.Transform.AttachChildUnchecked(dst.Transform);
        foreach (var child in src.Transform.ChildList)
            CloneStructure(child.GameObject, dst, map);
        return dst;
    }

    private static FieldInfo[] CopiedFields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields, so each level is asked for
            // its own. The walk ends at Component or Behaviour, whose own state is set up by
            // CloneStructure instead.
            for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (f.GetCustomAttribute<NotCopiedAttribute>() == null) list.Add(f);
            fields = list.ToArray();
            FieldCache[type] = fields;
            return fields;
        }
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in CopiedFields(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case GameObject or Transform or Component:
                // A map miss means the target lies outside the template, so the reference is kept.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case ICopyRemappable r:
                // The value rebuilds itself, using this callback to swap each reference it holds;
                // one without a copy comes back unchanged.
                return r.CopyRemapped(v => map.TryGetValue(v, out var m) ? m : v);
            case Array arr:
            {
                var elem = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(elem, LengthsOf(arr));
                // Primitive and enum elements hold no references, so they are copied as a block.
                // Elements of other one-dimensional arrays go through CopyValue, which remaps or
                // copies each one.
                if (elem.IsPrimitive || elem.IsEnum) Array.Copy(arr, copy, arr.Length);
                else if (arr.Rank == 1)
                    for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                else Array.Copy(arr, copy, arr.Length);
                return copy;
            }
            // Matches List<T> itself, not classes derived from it.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
        }
        var type = value.GetType();
        // Plain data records are copied member by member; everything else (assets, delegates) is shared.
        if (!type.IsValueType && IsDataRecord(type) && !type.IsArray && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = Activator.CreateInstance(type)!;
            // Field values recurse through CopyValue, so a record holding a list or a template
            // reference gets its own list and the remapped reference.
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                f.SetValue(copy, CopyValue(f.GetValue(value), map));
            return copy;
        }
        return value;
    }

    private static int[] LengthsOf(Array a)
    {
        // Keeps the shape of arrays of higher rank: a 2 by 3 array gives {2, 3}, whereas its
        // Length is just 6.
        var lengths = new int[a.Rank];
        for (int i = 0; i < a.Rank; i++) lengths[i] = a.GetLength(i);
        return lengths;
    }

    // Plain records marked [Serializable] are data (bound from JSON, copied with templates); the flag is
    // read only as a marker, nothing is ever deserialized with it.
#pragma warning disable SYSLIB0050
    private static bool IsDataRecord(Type t) => (t.Attributes & TypeAttributes.Serializable) != 0;
#pragma warning restore SYSLIB0050
}
