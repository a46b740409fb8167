using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Scripting;

/// <summary>
/// Tells whether a host object compares equal to null through its type's own equality operator
/// (a destroyed engine object does). Such an object is nil in Lua and null in the host.
/// </summary>
internal static class LuaNullCheck
{
    private static readonly ConcurrentDictionary<Type, Func<object, bool>?> Checks = new();

    public static bool IsNull(object? o)
    {
        if (o is null) return true;
        var check = For(o.GetType());
        return check != null && check(o);
    }

    /// <summary>The test for objects of exactly this type; null when they never compare equal to null.</summary>
    public static Func<object, bool>? For(Type t) => t.IsValueType || t == typeof(string) ? null : Checks.GetOrAdd(t, Build);

    private static Func<object, bool>? Build(Type t)
    {
        for (var b = t; b != null && b != typeof(object); b = b.BaseType)
        {
            var op = b.GetMethod("op_Equality", BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly, [b, b]);
            if (op == null || op.ReturnType != typeof(bool)) continue;
            var p = Expression.Parameter(typeof(object), "o");
            var body = Expression.Equal(Expression.Convert(p, b), Expression.Constant(null, b), false, op);
            return Expression.Lambda<Func<object, bool>>(body, p).Compile();
        }
        return null;
    }
}
