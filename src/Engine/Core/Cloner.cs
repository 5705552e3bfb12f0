using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace RollRecall.Engine;

/// <summary>
/// Copies component fields into a clone: references into the cloned tree are pointed at the copies,
/// references outside it stay, and lists and arrays get their own copies so a clone never shares one
/// with its template.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static FieldInfo[] FieldsOf(Type t) => fieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var cur = type; cur != null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
            list.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    });

    public static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            if (f.IsInitOnly && !f.FieldType.IsClass) continue;
            var value = f.GetValue(copy);
            if (value == null) continue;
            var mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(copy, mapped);
        }
    }

    private static object MapValue(object value, Dictionary<object, object> map)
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
                return r.RemapForClone(v => MapValue(v, map));
            case Array arr when arr.Rank == 1:
            {
                var copy = (Array)arr.Clone();
                var et = arr.GetType().GetElementType()!;
                if (IsRemappable(et))
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e) copy.SetValue(MapValue(e, map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                var et = value.GetType().GetGenericArguments()[0];
                bool remap = IsRemappable(et);
                foreach (var e in list) copy.Add(remap && e != null ? MapValue(e, map) : e);
                return copy;
            }
            default:
                return value;
        }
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

    private static bool IsRemappable(Type t) =>
        t == typeof(object) || t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)
        || typeof(Delegate).IsAssignableFrom(t) || typeof(ICloneRemappable).IsAssignableFrom(t);
}

/// <summary>
/// Shared data held by a component (an animation clip, say) that refers into its object tree. A clone
/// asks it for a copy whose references point into the cloned tree; it may return itself when nothing
/// of it needs to change.
/// </summary>
internal interface ICloneRemappable
{
    object RemapForClone(Func<object, object> map);
}
