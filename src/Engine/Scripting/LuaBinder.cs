using System.Reflection;

namespace Engine.Scripting;

/// <summary>Which host types are bound and under which Lua names.</summary>
public static class LuaBinder
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Type> ByName = new();

    /// <summary>The bound type of a Lua class name, or null.</summary>
    public static Type? FindType(string luaName) => ByName.TryGetValue(luaName, out var t) ? t : null;

    internal static void Remember(string luaName, Type t) => ByName.TryAdd(luaName, t);

    /// <summary>Every type of the assembly that carries <see cref="LuaClassAttribute"/> (generic definitions left out).</summary>
    /// <remarks>
    /// The closed generic bases of those types whose definition is marked are included:
    /// a marked manager class brings "MonoSingleton_Game_" + its name.
    /// </remarks>
    public static Type[] MarkedTypes(Assembly assembly)
    {
        var types = assembly.GetTypes();
        var marked = types.Where(t => t.IsDefined(typeof(LuaClassAttribute), false) && !t.ContainsGenericParameters).ToList();
        foreach (var t in marked.ToArray())
            for (var b = t.BaseType; b != null; b = b.BaseType)
                if (b.IsGenericType && !b.ContainsGenericParameters && IsBindable(b) && !marked.Contains(b)) marked.Add(b);
        return marked.ToArray();
    }

    /// <summary>Whether the type (or its generic definition) is marked for Lua, or is a list or dictionary.</summary>
    public static bool IsBindable(Type t)
    {
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
        {
            var def = t.GetGenericTypeDefinition();
            if (def == typeof(List<>) || def == typeof(Dictionary<,>)) return true;
            return def.IsDefined(typeof(LuaClassAttribute), false);
        }
        return t.IsDefined(typeof(LuaClassAttribute), false);
    }

    /// <summary>
    /// The Lua name of a type: the attribute's name, else the type's name ("Outer.Inner" for a
    /// nested type); a closed generic type adds its arguments' full names with "_" for ".":
    /// "MonoSingleton_Game_GameManager".
    /// </summary>
    public static string LuaNameOf(Type t)
    {
        var attr = (t.IsGenericType ? t.GetGenericTypeDefinition() : t).GetCustomAttribute<LuaClassAttribute>(false);
        if (!t.IsGenericType)
        {
            if (attr?.Name != null) return attr.Name;
            return t.IsNested && !t.IsGenericParameter ? LuaNameOf(t.DeclaringType!) + "." + t.Name : t.Name;
        }
        var baseName = attr?.Name ?? t.Name[..t.Name.IndexOf('`')];
        if (t.IsGenericTypeDefinition) return baseName;
        return baseName + "_" + string.Join("_", t.GetGenericArguments().Select(a => (a.FullName ?? a.Name).Replace('.', '_').Replace('+', '_')));
    }
}
