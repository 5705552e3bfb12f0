/*
 * Reflects over a component type to find which of Component's hooks it overrides, and caches the
 * answer as flags that Host reads to fill its per-frame lists and to deliver contact and trigger
 * events.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace RollRecall.Engine;

/// <summary>Which hooks a component type overrides, found once per type.</summary>
internal static class HookSet
{
    /// <summary>
    /// Threads that miss on the same type together each scan it and store equal flags.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Hooks> cache = new();

    // No factory delegate: the type's annotation, which keeps its methods in a trimmed build, would not
    // flow through one.
    public static Hooks Of([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t) =>
        cache.TryGetValue(t, out var h) ? h : cache[t] = Scan(t);

    private static Hooks Scan([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t)
    {
        Hooks h = Hooks.None;
        void Check(string method, Hooks flag)
        {
            // The hooks are protected internal, so without NonPublic none would be found.
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            // An override inherited from an intermediate base class counts too; a type overriding
            // just OnFrame yields Hooks.Frame alone.
            if (m != null && m.DeclaringType != typeof(Component)) h |= flag;
        }
        // Host runs the create, enable, start, disable and destroyed hooks without consulting
        // their flags.
        Check(nameof(Component.OnCreate), Hooks.Create);
        Check(nameof(Component.OnEnable), Hooks.Enable);
        Check(nameof(Component.OnStart), Hooks.Start);
        Check(nameof(Component.OnPhysicsStep), Hooks.PhysicsStep);
        Check(nameof(Component.OnInput), Hooks.Input);
        Check(nameof(Component.OnFrame), Hooks.Frame);
        Check(nameof(Component.OnLateFrame), Hooks.LateFrame);
        Check(nameof(Component.OnDisable), Hooks.Disable);
        Check(nameof(Component.OnDestroyed), Hooks.Destroyed);
        Check(nameof(Component.OnContactBegin), Hooks.ContactBegin);
        Check(nameof(Component.OnContactEnd), Hooks.ContactEnd);
        Check(nameof(Component.OnTriggerEnter), Hooks.TriggerEnter);
        Check(nameof(Component.OnTriggerExit), Hooks.TriggerExit);
        return h;
    }
}
