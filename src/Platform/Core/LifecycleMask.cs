/*
 * Works out by reflection, on the first request for a component class, which frame callbacks it or
 * its base classes override, and stores the answer as combinable bit flags that
 * Component.Overrides reads back afterwards.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Wobblepot.Platform.Core;

[Flags]
internal enum LifecycleMask
{
    None = 0,
    Start = 1,
    Update = 2,
    LateUpdate = 4,
    OnGui = 8,
    OnTriggerEnter = 16,
}

/// <summary>Which lifecycle methods a component class overrides, looked up once per class.</summary>
internal static class LifecycleMaskCache
{
    private static readonly ConcurrentDictionary<Type, LifecycleMask> Cache = new();

    public static LifecycleMask For(Type type) => Cache.GetOrAdd(type, Compute);

    private static LifecycleMask Compute(Type type)
    {
        var mask = LifecycleMask.None;
        if (Overrides(type, "Start")) mask |= LifecycleMask.Start;
        if (Overrides(type, "Update")) mask |= LifecycleMask.Update;
        if (Overrides(type, "LateUpdate")) mask |= LifecycleMask.LateUpdate;
        if (Overrides(type, "OnGUI")) mask |= LifecycleMask.OnGui;
        if (Overrides(type, "OnTriggerEnter")) mask |= LifecycleMask.OnTriggerEnter;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        // Each class is searched alone, from the given type up to Component, so an override
        // inherited from a middle class counts too. The base definition must lead back to
        // Component: a method that merely shares the name, or hides it with new, does not.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
