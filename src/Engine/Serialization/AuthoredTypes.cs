using System.Reflection;
using Engine.Core;

namespace Engine.Serialization;

/// <summary>
/// The assemblies whose types documents may name. A document's type name is only ever looked up
/// in these assemblies, and only component types, record types and data-record types are
/// accepted; nothing else a document names is ever made. The engine assembly is allowed from the
/// start; the game's assembly (and a test assembly) is added with <see cref="Allow"/>.
/// </summary>
public static class AuthoredTypes
{
    private static readonly object Gate = new();
    private static Assembly[] _assemblies = { typeof(AuthoredTypes).Assembly };
    private static readonly Dictionary<string, Type?> Cache = new(StringComparer.Ordinal);

    /// <summary>Lets documents name the component and record types of an assembly.</summary>
    public static void Allow(Assembly assembly)
    {
        lock (Gate)
        {
            if (_assemblies.Contains(assembly)) return;
            _assemblies = [.. _assemblies, assembly];
            Cache.Clear();
        }
    }

    /// <summary>Whether the assembly's types may be named.</summary>
    public static bool IsAllowed(Assembly assembly)
    {
        lock (Gate) return _assemblies.Contains(assembly);
    }

    /// <summary>The component type of that full name, or null.</summary>
    public static Type? FindComponent(string fullName)
    {
        var t = Find(fullName);
        return t != null && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition && t != typeof(Transform) ? t : null;
    }

    /// <summary>
    /// The data-record type of that full name, or null: a [Serializable] record class, or an
    /// engine asset class (neither a scene object nor a component) with a parameterless constructor.
    /// </summary>
    public static Type? FindDataRecord(string fullName)
    {
        var t = Find(fullName);
        if (t == null || t.IsAbstract || t.IsGenericTypeDefinition) return null;
        if (AuthoredFields.IsRecordType(t)) return t;
        bool asset = typeof(EngineObject).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t) && t != typeof(GameObject);
        return asset && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null ? t : null;
    }

    /// <summary>
    /// A concrete type of that full name deriving from <paramref name="baseType"/> with a
    /// parameterless constructor, or null: how documents name the kinds of a room's own family
    /// (cutscene tracks and clips).
    /// </summary>
    public static Type? FindKind(string fullName, Type baseType)
    {
        var t = Find(fullName);
        if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || !baseType.IsAssignableFrom(t)) return null;
        return t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null ? t : null;
    }

    private static Type? Find(string fullName)
    {
        if (string.IsNullOrEmpty(fullName) || fullName.IndexOfAny(new[] { ',', '[', '`', '&', '*' }) >= 0) return null;
        lock (Gate)
        {
            if (Cache.TryGetValue(fullName, out var cached)) return cached;
            Type? found = null;
            foreach (var a in _assemblies)
            {
                found = a.GetType(fullName, throwOnError: false, ignoreCase: false);
                if (found != null) break;
            }
            Cache[fullName] = found;
            return found;
        }
    }
}
