using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Which fields of a component or record are authored values: public instance fields that are
/// neither read-only nor marked <see cref="NonSerializedAttribute"/>, and non-public fields marked
/// <see cref="SerializeFieldAttribute"/>, whose type can be authored. Documents store exactly
/// these fields and clones copy exactly these.
/// </summary>
public static class AuthoredFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    /// <summary>The authored fields of a type, base class fields first.</summary>
    public static IReadOnlyList<FieldInfo> Of(Type type) => Cache.GetOrAdd(type, Find);

    /// <summary>
    /// True for the types an authored field may have: primitives, strings, enums, structs, engine
    /// object references, records marked [Serializable] in our own assemblies, and one-dimensional
    /// arrays or lists of those.
    /// </summary>
    public static bool IsAuthoredType(Type t)
    {
        if (t.IsPrimitive || t == typeof(string) || t.IsEnum || t == typeof(decimal)) return true;
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsAuthoredType(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsAuthoredType(t.GetGenericArguments()[0]);
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t.IsValueType) return !t.IsPointer && !t.IsByRefLike;
        return IsRecordType(t);
    }

    /// <summary>A class marked [Serializable] that is not part of the .NET class library.</summary>
    public static bool IsRecordType(Type t) =>
        t.IsClass && !t.IsAbstract && !typeof(EngineObject).IsAssignableFrom(t) &&
        t.IsDefined(typeof(SerializableAttribute), false) && !IsFrameworkType(t);

    private static bool IsFrameworkType(Type t)
    {
        var name = t.Assembly.GetName().Name ?? "";
        return name.StartsWith("System", StringComparison.Ordinal) || name == "mscorlib" || name == "netstandard";
    }

    private static FieldInfo[] Find(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject) && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (f.Name.Contains('<')) continue; // compiler-made backing fields
                bool marked = f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false);
                if (marked && IsAuthoredType(f.FieldType)) result.Add(f);
            }
        }
        return result.ToArray();
    }
}
