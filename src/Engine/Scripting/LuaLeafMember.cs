using System.Linq.Expressions;
using System.Reflection;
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

    private LuaLeafMember(bool hasSelf, int argCount, Type? valueType, int resultCount, Runner run)
    {
        HasSelf = hasSelf;
        ArgCount = argCount;
        ValueType = valueType;
        ResultCount = resultCount;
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

    public Runner Run { get; }

    private static readonly ParameterExpression Self = Parameter(typeof(object), "self");
    private static readonly ParameterExpression Io = Parameter(typeof(double[]), "io");

    private static bool IsNumber(Type t) => t == typeof(double) || t == typeof(float) || t == typeof(int);

    private static bool Fits(Type t) => IsNumber(t) || LuaValueTypes.IsValueType(t);

    private static Type? ValueTypeOf(Type t) => LuaValueTypes.IsValueType(t) ? t : null;

    /// <summary>The direct form of a method, or null when it has none.</summary>
    public static LuaLeafMember? ForMethod(MethodInfo m)
    {
        if (!Marked(m) || m.IsGenericMethod || Overridable(m) || !SelfFits(m.IsStatic, m.DeclaringType!)) return null;
        var ps = m.GetParameters();
        if (ps.Length > BufferLength || ps.Any(p => p.ParameterType.IsByRef || p.IsOptional || !IsNumber(p.ParameterType) || p.IsDefined(typeof(ParamArrayAttribute)))) return null;
        if (m.ReturnType != typeof(void) && !Fits(m.ReturnType)) return null;
        var b = new Builder(m.IsStatic, m.DeclaringType!);
        var args = ps.Select((p, i) => b.Read(p.ParameterType, i)).ToList();
        int results = b.Write(m.ReturnType, Call(b.Target, m, args));
        return new LuaLeafMember(!m.IsStatic, ps.Length, ValueTypeOf(m.ReturnType), results, b.Compile());
    }

    /// <summary>The direct form of a property's or field's getter, or null.</summary>
    public static LuaLeafMember? ForGetter(MemberInfo member)
    {
        if (!Marked(member) || Overridable(member)) return null;
        var (type, isStatic, readable, _) = Describe(member);
        if (!readable || !Fits(type) || !SelfFits(isStatic, member.DeclaringType!)) return null;
        var b = new Builder(isStatic, member.DeclaringType!);
        Expression value = member is FieldInfo { IsLiteral: true } lit ? Constant(lit.GetRawConstantValue(), type) : MakeMemberAccess(b.Target, member);
        int results = b.Write(type, value);
        return new LuaLeafMember(!isStatic, 0, ValueTypeOf(type), results, b.Compile());
    }

    /// <summary>The direct form of a property's or field's setter, or null.</summary>
    public static LuaLeafMember? ForSetter(MemberInfo member)
    {
        if (!Marked(member) || Overridable(member)) return null;
        var (type, isStatic, _, writable) = Describe(member);
        if (!writable || !Fits(type) || !SelfFits(isStatic, member.DeclaringType!)) return null;
        var b = new Builder(isStatic, member.DeclaringType!);
        int count = IsNumber(type) ? 1 : LuaValueTypes.FieldCount(type);
        Expression value = IsNumber(type) ? b.Read(type, 0) : Compose(type);
        b.Body.Add(Assign(MakeMemberAccess(b.Target, member), value));
        return new LuaLeafMember(!isStatic, count, ValueTypeOf(type), 0, b.Compile());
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

    /// <summary>A value type made of the buffer's first numbers, as floats.</summary>
    private static Expression Compose(Type t)
    {
        var n = LuaValueTypes.FieldCount(t);
        var ctor = t.GetConstructor(Enumerable.Repeat(typeof(float), n).ToArray())!;
        return New(ctor, Enumerable.Range(0, n).Select(i => (Expression)Convert(ArrayIndex(Io, Constant(i)), typeof(float))));
    }

    /// <summary>The runner's body as it is put together: its statements, its locals and the early way out.</summary>
    private sealed class Builder
    {
        public readonly List<Expression> Body = [];
        private readonly List<ParameterExpression> locals = [];
        private readonly LabelTarget exit = Label(typeof(bool));

        /// <summary>The typed object (null for a static member); a missing object or one of another class leaves with false.</summary>
        public Builder(bool isStatic, Type declaring)
        {
            if (isStatic) return;
            var typed = Local(declaring, "target");
            Body.Add(Assign(typed, TypeAs(Self, declaring)));
            Body.Add(IfThen(Equal(typed, Constant(null, declaring)), Return(exit, Constant(false))));
            Target = typed;
        }

        public Expression? Target { get; }

        private ParameterExpression Local(Type t, string name)
        {
            var v = Variable(t, name);
            locals.Add(v);
            return v;
        }

        /// <summary>Number argument i as type t; an int out of range leaves with false (the usual way then reports it).</summary>
        public Expression Read(Type t, int i)
        {
            Expression d = ArrayIndex(Io, Constant(i));
            if (t == typeof(double)) return d;
            if (t == typeof(float)) return Convert(d, typeof(float));
            var v = Local(typeof(double), "a" + i);
            Body.Add(Assign(v, d));
            Body.Add(IfThen(Not(AndAlso(GreaterThan(v, Constant(-2147483649d)), LessThan(v, Constant(2147483648d)))), Return(exit, Constant(false))));
            return Convert(v, typeof(int));
        }

        /// <summary>Writes the result's numbers into the buffer; returns how many.</summary>
        public int Write(Type t, Expression value)
        {
            if (t == typeof(void))
            {
                Body.Add(value);
                return 0;
            }
            if (IsNumber(t))
            {
                Body.Add(Assign(ArrayAccess(Io, Constant(0)), Convert(value, typeof(double))));
                return 1;
            }
            var v = Local(t, "result");
            Body.Add(Assign(v, value));
            var names = LuaValueTypes.HostFields(t);
            for (int i = 0; i < names.Length; i++)
                Body.Add(Assign(ArrayAccess(Io, Constant(i)), Convert(PropertyOrField(v, names[i]), typeof(double))));
            return names.Length;
        }

        public Runner Compile() => Lambda<Runner>(Block(typeof(bool), locals, [.. Body, Label(exit, Constant(true))]), Self, Io).Compile();
    }
}
