using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Engine.Maths;
using static System.Linq.Expressions.Expression;

namespace Engine.Scripting;

/// <summary>
/// The direct form of a member marked <see cref="LuaLeafAttribute"/>: compiled Lua code writes its
/// number arguments into the state's exchange buffer and calls it through one native entry, which
/// reads them, runs the member and writes its result's numbers back. Only members with numbers
/// (double, float, int) for arguments and a number, an engine value type or nothing for a result
/// (for a setter: a number or value type for the value) have this form.
/// </summary>
internal sealed class LuaLeafMember
{
    /// <summary>Runs the member on the buffer; false when the object or an argument does not fit (nothing ran).</summary>
    internal delegate bool Runner(object? self, double[] io);

    /// <summary>Numbers the buffer holds at most: four arguments in, a value type's four fields out.</summary>
    public const int BufferLength = 4;

    private LuaLeafMember(bool hasSelf, int argCount, Type? valueType, int resultCount, bool isSetter, Runner run)
    {
        HasSelf = hasSelf;
        ArgCount = argCount;
        ValueType = valueType;
        ResultCount = resultCount;
        IsSetter = isSetter;
        Run = run;
    }

    /// <summary>Whether the object the member is called on comes first.</summary>
    public bool HasSelf { get; }

    /// <summary>Number arguments after the object (for a setter: 1 for a number value, or the value type's field count).</summary>
    public int ArgCount { get; }

    /// <summary>The engine value type of the result (for a setter: of the value), or null.</summary>
    public Type? ValueType { get; }

    /// <summary>Numbers written back: 0 for no result, 1 for a number, the field count for a value type.</summary>
    public int ResultCount { get; }

    public bool IsSetter { get; }

    public Runner Run { get; }

    private static readonly ParameterExpression Self = Parameter(typeof(object), "self");
    private static readonly ParameterExpression Io = Parameter(typeof(double[]), "io");

    private static bool IsNumber(Type t) => t == typeof(double) || t == typeof(float) || t == typeof(int);

    private static bool Fits(Type t) => IsNumber(t) || LuaValueTypes.IsValueType(t);

    /// <summary>The direct form of a method, or null when it has none.</summary>
    public static LuaLeafMember? ForMethod(MethodInfo m)
    {
        if (!Marked(m) || m.IsGenericMethod || Overridable(m) || !SelfFits(m.IsStatic, m.DeclaringType!)) return null;
        var ps = m.GetParameters();
        if (ps.Length > BufferLength || ps.Any(p => p.ParameterType.IsByRef || p.IsOptional || !IsNumber(p.ParameterType) || p.IsDefined(typeof(ParamArrayAttribute)))) return null;
        if (m.ReturnType != typeof(void) && !Fits(m.ReturnType)) return null;
        var body = new List<Expression>();
        var exit = Label(typeof(bool));
        var target = Target(m.IsStatic, m.DeclaringType!, body, exit);
        var args = ps.Select((p, i) => Read(p.ParameterType, i, body, exit)).ToList();
        Expression call = Call(target, m, args);
        int results = Write(m.ReturnType, call, body);
        body.Add(Label(exit, Constant(true)));
        return new LuaLeafMember(!m.IsStatic, ps.Length, LuaValueTypes.IsValueType(m.ReturnType) ? m.ReturnType : null, results, false, Compile(body));
    }

    /// <summary>The direct form of a property's or field's getter, or null.</summary>
    public static LuaLeafMember? ForGetter(MemberInfo member)
    {
        if (!Marked(member) || Overridable(member)) return null;
        var (type, isStatic, readable, _) = Describe(member);
        if (!readable || !Fits(type) || !SelfFits(isStatic, member.DeclaringType!)) return null;
        var body = new List<Expression>();
        var exit = Label(typeof(bool));
        var target = Target(isStatic, member.DeclaringType!, body, exit);
        Expression value = member is FieldInfo { IsLiteral: true } lit ? Constant(lit.GetRawConstantValue(), type) : MakeMemberAccess(target, member);
        int results = Write(type, value, body);
        body.Add(Label(exit, Constant(true)));
        return new LuaLeafMember(!isStatic, 0, LuaValueTypes.IsValueType(type) ? type : null, results, false, Compile(body));
    }

    /// <summary>The direct form of a property's or field's setter, or null.</summary>
    public static LuaLeafMember? ForSetter(MemberInfo member)
    {
        if (!Marked(member) || Overridable(member)) return null;
        var (type, isStatic, _, writable) = Describe(member);
        if (!writable || !Fits(type) || !SelfFits(isStatic, member.DeclaringType!)) return null;
        var body = new List<Expression>();
        var exit = Label(typeof(bool));
        var target = Target(isStatic, member.DeclaringType!, body, exit);
        int count = IsNumber(type) ? 1 : LuaValueTypes.FieldCount(type);
        Expression value = IsNumber(type) ? Read(type, 0, body, exit) : Compose(type);
        body.Add(Assign(MakeMemberAccess(target, member), value));
        body.Add(Label(exit, Constant(true)));
        return new LuaLeafMember(!isStatic, count, LuaValueTypes.IsValueType(type) ? type : null, 0, true, Compile(body));
    }

