/*
 * Delivers a clip event to an object's behaviours by reflection. Send walks the behaviours, gets a
 * method for each runtime type and name from Find, and lets Argument pick the event value that
 * fits its parameter. Lookups stay in a static cache, so later events skip the search.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Engine.Animation;

/// <summary>Calls an animation event's method on the behaviours of an object; methods are found once per type and name.</summary>
internal static class AnimationEventSender
{
    /// <summary>
    /// Misses are kept too, as null, so a type lacking the method is not searched again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    /// <summary>True when at least one behaviour had the method.</summary>
    public static bool Send(GameObject target, AnimationEvent e)
    {
        bool received = false;
        foreach (var b in target.GetComponents<Behaviour>())
        {
            var method = Methods.GetOrAdd((b.GetType(), e.functionName), key => Find(key.Item1, key.Item2));
            if (method is null) continue;
            received = true;
            var parameters = method.GetParameters();
            object?[] args = parameters.Length == 0 ? [] : [Argument(parameters[0].ParameterType, e)];
            // An exception from the called method is logged unwrapped and the remaining behaviours
            // still get the event.
            try { method.Invoke(b, args); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex); }
        }
        return received;
    }

    /// <summary>
    /// An object reference that is unset or doesn't fit the parameter's type is passed as null.
    /// </summary>
    private static object? Argument(Type t, AnimationEvent e) =>
        t == typeof(AnimationEvent) ? e
        : t == typeof(string) ? e.stringParameter
        : t == typeof(float) ? e.floatParameter
        : t == typeof(int) ? e.intParameter
        : e.objectReferenceParameter is { } o && t.IsInstanceOfType(o) ? o : null;

    private static MethodInfo? Find(Type type, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        // Climbs from the most derived type and stops before Behaviour, so a subclass's method
        // wins over its base's. Searching level by level also finds private methods of base
        // classes, which one lookup on the derived type would omit.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return m;
                if (ps.Length == 1)
                {
                    var p = ps[0].ParameterType;
                    if (p == typeof(AnimationEvent) || p == typeof(string) || p == typeof(float) || p == typeof(int) || typeof(EngineObject).IsAssignableFrom(p))
                        return m;
                }
            }
        }
        return null;
    }
}
