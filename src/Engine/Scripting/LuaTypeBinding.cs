/*
 * Reflects over a host type and sorts what Lua may reach into named groups of compiled invokers.
 * For is the entry point: it looks in the process-wide Cache and on a miss runs the constructor,
 * which finds the nearest bindable base and then either reads the enum values or lets Collect fill
 * the dictionaries. Collect walks the levels given by OwnLevels from the derived type downwards,
 * and AddTo merges overloads of one name into one group. Extensions stands apart from the cache
 * and only lists candidate methods of a static class.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Scripting;

/// <summary>
/// What Lua sees of one host type, compiled once per process: method groups, accessors,
/// constructors, operators as metamethods, an indexer and enumeration values. Members of unbound
/// base classes are folded in; bound bases are linked instead.
/// </summary>
internal sealed class LuaTypeBinding
{
    private static readonly ConcurrentDictionary<Type, LuaTypeBinding> Cache = new();

    /// <summary>
    /// There is no entry for op_GreaterThan or op_GreaterThanOrEqual because Lua evaluates a &gt; b
    /// as b &lt; a, and a &gt;= b as b &lt;= a. An operator that is not listed here is not bound.
    /// </summary>
    private static readonly Dictionary<string, string> Operators = new()
    {
        ["op_Addition"] = "__add",
        ["op_Subtraction"] = "__sub",
        ["op_Multiply"] = "__mul",
        ["op_Division"] = "__div",
        ["op_Modulus"] = "__mod",
        ["op_UnaryNegation"] = "__unm",
        ["op_LessThan"] = "__lt",
        ["op_LessThanOrEqual"] = "__le",
    };

    /// <summary>
    /// Method names skipped at every level. ToString is not among them, so a type that declares its
    /// own gets it bound as an ordinary method.
    /// </summary>
    private static readonly HashSet<string> ObjectMembers = ["Equals", "GetHashCode", "GetType", "Finalize", "MemberwiseClone", "Deconstruct"];

    /// <summary>
    /// BaseType has to be settled before Collect runs, since OwnLevels stops there. With C : B : A
    /// and only A bindable, BaseType is A and the members of both C and B are gathered here.
    /// </summary>
    private LuaTypeBinding(Type type)
    {
        Type = type;
        LuaName = LuaBinder.LuaNameOf(type);
        LuaBinder.Remember(LuaName, type);
        for (var b = type.BaseType; b != null; b = b.BaseType)
            if (LuaBinder.IsBindable(b)) { BaseType = b; break; }
        if (type.IsEnum)
        {
            // Public static fields are exactly the named constants; the instance field holding an
            // enum's raw value is left out by the flags. The numbers are stored as doubles, Lua's
            // number type.
            EnumValues = type.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => !Hidden(f))
                .ToDictionary(f => f.Name, f => Convert.ToDouble(f.GetValue(null)));
            // An enum ends here, so its method and accessor dictionaries stay empty.
            return;
        }
        Collect();
    }

    public Type Type { get; }

    public string LuaName { get; }

    public Type? BaseType { get; }

    public Dictionary<string, LuaMethodGroup> Methods { get; } = new();

    public Dictionary<string, LuaMethodGroup> StaticMethods { get; } = new();

    public Dictionary<string, LuaMethodGroup> Getters { get; } = new();

    public Dictionary<string, LuaMethodGroup> Setters { get; } = new();

    public Dictionary<string, LuaMethodGroup> StaticGetters { get; } = new();

    public Dictionary<string, LuaMethodGroup> StaticSetters { get; } = new();

    public Dictionary<string, LuaMethodGroup> Metamethods { get; } = new();

    /// <summary>
    /// Null unless an instance get_Item was found; several indexers, such as by int and by string,
    /// become overloads of this one group.
    /// </summary>
    public LuaMethodGroup? IndexGetter { get; private set; }

    public LuaMethodGroup? IndexSetter { get; private set; }

    /// <summary>
    /// Null for a type that is not an enum.
    /// </summary>
    public Dictionary<string, double>? EnumValues { get; }

    /// <summary>
    /// Threads that miss at the same moment may each run the constructor, but one result is stored
    /// and all of them receive that one.
    /// </summary>
    public static LuaTypeBinding For(Type t) => Cache.GetOrAdd(t, x => new LuaTypeBinding(x));

    /// <summary>The extension methods a static class offers, by the type they extend.</summary>
    public static IEnumerable<(Type Target, MethodInfo Method)> Extensions(Type staticClass)
    {
        // A C# static class is marked both abstract and sealed in metadata; any other class yields
        // nothing.
        if (!(staticClass.IsAbstract && staticClass.IsSealed)) yield break;
        foreach (var m in staticClass.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
        {
            // An open generic method has no concrete parameter types to compile an invoker for, so
            // it is passed over.
            if (!m.IsDefined(typeof(ExtensionAttribute), false) || m.IsDefined(typeof(LuaHideAttribute)) || m.ContainsGenericParameters) continue;
            var ps = m.GetParameters();
            if (!ps.All(p => LuaInvokerBuilder.IsUsable(p.ParameterType)) || !LuaInvokerBuilder.IsUsable(m.ReturnType)) continue;
            // An extension method has at least its "this" parameter, so index 0 exists and names
            // the extended type.
            yield return (ps[0].ParameterType, m);
        }
    }

    private static void AddTo(Dictionary<string, LuaMethodGroup> groups, string owner, string name, LuaOverload o)
    {
        if (groups.TryGetValue(name, out var g)) g.Add(o);
        else groups[name] = new LuaMethodGroup(owner, name, o);
    }

    /// <summary>
    /// Yields the derived type first, which Collect relies on: the first member seen under a key
    /// wins, so an override or a hiding member shuts out its base version.
    /// </summary>
    private IEnumerable<Type> OwnLevels()
    {
        for (var t = Type; t != null && t != BaseType && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            yield return t;
    }

    private static readonly MethodInfo DelegateOf = typeof(LuaTypeBinding).GetMethod(nameof(MakeDelegate), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// Returns its argument unchanged. Closed over a delegate type, it gives the invoker a
    /// parameter of that type, so the conversion of the argument does the real work.
    /// </summary>
    private static T MakeDelegate<T>(T function) where T : Delegate => function;

    /// <summary>
    /// An obsolete member is hidden only when using it would be a compile error; one that merely
    /// warns stays visible.
    /// </summary>
    private static bool Hidden(MemberInfo m) => m.IsDefined(typeof(LuaHideAttribute), true) || m.GetCustomAttribute<ObsoleteAttribute>() is { IsError: true };

    private void Collect()
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var seen = new HashSet<string>();
        foreach (var level in OwnLevels())
        {
            foreach (var m in level.GetMethods(flags))
            {
                if (Hidden(m) || m.ContainsGenericParameters || ObjectMembers.Contains(m.Name)) continue;
                if (!m.GetParameters().All(p => LuaInvokerBuilder.IsUsable(p.ParameterType)) || !LuaInvokerBuilder.IsUsable(m.ReturnType)) continue;
                // The key leaves out the return type. Move(float) gives "i:Move(System.Single)",
                // so a base version with the same parameters is skipped while Move(float, float)
                // still joins the group.
                var sig = m.Name + "(" + string.Join(",", m.GetParameters().Select(p => p.ParameterType.FullName)) + ")";
                if (!seen.Add((m.IsStatic ? "s:" : "i:") + sig)) continue;
                // Property and event accessors such as get_Name also arrive here as methods; they
                // are dropped, because the loops below bind them as members.
                if (m.IsSpecialName)
                {
                    if (Operators.TryGetValue(m.Name, out var meta)) AddTo(Metamethods, LuaName, meta, LuaInvokerBuilder.ForMethod(m));
                    else if (m.Name == "get_Item" && !m.IsStatic) (IndexGetter ??= new LuaMethodGroup(LuaName, "[]")).Add(LuaInvokerBuilder.ForMethod(m));
                    else if (m.Name == "set_Item" && !m.IsStatic) (IndexSetter ??= new LuaMethodGroup(LuaName, "[]=")).Add(LuaInvokerBuilder.ForMethod(m));
                    continue;
                }
                AddTo(m.IsStatic ? StaticMethods : Methods, LuaName, m.Name, LuaInvokerBuilder.ForMethod(m));
            }
            foreach (var p in level.GetProperties(flags))
            {
                // Indexers are left out because their accessors were already taken as get_Item and
                // set_Item above.
                if (Hidden(p) || p.GetIndexParameters().Length > 0 || !LuaInvokerBuilder.IsUsable(p.PropertyType)) continue;
                bool isStatic = (p.GetMethod ?? p.SetMethod)!.IsStatic;
                // Properties, fields and events share the "p:" prefix, so a derived field also
                // hides a base property of the same name.
                if (!seen.Add("p:" + p.Name)) continue;
                // Reflection returns a property when either accessor is public, so each is checked
                // by itself: with a private setter only the getter is added.
                if (p.GetMethod is { IsPublic: true } && !Hidden(p.GetMethod))
                    AddTo(isStatic ? StaticGetters : Getters, LuaName, p.Name, LuaInvokerBuilder.Getter(p));
                if (p.SetMethod is { IsPublic: true } && !Hidden(p.SetMethod))
                    AddTo(isStatic ? StaticSetters : Setters, LuaName, p.Name, LuaInvokerBuilder.Setter(p));
            }
            foreach (var f in level.GetFields(flags))
            {
                if (Hidden(f) || !LuaInvokerBuilder.IsUsable(f.FieldType) || !seen.Add("p:" + f.Name)) continue;
                AddTo(f.IsStatic ? StaticGetters : Getters, LuaName, f.Name, LuaInvokerBuilder.Getter(f));
                // Readonly fields and constants get a getter but no setter.
                if (!f.IsInitOnly && !f.IsLiteral)
                    AddTo(f.IsStatic ? StaticSetters : Setters, LuaName, f.Name, LuaInvokerBuilder.Setter(f));
            }
            foreach (var e in level.GetEvents(flags))
            {
                if (Hidden(e) || !seen.Add("p:" + e.Name)) continue;
                bool isStatic = e.AddMethod!.IsStatic;
                // The compiler stores a field-like event in a private field of the same name. An
                // event with its own add and remove has none, and then only the setter is bound.
                var backing = level.GetField(e.Name, BindingFlags.NonPublic | (isStatic ? BindingFlags.Static : BindingFlags.Instance));
                if (backing != null) AddTo(isStatic ? StaticGetters : Getters, LuaName, e.Name, LuaInvokerBuilder.Getter(backing));
                AddTo(isStatic ? StaticSetters : Setters, LuaName, e.Name, LuaInvokerBuilder.Setter(e));
            }
        }
        // Abstract classes, static classes and interfaces cannot be instantiated, so they get no
        // "New".
        if (!Type.IsAbstract)
        {
            foreach (var c in Type.GetConstructors(BindingFlags.Public | BindingFlags.Instance))
            {
                if (Hidden(c) || !c.GetParameters().All(p => LuaInvokerBuilder.IsUsable(p.ParameterType))) continue;
                AddTo(StaticMethods, LuaName, "New", LuaInvokerBuilder.ForConstructor(c));
            }
            // Reflection does not list a struct's implicit parameterless constructor, so it is
            // added by hand. A struct declaring only S(int) ends up with two overloads of "New".
            if (Type.IsValueType && !Type.GetConstructors().Any(c => c.GetParameters().Length == 0))
                AddTo(StaticMethods, LuaName, "New", LuaInvokerBuilder.ForDefaultValue(Type));
        }
        // A delegate type declared inside the class is made from Lua by its name: Outer.Callback(f).
        foreach (var nested in Type.GetNestedTypes(BindingFlags.Public))
        {
            // Delegates nested in a generic class that is still open are themselves open and
            // cannot close MakeDelegate, hence the check.
            if (typeof(Delegate).IsAssignableFrom(nested) && !nested.ContainsGenericParameters && LuaInvokerBuilder.IsUsable(nested))
                AddTo(StaticMethods, LuaName, nested.Name, LuaInvokerBuilder.ForMethod(DelegateOf.MakeGenericMethod(nested)));
        }
    }
}