    /// <summary>The mark counts where it is written: an override does not inherit it.</summary>
    private static bool Marked(MemberInfo m) => m.IsDefined(typeof(LuaLeafAttribute), inherit: false);

    /// <summary>A member an unmarked override could replace is called the usual way.</summary>
    private static bool Overridable(MemberInfo m) => m switch
    {
        MethodInfo mi => mi.IsVirtual && !mi.IsFinal,
        PropertyInfo p => new[] { p.GetMethod, p.SetMethod }.Any(a => a is { IsVirtual: true, IsFinal: false }),
        _ => false,
    };

    private static (Type Type, bool IsStatic, bool Readable, bool Writable) Describe(MemberInfo member) => member switch
    {
        PropertyInfo p => (p.PropertyType, (p.GetMethod ?? p.SetMethod)!.IsStatic, p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0,
            p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0),
        FieldInfo f => (f.FieldType, f.IsStatic, true, !f.IsInitOnly && !f.IsLiteral),
        _ => (typeof(void), false, false, false),
    };

    /// <summary>Only a class's own members: a struct's are called on a copy, which the usual way handles.</summary>
    private static bool SelfFits(bool isStatic, Type declaring) => isStatic || !declaring.IsValueType;

    /// <summary>The typed object (null for a static member); a missing object or one of another class leaves with false.</summary>
    private static Expression? Target(bool isStatic, Type declaring, List<Expression> body, LabelTarget exit)
    {
        if (isStatic) return null;
        var typed = Variable(declaring, "target");
        body.Add(Assign(typed, TypeAs(Self, declaring)));
        body.Add(IfThen(Equal(typed, Constant(null, declaring)), Return(exit, Constant(false))));
        return typed;
    }

    /// <summary>Number argument i as type t; an int out of range leaves with false (the usual way then reports it).</summary>
    private static Expression Read(Type t, int i, List<Expression> body, LabelTarget exit)
    {
        Expression d = ArrayIndex(Io, Constant(i));
        if (t == typeof(double)) return d;
        if (t == typeof(float)) return Convert(d, typeof(float));
        var v = Variable(typeof(double), "a" + i);
        body.Add(Assign(v, d));
        body.Add(IfThen(Not(AndAlso(GreaterThan(v, Constant(-2147483649d)), LessThan(v, Constant(2147483648d)))), Return(exit, Constant(false))));
        return Convert(v, typeof(int));
    }

    private static readonly Dictionary<Type, string[]> FieldNames = new()
    {
        [typeof(Vector2)] = ["X", "Y"],
        [typeof(Vector3)] = ["X", "Y", "Z"],
        [typeof(Vector4)] = ["X", "Y", "Z", "W"],
        [typeof(Quaternion)] = ["X", "Y", "Z", "W"],
        [typeof(Color)] = ["R", "G", "B", "A"],
    };

    /// <summary>A value type made of the buffer's first numbers, as floats.</summary>
    private static Expression Compose(Type t)
    {
        var n = FieldNames[t].Length;
        var ctor = t.GetConstructor(Enumerable.Repeat(typeof(float), n).ToArray())!;
        return New(ctor, Enumerable.Range(0, n).Select(i => (Expression)Convert(ArrayIndex(Io, Constant(i)), typeof(float))));
    }

    /// <summary>Writes the result's numbers into the buffer; returns how many.</summary>
    private static int Write(Type t, Expression value, List<Expression> body)
    {
        if (t == typeof(void))
        {
            body.Add(value);
            return 0;
        }
        if (IsNumber(t))
        {
            body.Add(Assign(ArrayAccess(Io, Constant(0)), Convert(value, typeof(double))));
            return 1;
        }
        var v = Variable(t, "result");
        body.Add(Assign(v, value));
        var names = FieldNames[t];
        for (int i = 0; i < names.Length; i++)
            body.Add(Assign(ArrayAccess(Io, Constant(i)), Convert(PropertyOrField(v, names[i]), typeof(double))));
        return names.Length;
    }

    private static Runner Compile(List<Expression> body)
    {
        var vars = new List<ParameterExpression>();
        foreach (var e in body)
        {
            if (e is BinaryExpression { NodeType: ExpressionType.Assign, Left: ParameterExpression p } && p != Self && p != Io && !vars.Contains(p))
                vars.Add(p);
        }
        return Lambda<Runner>(Block(typeof(bool), vars, body), Self, Io).Compile();
    }
}
