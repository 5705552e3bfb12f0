using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace RollRecall.Engine;

/// <summary>
/// Copies component fields into a clone: references into the cloned tree are pointed at the copies,
/// references outside it stay, and every collection (arrays, lists, dictionaries, sets, queues,
/// stacks, linked and sorted collections, also inside structs and other collections) gets its own
/// copy, so a clone never shares one with its template. A collection held twice in the tree is
/// copied once and stays shared between the copies. A collection kind it cannot copy is refused
/// with the component and field named, before anything of the clone reaches the scene.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly ConcurrentDictionary<Type, bool> needsWork = new();
    private static readonly ConcurrentDictionary<Type, CopyFn?> copiers = new();

    private delegate object CopyFn(object source, Func<object?, object?> map);

    /// <summary>The fields of a component type that may hold something the clone must not share or must point elsewhere.</summary>
    public static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t)
    {
        if (fieldCache.TryGetValue(t, out var known)) return known;
        var list = new List<FieldInfo>();
        for (Type? cur = t; cur != null && cur != typeof(Component) && cur != typeof(object); cur = BaseComponentType(cur))
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (NeedsWork(f.FieldType)) list.Add(f);
        return fieldCache[t] = list.ToArray();
    }

    // Every class between a component type and Component derives from Component, whose annotation the
    // trimmer applies to all of them: their private fields are kept as well.
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "A component type's base classes are component types, annotated through Component.")]
    [return: DynamicallyAccessedMembers(Component.ReflectedMembers)]
    private static Type? BaseComponentType(Type t) => t.BaseType;

    // The trimmer keeps every instance field of a struct it keeps (a struct's size and layout are made of
    // them), so a struct's fields read by reflection are the ones it was compiled with.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Value types keep all their instance fields when trimmed.")]
    private static FieldInfo[] StructFields(Type valueType) =>
        valueType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

    public static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value == null) continue;
            var mapped = MapValue(value, map, copy, f);
            if (!ReferenceEquals(mapped, value) || f.FieldType.IsValueType) f.SetValue(copy, mapped);
        }
    }

    private static object MapValue(object value, Dictionary<object, object> map, Component owner, FieldInfo field)
    {
        switch (value)
        {
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var m) ? m : value;
            case string:
                return value;
            case Delegate d:
                return MapDelegate(d, map);
            case ICloneRemappable r:
                return r.RemapForClone(v => MapValue(v, map, owner, field));
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            // A boxed struct: its fields are copied in the box, which the caller writes back.
            if (!NeedsWork(type)) return value;
            foreach (var f in StructFields(type))
            {
                if (!NeedsWork(f.FieldType) || f.GetValue(value) is not { } inner) continue;
                f.SetValue(value, MapValue(inner, map, owner, field));
            }
            return value;
        }
        if (map.TryGetValue(value, out var done)) return done;
        object copy;
        if (value is Array arr)
        {
            var a = (Array)arr.Clone();
            map[value] = a;
            if (NeedsWork(type.GetElementType()!)) MapArray(a, map, owner, field);
            return a;
        }
        if (CopierFor(type) is { } copier)
        {
            copy = copier(value, e => e == null ? null : MapValue(e, map, owner, field));
            map[value] = copy;
            return copy;
        }
        if (value is IEnumerable && !(IsImmutable(type) && !type.GetGenericArguments().Any(NeedsWork)))
            throw new NotSupportedException(
                $"cannot clone '{owner.Owner.Name}': {owner.GetType().Name}.{field.Name} holds a {NameOf(type)}, which is not copied for a clone; " +
                "hold it in an array, List, Dictionary, HashSet, Queue, Stack, LinkedList, SortedList, SortedDictionary or SortedSet");
        return value;
    }

    private static void MapArray(Array a, Dictionary<object, object> map, Component owner, FieldInfo field)
    {
        if (a.Rank == 1)
        {
            for (int i = 0; i < a.Length; i++)
                if (a.GetValue(i) is { } e) a.SetValue(MapValue(e, map, owner, field), i);
            return;
        }
        var index = new int[a.Rank];
        for (int flat = 0; flat < a.Length; flat++)
        {
            for (int d = a.Rank - 1, rest = flat; d >= 0; d--)
            {
                int len = a.GetLength(d);
                index[d] = a.GetLowerBound(d) + rest % len;
                rest /= len;
            }
            if (a.GetValue(index) is { } e) a.SetValue(MapValue(e, map, owner, field), index);
        }
    }

    // Whether a value of this (static) type may need copying or pointing elsewhere: plain values and
    // sealed classes that are no collection (a mesh, a clip) are left alone without being read.
    private static bool NeedsWork(Type t) => needsWork.GetOrAdd(t, static type =>
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || type == typeof(string) || type == typeof(decimal)) return false;
        if (type.IsValueType)
            return StructFields(type).Any(f => f.FieldType != type && NeedsWork(f.FieldType));
        if (!type.IsSealed || type.IsArray) return true;
        return typeof(IEnumerable).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type)
            || typeof(ICloneRemappable).IsAssignableFrom(type) || type == typeof(SceneObject) || type == typeof(Transform)
            || typeof(Component).IsAssignableFrom(type);
    });

    private static bool IsImmutable(Type t) =>
        t.Namespace is "System.Collections.Immutable" or "System.Collections.Frozen";

    private static string NameOf(Type t) => !t.IsGenericType ? t.Name
        : t.Name[..t.Name.IndexOf('`')] + "<" + string.Join(", ", t.GetGenericArguments().Select(NameOf)) + ">";

    private static CopyFn? CopierFor(Type t) => copiers.GetOrAdd(t, static type =>
    {
        if (!type.IsGenericType) return null;
        var def = type.GetGenericTypeDefinition();
        string? name =
            def == typeof(List<>) ? nameof(CopyList) :
            def == typeof(Dictionary<,>) ? nameof(CopyDictionary) :
            def == typeof(HashSet<>) ? nameof(CopyHashSet) :
            def == typeof(Queue<>) ? nameof(CopyQueue) :
            def == typeof(Stack<>) ? nameof(CopyStack) :
            def == typeof(LinkedList<>) ? nameof(CopyLinkedList) :
            def == typeof(SortedList<,>) ? nameof(CopySortedList) :
            def == typeof(SortedDictionary<,>) ? nameof(CopySortedDictionary) :
            def == typeof(SortedSet<>) ? nameof(CopySortedSet) : null;
        if (name == null) return null;
        return typeof(Cloner).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(type.GetGenericArguments()).CreateDelegate<CopyFn>();
    });

    // Element types that never need mapping are copied as they are.
    private static class Elements<T>
    {
        public static readonly bool Map = NeedsWork(typeof(T));
    }

    private static T M<T>(T e, Func<object?, object?> map) => Elements<T>.Map ? (T)map(e)! : e;

    private static object CopyList<T>(object source, Func<object?, object?> map)
    {
        var s = (List<T>)source;
        if (!Elements<T>.Map) return new List<T>(s);
        var d = new List<T>(s.Count);
        foreach (var e in s) d.Add(M(e, map));
        return d;
    }

    private static object CopyDictionary<TKey, TValue>(object source, Func<object?, object?> map) where TKey : notnull
    {
        var s = (Dictionary<TKey, TValue>)source;
        var d = new Dictionary<TKey, TValue>(s.Count, s.Comparer);
        foreach (var (k, v) in s) d.Add(M(k, map), M(v, map));
        return d;
    }

    private static object CopyHashSet<T>(object source, Func<object?, object?> map)
    {
        var s = (HashSet<T>)source;
        var d = new HashSet<T>(s.Count, s.Comparer);
        foreach (var e in s) d.Add(M(e, map));
        return d;
    }

    private static object CopyQueue<T>(object source, Func<object?, object?> map)
    {
        var s = (Queue<T>)source;
        var d = new Queue<T>(s.Count);
        foreach (var e in s) d.Enqueue(M(e, map));
        return d;
    }

    private static object CopyStack<T>(object source, Func<object?, object?> map)
    {
        // A stack lists its top first: push from the bottom up to keep the order.
        var items = ((Stack<T>)source).ToArray();
        var d = new Stack<T>(items.Length);
        for (int i = items.Length - 1; i >= 0; i--) d.Push(M(items[i], map));
        return d;
    }

    private static object CopyLinkedList<T>(object source, Func<object?, object?> map)
    {
        var d = new LinkedList<T>();
        foreach (var e in (LinkedList<T>)source) d.AddLast(M(e, map));
        return d;
    }

    private static object CopySortedList<TKey, TValue>(object source, Func<object?, object?> map) where TKey : notnull
    {
        var s = (SortedList<TKey, TValue>)source;
        var d = new SortedList<TKey, TValue>(s.Count, s.Comparer);
        foreach (var (k, v) in s) d.Add(M(k, map), M(v, map));
        return d;
    }

    private static object CopySortedDictionary<TKey, TValue>(object source, Func<object?, object?> map) where TKey : notnull
    {
        var s = (SortedDictionary<TKey, TValue>)source;
        var d = new SortedDictionary<TKey, TValue>(s.Comparer);
        foreach (var (k, v) in s) d.Add(M(k, map), M(v, map));
        return d;
    }

    private static object CopySortedSet<T>(object source, Func<object?, object?> map)
    {
        var s = (SortedSet<T>)source;
        var d = new SortedSet<T>(s.Comparer);
        foreach (var e in s) d.Add(M(e, map));
        return d;
    }

    // A handler bound to a component of the cloned tree must call the copy, not the template: a
    // button on a cloned canvas runs the cloned canvas's own handler. Lambdas keep their target.
    private static Delegate MapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        if (parts.Length > 1)
        {
            Delegate? combined = null;
            bool changed = false;
            foreach (var p in parts)
            {
                var m = MapDelegate(p, map);
                changed |= !ReferenceEquals(m, p);
                combined = Delegate.Combine(combined, m);
            }
            return changed ? combined! : d;
        }
        if (d.Target != null && map.TryGetValue(d.Target, out var target))
            return Delegate.CreateDelegate(d.GetType(), target, d.Method);
        return d;
    }
}
