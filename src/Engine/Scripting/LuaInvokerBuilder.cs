/*
 * Turns reflected methods, constructors, properties, fields and events into compiled invokers that
 * Lua can call. ForMethod, ForConstructor and ForDefaultValue go through Build, which maps
 * parameters to Lua stack positions; Getter and Setter put together their own shorter bodies. Each
 * body reads its arguments, runs the member, pushes the results and ends with their count, which
 * is the invoker's return value. The reads, pushes and self checks are calls to LuaConvert,
 * LuaValueTypes and the static helpers at the end of the class. Where a value type is involved, a
 * second form that passes its number fields is made through a callback given to WithFieldsForm.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using static System.Linq.Expressions.Expression;

namespace Engine.Scripting;

/// <summary>
/// Compiles the invoker of a bound member: typed argument reads from the Lua stack, the call,
/// and typed pushes of the result and of the out-parameters (extra results after the result).
/// </summary>
internal static class LuaInvokerBuilder
{
    /// <summary>
    /// These four parameters are shared by all the trees built here. An expression tree matches
    /// parameters by object identity, not by name, so the body and the Lambda call must use these
    /// same instances, in the order s, L, n, selfSlot.
    /// </summary>
    private static readonly ParameterExpression S = Parameter(typeof(LuaState), "s");
    private static readonly ParameterExpression L = Parameter(typeof(IntPtr), "L");
    private static readonly ParameterExpression N = Parameter(typeof(int), "n");
    private static readonly ParameterExpression SelfSlot = Parameter(typeof(int), "selfSlot");

    /// <summary>
    /// The helpers are found by name among non-public static methods. Making one public yields null
    /// here and breaks the building of invokers, and adding an overload of the same name makes the
    /// lookup ambiguous, so the class fails to initialise.
    /// </summary>
    private static readonly MethodInfo CheckGeneric = typeof(LuaConvert).GetMethod(nameof(LuaConvert.Check), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo PushGeneric = typeof(LuaConvert).GetMethod(nameof(LuaConvert.Push), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo SelfObjectMethod = typeof(LuaInvokerBuilder).GetMethod(nameof(SelfObject), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo SelfMethod = typeof(LuaInvokerBuilder).GetMethod(nameof(CheckSelf), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo ParamsMethod = typeof(LuaInvokerBuilder).GetMethod(nameof(CollectParams), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo SetBoxedMethod = typeof(LuaInvokerBuilder).GetMethod(nameof(SetBoxed), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo ReserveMethod = typeof(LuaInvokerBuilder).GetMethod(nameof(ReserveResults), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo PushFieldsGeneric = typeof(LuaValueTypes).GetMethod(nameof(LuaValueTypes.PushFields), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo ReadFieldsGeneric = typeof(LuaValueTypes).GetMethod(nameof(LuaValueTypes.ReadFields), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo SetEventMethod = typeof(LuaInvokerBuilder).GetMethod(nameof(SetEvent), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>
    /// Types with a reader of their own, called with just the Lua stack and an index. Arg looks the
    /// exact type up, so an enum or a nullable int is not matched and goes through the generic
    /// Check instead.
    /// </summary>
    private static readonly Dictionary<Type, MethodInfo> DirectReads = new()
    {
        [typeof(int)] = Read(nameof(LuaConvert.CheckInt32)),
        [typeof(double)] = Read(nameof(LuaConvert.CheckNumber)),
        [typeof(float)] = Read(nameof(LuaConvert.CheckSingle)),
        [typeof(bool)] = Read(nameof(LuaConvert.CheckBoolean)),
        [typeof(uint)] = Read(nameof(LuaConvert.CheckUInt32)),
        [typeof(short)] = Read(nameof(LuaConvert.CheckInt16)),
        [typeof(ushort)] = Read(nameof(LuaConvert.CheckUInt16)),
        [typeof(byte)] = Read(nameof(LuaConvert.CheckByte)),
        [typeof(sbyte)] = Read(nameof(LuaConvert.CheckSByte)),
        [typeof(string)] = Read(nameof(LuaConvert.CheckString)),
    };

    /// <summary>
    /// Remembers, per target object (or declaring type for a static event), the handler last set
    /// from Lua for an event without a usable delegate field. The weak keys let a target be
    /// collected even though its handlers are recorded here.
    /// </summary>
    private static readonly ConditionalWeakTable<object, Dictionary<EventInfo, Delegate>> LuaHandlers = new();

    private static MethodInfo Read(string name) => typeof(LuaConvert).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>Whether a member's signature can cross to Lua at all.</summary>
    public static bool IsUsable(Type t)
    {
        // A by-ref type is judged by what it refers to, so "out int" passes as int does.
        if (t.IsByRef) t = t.GetElementType()!;
        return !t.IsPointer && !t.IsByRefLike && !t.ContainsGenericParameters;
    }

    /// <param name="fields">The form whose value-type result is pushed as its number fields (see <see cref="LuaOverload.FieldsForm"/>).</param>
    public static LuaOverload ForMethod(MethodInfo m, bool fields = false)
    {
        // An extension method is static, so its receiver is read as an ordinary first argument,
        // and it gets no leaf form. The fields form gets none either, and since it is built with
        // fields true it does not register a further form of itself.
        var o = Build(m, m.IsStatic ? null : m.DeclaringType!, m.GetParameters(), args => Call(m.IsStatic ? null : args.Self, m, args.Values), m.ReturnType, fields,
            fields || m.IsDefined(typeof(ExtensionAttribute)) ? null : LuaLeafMember.ForMethod(m));
        // Only a plain result has the other form: out and ref values come back after it.
        if (!fields && LuaValueTypes.IsValueType(m.ReturnType) && !m.GetParameters().Any(p => p.ParameterType.IsByRef))
            o.WithFieldsForm(m.ReturnType, () => ForMethod(m, true));
        return o;
    }

    public static LuaOverload ForConstructor(ConstructorInfo c) => Build(c, null, c.GetParameters(), args => New(c, args.Values), c.DeclaringType!);

    /// <summary>"New()" of a struct without a parameterless constructor: its default value.</summary>
    public static LuaOverload ForDefaultValue(Type t) => Build(null, null, [], _ => New(t), t);

    private readonly record struct CallArgs(Expression? Self, List<Expression> Values);

    /// <summary>
    /// Worked example: an instance method bool M(int key, out float v, int d = 5) takes self at 1,
    /// key at 2 and d at 3, while v uses no Lua position. The required count is 2 and the maximum
    /// 3; called with two arguments, d becomes 5. It returns two results, the bool and then v.
    /// </summary>
    private static LuaOverload Build(MethodBase? method, Type? selfType, ParameterInfo[] ps, Func<CallArgs, Expression> makeCall, Type returnType, bool fields = false, LuaLeafMember? leaf = null)
    {
        var vars = new List<ParameterExpression>();
        var body = new List<Expression>();
        var luaParams = new List<Type>();
        Expression? self = null;
        int luaIndex = 1;
        if (selfType != null)
        {
            self = Self(selfType);
            luaParams.Add(selfType);
            luaIndex = 2;
        }
        int required = luaParams.Count;
        bool variadic = false;
        var values = new List<Expression>();
        var outs = new List<ParameterExpression>();
        for (int i = 0; i < ps.Length; i++)
        {
            var p = ps[i];
            var pt = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            // An out parameter needs only a local for the call to fill: nothing is read from Lua
            // and luaIndex stays where it is, so the parameters after it close the gap.
            if (p.ParameterType.IsByRef && p.IsOut)
            {
                var v = Variable(pt, p.Name);
                vars.Add(v);
                values.Add(v);
                outs.Add(v);
                continue;
            }
            // The params array takes all arguments from this position on. It does not raise the
            // required count, so it may be empty, and it lifts the maximum to int.MaxValue.
            if (i == ps.Length - 1 && pt.IsArray && p.IsDefined(typeof(ParamArrayAttribute)))
            {
                values.Add(Call(ParamsMethod.MakeGenericMethod(pt.GetElementType()!), S, L, Constant(luaIndex), N));
                luaParams.Add(pt);
                variadic = true;
                break;
            }
            Expression conv = Arg(pt, luaIndex);
            // The default applies only when the argument is absent by count; an explicit nil
            // within the count still goes to the reader. A required parameter after an optional
            // one moves the required count past both.
            if (p.IsOptional) conv = Condition(GreaterThanOrEqual(N, Constant(luaIndex)), conv, DefaultOf(p, pt));
            else required = luaIndex;
            // Ref and in parameters both come here: the value read from Lua is kept in a local,
            // handed to the call by reference and pushed again as an extra result. These reads are
            // statements of their own, so they run before those of the plain arguments, which are
            // evaluated inside the call.
            if (p.ParameterType.IsByRef)
            {
                var v = Variable(pt, p.Name);
                vars.Add(v);
                body.Add(Assign(v, conv));
                values.Add(v);
                outs.Add(v);
            }
            else values.Add(conv);
            luaParams.Add(pt);
            luaIndex++;
        }
        var call = makeCall(new CallArgs(self, values));
        int count = 0;
        // Placed before the call so that running out of stack stops the member from running at
        // all, rather than failing after its side effects. The one added stands for the return
        // value and is counted for void too.
        if (outs.Count + 1 > LuaConvert.FreeSlots) body.Add(Call(ReserveMethod, L, Constant(outs.Count + 1)));
        if (returnType == typeof(void)) body.Add(call);
        else if (fields)
        {
            body.Add(PushFields(returnType, call));
            count += LuaValueTypes.FieldCount(returnType);
        }
        else
        {
            body.Add(PushValue(returnType, call));
            count++;
        }
        // Out and ref values follow the result in parameter order, which is the order a script
        // receives them in.
        foreach (var v in outs)
        {
            body.Add(PushValue(v.Type, v));
            count++;
        }
        body.Add(Constant(count));
        var invoker = Lambda<LuaInvoker>(Block(vars, body), S, L, N, SelfSlot).Compile();
        // The accepted argument counts run from required up to the number of Lua parameters, self
        // included.
        return new LuaOverload(method, luaParams.ToArray(), required, variadic ? int.MaxValue : luaParams.Count, invoker, selfType != null) { Leaf = leaf };
    }

    public static LuaOverload Getter(MemberInfo member, bool fields = false)
    {
        bool isStatic = IsStatic(member);
        var decl = member.DeclaringType!;
        Expression? target = isStatic ? null : Self(decl);
        Expression value = member switch
        {
            FieldInfo { IsLiteral: true } f => Constant(f.GetRawConstantValue(), f.FieldType),
            FieldInfo f => Field(target, f),
            PropertyInfo p => Property(target, p),
            _ => throw new ArgumentException(member.Name),
        };
        // Both forms end in the number of values pushed: the field count for the fields form,
        // otherwise 1.
        var push = fields ? Block(PushFields(value.Type, value), Constant(LuaValueTypes.FieldCount(value.Type))) : Block(PushValue(value.Type, value), Constant(1));
        var lambda = Lambda<LuaInvoker>(push, S, L, N, SelfSlot).Compile();
        var o = new LuaOverload(null, isStatic ? [] : [decl], isStatic ? 0 : 1, isStatic ? 0 : 1, lambda, !isStatic) { Leaf = fields ? null : LuaLeafMember.ForGetter(member) };
        if (!fields && LuaValueTypes.IsValueType(value.Type)) o.WithFieldsForm(value.Type, () => Getter(member, true));
        return o;
    }

    /// <param name="fields">The form that takes a value-type value as its number fields after self (see <see cref="LuaOverload.FieldsForm"/>).</param>
    public static LuaOverload Setter(MemberInfo member, bool fields = false)
    {
        bool isStatic = IsStatic(member);
        var decl = member.DeclaringType!;
        var type = member is FieldInfo f ? f.FieldType : member is PropertyInfo p ? p.PropertyType : ((EventInfo)member).EventHandlerType!;
        // Self takes position 1 on an instance member, so the value starts at 2; in the fields
        // form its numbers follow one another from there.
        int valueIndex = isStatic ? 1 : 2;
        var value = fields ? Call(ReadFieldsGeneric.MakeGenericMethod(type), L, Constant(valueIndex)) : Arg(type, valueIndex);
        Expression body;
        // A struct instance lives in a box, so the write goes through reflection into that very
        // box. Assigning to an unboxed copy would leave the object Lua holds unchanged.
        if (member is EventInfo e)
            body = Call(SetEventMethod, isStatic ? Constant(null, typeof(object)) : Convert(Self(decl), typeof(object)), Constant(e), Convert(value, typeof(Delegate)));
        else if (!isStatic && decl.IsValueType)
            body = Call(SetBoxedMethod, Call(SelfMethod, S, L, Constant(decl)), Constant(member), Convert(value, typeof(object)));
        else
        {
            Expression? target = isStatic ? null : Self(decl);
            body = Assign(member is FieldInfo fi ? Field(target, fi) : Property(target, (PropertyInfo)member), value);
        }
        var lambda = Lambda<LuaInvoker>(Block(body, Constant(0)), S, L, N, SelfSlot).Compile();
        var luaParams = isStatic ? new[] { type } : [decl, type];
        // Replaces the value's single entry with one float per field: [decl, type] with three
        // fields becomes [decl, float, float, float], so the minimum and maximum argument counts
        // both become 4.
        if (fields) luaParams = [.. luaParams[..^1], .. Enumerable.Repeat(typeof(float), LuaValueTypes.FieldCount(type))];
        var o = new LuaOverload(null, luaParams, luaParams.Length, luaParams.Length, lambda, !isStatic) { Leaf = fields || member is EventInfo ? null : LuaLeafMember.ForSetter(member) };
        if (!fields && member is not EventInfo && LuaValueTypes.IsValueType(type)) o.WithFieldsForm(type, () => Setter(member, true));
        return o;
    }

    /// <summary>
    /// Falls back to the setter so that a write-only property, which has no getter, can be
    /// classified too.
    /// </summary>
    private static bool IsStatic(MemberInfo m) => m switch
    {
        FieldInfo f => f.IsStatic,
        PropertyInfo p => (p.GetMethod ?? p.SetMethod)!.IsStatic,
        EventInfo e => e.AddMethod!.IsStatic,
        _ => false,
    };

    private static Expression Self(Type t)
    {
        // Unbox refers to the inside of the box instead of copying it, so a struct method that
        // changes its own fields changes the object Lua holds.
        if (t.IsValueType) return Unbox(Call(SelfMethod, S, L, Constant(t)), t);
        // The common case inline, with the exact type in the cast; CheckSelf explains a wrong self.
        return Coalesce(TypeAs(Call(SelfObjectMethod, S, SelfSlot), t), Convert(Call(SelfMethod, S, L, Constant(t)), t));
    }

    private static Expression Arg(Type t, int index)
    {
        if (DirectReads.TryGetValue(t, out var direct)) return Call(direct, L, Constant(index));
        return Call(CheckGeneric.MakeGenericMethod(t), S, L, Constant(index));
    }

    private static Expression PushValue(Type t, Expression value) => Call(PushGeneric.MakeGenericMethod(t), S, L, value);

    private static Expression PushFields(Type t, Expression value) => Call(PushFieldsGeneric.MakeGenericMethod(t), L, value);

    private static Expression DefaultOf(ParameterInfo p, Type pt)
    {
        var d = p.DefaultValue;
        // Optional parameters can lack a usable constant: a struct's "= default" shows up as null,
        // and a parameter that is merely marked optional as Missing. Both become the type's
        // default value.
        if (d == null || d is DBNull || d == Missing.Value) return Default(pt);
        var under = Nullable.GetUnderlyingType(pt) ?? pt;
        // The default of a nullable enum can arrive as a plain number, so it is turned into the
        // enum first; the Convert below then wraps it in the nullable type.
        if (under.IsEnum) d = Enum.ToObject(under, d);
        return Convert(Constant(d), pt);
    }

    /// <summary>The host object at argument 1 (the object a method is called on), or null.</summary>
    internal static object? SelfObject(LuaState s, int selfSlot) => s.Objects.FromSlot(selfSlot);

    /// <summary>
    /// Looks self up again by stack position 1 instead of by slot, and returns it if it fits.
    /// Otherwise the message tells three cases apart: not a host object (its Lua type is named), a
    /// host object that is gone, or one of another class.
    /// </summary>
    internal static object CheckSelf(LuaState s, IntPtr L, Type t)
    {
        var o = s.Objects.Get(L, 1, out var ours);
        if (o != null && t.IsInstanceOfType(o)) return o;
        string got = !ours ? LuaConvert.TypeName(Native.LuaApi.lua_type(L, 1)) : o == null ? "destroyed object" : LuaConvert.FriendlyName(o.GetType());
        throw new LuaArgumentException($"bad self: {LuaConvert.FriendlyName(t)} expected, got {got} (call methods with ':')");
    }

    internal static void ReserveResults(IntPtr L, int count)
    {
        // Asks for four slots beyond the results, so ten results reserve fourteen.
        if (!LuaConvert.Reserve(L, count + 4)) throw new LuaArgumentException($"cannot return {count} values: the Lua stack has no room for them");
    }

    internal static T[] CollectParams<T>(LuaState s, IntPtr L, int from, int n)
    {
        // With from 3 and n 2 no arguments are left, and the member gets an empty array, not null.
        // With from 2 and n 4 the array has three elements, stack position 2 landing at index 0.
        if (n < from) return [];
        var arr = new T[n - from + 1];
        for (int i = from; i <= n; i++) arr[i - from] = LuaConvert.Check<T>(s, L, i)!;
        return arr;
    }

    internal static void SetBoxed(object box, MemberInfo member, object? value)
    {
        if (member is FieldInfo f) f.SetValue(box, value);
        else ((PropertyInfo)member).SetValue(box, value);
    }

    /// <summary>
    /// Sets an event from Lua: a field-like event's delegate is replaced as a whole; for other
    /// events the handler Lua set before is removed and the new one added. nil clears.
    /// </summary>
    internal static void SetEvent(object? target, EventInfo e, Delegate? handler)
    {
        // The compiler gives a field-like event a private field of the same name. It is looked up
        // on the declaring type because reflection does not return a base class's private fields
        // from a derived type.
        var flags = BindingFlags.NonPublic | BindingFlags.Public | (target == null ? BindingFlags.Static : BindingFlags.Instance);
        var field = e.DeclaringType!.GetField(e.Name, flags);
        if (field != null && typeof(Delegate).IsAssignableFrom(field.FieldType))
        {
            // This swaps the whole invocation list, so handlers that host code added go as well,
            // and a null handler leaves the event empty.
            field.SetValue(target, handler);
            return;
        }
        var key = target ?? e.DeclaringType!;
        var handlers = LuaHandlers.GetOrCreateValue(key);
        // Removing the recorded handler first keeps one Lua handler per event and target; without
        // it each assignment from a script would add another and all of them would fire.
        if (handlers.TryGetValue(e, out var old)) e.RemoveEventHandler(target, old);
        if (handler == null) handlers.Remove(e);
        else
        {
            e.AddEventHandler(target, handler);
            handlers[e] = handler;
        }
    }
}
