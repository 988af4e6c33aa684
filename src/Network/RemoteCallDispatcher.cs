/*
 * Runs an incoming remote call on a game object by reflection, with RoomService as the caller.
 * Invoke looks up the called name in each component's method table, lets TryBind test the
 * candidates against the arguments, and runs the first that fits. MethodsOf builds a table on
 * first use of a component type and keeps it for later calls.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Diagnostics;

namespace Wobblepot.Network;

/// <summary>Finds and runs the <see cref="RemoteCallAttribute"/> methods of an object's components by name.</summary>
internal static class RemoteCallDispatcher
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MethodInfo[]>> Methods = new();

    /// <summary>Runs the named method on every component of <paramref name="go"/> that has one fitting the arguments; returns how many ran.</summary>
    public static int Invoke(GameObject go, string method, object?[] args, MessageInfo info, GameLog log, Action<string, string> warn)
    {
        var named = 0;
        var ran = 0;
        // Loops over a copy, since a receiver may add or remove components while it runs; one
        // destroyed by an earlier receiver is skipped below.
        foreach (var component in go.Components.ToArray())
        {
            if (component.IsDestroyed || !MethodsOf(component.GetType()).TryGetValue(method, out var candidates)) continue;
            named++;
            foreach (var m in candidates)
            {
                if (!TryBind(m, args, info, out var bound)) continue;
                // Counted before the call, so a method that throws still counts as run, and the
                // next components still get their turn.
                ran++;
                try { m.Invoke(component, bound); }
                catch (TargetInvocationException e) { log.Error($"Network: remote call \"{method}\" failed in {component}: {e.InnerException}"); }
                break;
            }
        }
        if (named == 0)
            warn("no receiver", $"Network: remote call \"{method}\" has no receiver on \"{go.Name}\".");
        else if (ran == 0)
            warn("no fitting receiver", $"Network: remote call \"{method}\" on \"{go.Name}\" ignored: its arguments ({Describe(args)}) fit no receiver.");
        return ran;
    }

    private static Dictionary<string, MethodInfo[]> MethodsOf(Type type) => Methods.GetOrAdd(type, static t =>
    {
        var found = new List<MethodInfo>();
        // Walks from the derived type up, level by level, because reflection on a derived type
        // leaves out its bases' private methods. An override is met first and shuts out the base
        // method it replaces.
        for (var c = t; c is not null && c != typeof(Component); c = c.BaseType)
            foreach (var m in c.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.GetCustomAttribute<RemoteCallAttribute>() is not null && !found.Any(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                    found.Add(m);
        return found.GroupBy(m => m.Name, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.ToArray(), StringComparer.Ordinal);
    });

    private static bool TryBind(MethodInfo m, object?[] args, MessageInfo info, out object?[] bound)
    {
        var ps = m.GetParameters();
        // For M(int, MessageInfo) called with [5], count is 1 and bound becomes [5, info].
        var takesInfo = ps.Length > 0 && ps[^1].ParameterType == typeof(MessageInfo);
        var count = takesInfo ? ps.Length - 1 : ps.Length;
        bound = Array.Empty<object?>();
        if (count != args.Length) return false;
        for (var i = 0; i < count; i++)
        {
            var type = ps[i].ParameterType;
            var arg = args[i];
            // Null fits reference and nullable types only. Values are not converted: an int does
            // not fit a float parameter.
            if (arg is null ? type.IsValueType && Nullable.GetUnderlyingType(type) is null : !type.IsInstanceOfType(arg)) return false;
        }
        bound = new object?[ps.Length];
        Array.Copy(args, bound, count);
        if (takesInfo) bound[^1] = info;
        return true;
    }

    private static string Describe(object?[] args) => string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"));
}
