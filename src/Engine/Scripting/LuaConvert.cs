/*
 * Moves values across the Lua stack in both directions. On the way out, Push chooses by the static
 * type and hands what it does not know to PushObject, which switches on the run-time type. On the
 * way in, To and Check choose a checker by the wanted host type, and a value that does not fit
 * raises a LuaArgumentException carrying its stack index. Score looks at the same stack values but
 * only ranks them for overload choice. FirstResult and ChangeType work apart from the stack, on
 * results already in host form. The class itself holds only constants; boxed objects and cached
 * delegates live in the LuaState passed in.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using System.Text;
using Engine.Scripting.Native;
using static Engine.Scripting.Native.LuaApi;

namespace Engine.Scripting;

/// <summary>
/// Conversions between Lua values and host values. Numbers of every width, bool, UTF-8 strings,
/// byte[] as binary-safe Lua strings, arrays and List&lt;T&gt; from tables, Lua functions to
/// delegates and host objects as userdata. A 64-bit integer goes to Lua as a number when the
/// number holds it exactly, else as a boxed host value; both come back as 64-bit integers.
/// </summary>
public static unsafe class LuaConvert
{
    /// <summary>
    /// Up to this magnitude each whole number has a double of its own; 2^53 + 1 is the first that
    /// has none.
    /// </summary>
    private const double ExactLimit = 9007199254740992d; // 2^53

    /// <summary>
    /// Slots host code may push without asking for room: Lua gives every C function 20 free
    /// slots (LUA_MINSTACK), a few of which the conversions use for temporaries. Pushing more
    /// asks <see cref="Reserve"/> first.
    /// </summary>
    internal const int FreeSlots = 12;

    /// <summary>
    /// Whether n more values can be pushed. Never raises: LuaJIT's own lua_checkstack raises
    /// "stack overflow" near the hard limit, which from host code would end the process.
    /// </summary>
    internal static bool Reserve(IntPtr L, int n) => LuaNativeLibrary.Reserve(L, n) != 0;

    // ---- strings ----

    internal static void PushString(IntPtr L, string? s)
    {
        // A null string becomes nil, which CheckString turns back into null; an empty string stays
        // a string.
        if (s == null) { lua_pushnil(L); return; }
        // The worst case is three bytes per char plus three, so strings of up to 340 chars (341 *
        // 3 = 1023) take the stack buffer and allocate nothing. Lua copies the bytes during the
        // push, so the buffer may vanish when the method returns.
        int max = Encoding.UTF8.GetMaxByteCount(s.Length);
        if (max <= 1024)
        {
            byte* buf = stackalloc byte[max];
            int n = Encoding.UTF8.GetBytes(s, new Span<byte>(buf, max));
            lua_pushlstring(L, buf, (nuint)n);
        }
        else
        {
            // Only strings of 341 chars or more get here, so the array is not empty and the pinned
            // pointer is not null.
            var bytes = Encoding.UTF8.GetBytes(s);
            fixed (byte* p = bytes) lua_pushlstring(L, p, (nuint)bytes.Length);
        }
    }

    internal static void PushBytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        // Pinning an empty span gives a null pointer. The address of the local itself is passed in
        // its place so that Lua gets a non-null pointer, and with a length of zero nothing is read
        // through it.
        fixed (byte* p = bytes) lua_pushlstring(L, p == null ? (byte*)&p : p, (nuint)bytes.Length);
    }

    /// <summary>The string at idx (a number is formatted as Lua does, on a copy); null for other types.</summary>
    internal static string? ToStr(IntPtr L, int idx)
    {
        var t = lua_type(L, idx);
        if (t == TypeString)
        {
            // The length comes from Lua and not from a terminator, so zero bytes inside the string
            // survive.
            var p = lua_tolstring(L, idx, out var len);
            return Encoding.UTF8.GetString(p, (int)len);
        }
        if (t == TypeNumber)
        {
            // lua_tolstring rewrites a number slot as a string in place. Working on a copy keeps
            // the caller's value a number, which matters when the slot is a key during lua_next or
            // is read again later. The copy needs one free slot and is popped once the text has
            // been decoded.
            lua_pushvalue(L, idx);
            var p = lua_tolstring(L, -1, out var len);
            var s = Encoding.UTF8.GetString(p, (int)len);
            lua_pop(L, 1);
            return s;
        }
        return null;
    }

    /// <summary>
    /// Copies the raw bytes without decoding them, so data that is not valid UTF-8 comes through
    /// unchanged, where ToStr would put replacement characters. A number is not formatted here: it
    /// gives null like the other types.
    /// </summary>
    internal static byte[]? ToBytes(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != TypeString) return null;
        var p = lua_tolstring(L, idx, out var len);
        return new ReadOnlySpan<byte>(p, (int)len).ToArray();
    }

    /// <summary>
    /// Supplies the "got" half of argument errors. An absent argument and an explicit nil have
    /// different names, while light and full userdata share one.
    /// </summary>
    internal static string TypeName(int luaType) => luaType switch
    {
        TypeNone => "no value",
        TypeNil => "nil",
        TypeBoolean => "boolean",
        TypeLightUserdata => "userdata",
        TypeNumber => "number",
        TypeString => "string",
        TypeTable => "table",
        TypeFunction => "function",
        TypeUserdata => "userdata",
        TypeThread => "thread",
        _ => "cdata",
    };

    // ---- host -> Lua ----

    /// <summary>Pushes a value of a statically known type; common types avoid boxing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Push<T>(LuaState s, IntPtr L, T value)
    {
        // The type tests are constants for a value type T, so the JIT keeps a single branch and
        // drops the box that the casts through object seem to make. The tests match exact types:
        // an enum, a char or a T of object goes on to PushObject.
        if (typeof(T) == typeof(int)) lua_pushnumber(L, (int)(object)value!);
        else if (typeof(T) == typeof(double)) lua_pushnumber(L, (double)(object)value!);
        else if (typeof(T) == typeof(float)) lua_pushnumber(L, (float)(object)value!);
        else if (typeof(T) == typeof(bool)) lua_pushboolean(L, (bool)(object)value! ? 1 : 0);
        else if (typeof(T) == typeof(uint)) lua_pushnumber(L, (uint)(object)value!);
        else if (typeof(T) == typeof(short)) lua_pushnumber(L, (short)(object)value!);
        else if (typeof(T) == typeof(ushort)) lua_pushnumber(L, (ushort)(object)value!);
        else if (typeof(T) == typeof(byte)) lua_pushnumber(L, (byte)(object)value!);
        else if (typeof(T) == typeof(sbyte)) lua_pushnumber(L, (sbyte)(object)value!);
        else if (typeof(T) == typeof(long)) PushInt64(s, L, (long)(object)value!);
        else if (typeof(T) == typeof(ulong)) PushUInt64(s, L, (ulong)(object)value!);
        else if (typeof(T) == typeof(string)) PushString(L, (string?)(object?)value);
        else if (typeof(T) == typeof(System.Numerics.Vector3)) LuaValueTypes.Push(s, L, (System.Numerics.Vector3)(object)value!);
        else if (typeof(T) == typeof(System.Numerics.Quaternion)) LuaValueTypes.Push(s, L, (System.Numerics.Quaternion)(object)value!);
        else if (typeof(T) == typeof(System.Numerics.Vector2)) LuaValueTypes.Push(s, L, (System.Numerics.Vector2)(object)value!);
        else if (typeof(T) == typeof(System.Numerics.Vector4)) LuaValueTypes.Push(s, L, (System.Numerics.Vector4)(object)value!);
        else if (typeof(T) == typeof(Engine.Maths.Color)) LuaValueTypes.Push(s, L, (Engine.Maths.Color)(object)value!);
        else PushObject(s, L, value);
    }

    /// <summary>Whether <see cref="Push{T}"/> pushes every T as a plain Lua number (a constant once compiled).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static bool IsPlainNumber<T>() =>
        typeof(T) == typeof(int) || typeof(T) == typeof(double) || typeof(T) == typeof(float) || typeof(T) == typeof(uint) ||
        typeof(T) == typeof(short) || typeof(T) == typeof(ushort) || typeof(T) == typeof(byte) || typeof(T) == typeof(sbyte);

    /// <summary>The number <see cref="Push{T}"/> pushes for a T that <see cref="IsPlainNumber{T}"/> accepts.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static double AsDouble<T>(T value)
    {
        // The branches must stay in step with IsPlainNumber and with the types Push sends straight
        // to lua_pushnumber, because callers use this value in place of a push.
        if (typeof(T) == typeof(int)) return (int)(object)value!;
        if (typeof(T) == typeof(double)) return (double)(object)value!;
        if (typeof(T) == typeof(float)) return (float)(object)value!;
        if (typeof(T) == typeof(uint)) return (uint)(object)value!;
        if (typeof(T) == typeof(short)) return (short)(object)value!;
        if (typeof(T) == typeof(ushort)) return (ushort)(object)value!;
        if (typeof(T) == typeof(byte)) return (byte)(object)value!;
        if (typeof(T) == typeof(sbyte)) return (sbyte)(object)value!;
        // A long gets here, since Push may send it as a boxed object rather than a number.
        throw new InvalidOperationException($"{typeof(T)} is not pushed as a plain number");
    }

    internal static void PushInt64(LuaState s, IntPtr L, long v)
    {
        if (v >= -ExactLimit && v <= ExactLimit) lua_pushnumber(L, v);
        else s.Objects.Push(s, L, v);
    }

    /// <summary>
    /// A boxed value comes back through CheckUInt64, or through CheckInt64 when it fits there, with
    /// all 64 bits intact.
    /// </summary>
    internal static void PushUInt64(LuaState s, IntPtr L, ulong v)
    {
        // The limit is cast so that the comparison is between integers: 9007199254740992 goes out
        // as a number and 9007199254740993 is boxed.
        if (v <= (ulong)ExactLimit) lua_pushnumber(L, v);
        else s.Objects.Push(s, L, v);
    }

    /// <summary>Pushes any host value by its run-time type.</summary>
    internal static void PushObject(LuaState s, IntPtr L, object? o)
    {
        // The order of the cases matters: byte[] must come before Array, or binary data would
        // become a table of numbers instead of a string. A boxed enum does not match the integer
        // cases and is caught by the Enum case further down.
        switch (o)
        {
            case null: lua_pushnil(L); return;
            case string str: PushString(L, str); return;
            case bool b: lua_pushboolean(L, b ? 1 : 0); return;
            case int i: lua_pushnumber(L, i); return;
            case double d: lua_pushnumber(L, d); return;
            case float f: lua_pushnumber(L, f); return;
            case long l: PushInt64(s, L, l); return;
            case ulong ul: PushUInt64(s, L, ul); return;
            case uint u: lua_pushnumber(L, u); return;
            case short sh: lua_pushnumber(L, sh); return;
            case ushort us: lua_pushnumber(L, us); return;
            case byte by: lua_pushnumber(L, by); return;
            case sbyte sb: lua_pushnumber(L, sb); return;
            // A char goes out as its UTF-16 code, so 'A' becomes 65, and To turns the number back
            // into a char.
            case char c: lua_pushnumber(L, c); return;
            case decimal m: lua_pushnumber(L, (double)m); return;
            case Enum e: lua_pushnumber(L, Convert.ToDouble(e)); return;
            case byte[] bytes: PushBytes(L, bytes); return;
            // A reference is only meaningful inside the state that holds it, so one that is dead
            // or belongs to another state is pushed as nil.
            case LuaRef r:
                if (r.IsAlive && ReferenceEquals(r.State, s)) r.Push(L);
                else lua_pushnil(L);
                return;
            case Array arr: PushArray(s, L, arr); return;
            // A delegate made from a Lua function goes back as that very function, so the script
            // can compare and call it as its own. If the function is dead or belongs to another
            // state, the guard fails and the delegate is pushed as an ordinary host object.
            case Delegate d when LuaDelegateFactory.TargetOf(d) is { } target && target.Function.IsAlive && target.Function.BelongsTo(s):
                target.Function.Push(L);
                return;
        }
        // Value types known to LuaValueTypes take their own Lua form; other structs fall through
        // and are boxed as userdata.
        if (o.GetType().IsValueType && LuaValueTypes.TryPush(s, L, o)) return;
        // A reference that is not null may still count as null for LuaNullCheck. Scripts then see
        // nil instead of a userdata around it.
        if (LuaNullCheck.IsNull(o)) { lua_pushnil(L); return; }
        s.Objects.Push(s, L, o);
    }

    private static void PushArray(LuaState s, IntPtr L, Array arr)
    {
        // Arrays of arrays push a table per level.
        if (!Reserve(L, 4)) throw new LuaArgumentException("cannot push an array: the Lua stack has no room left");
        // Length counts the elements of all dimensions, and foreach walks them in row order, so a
        // 2 by 3 array becomes one flat table of six entries.
        lua_createtable(L, arr.Length, 0);
        // Lua sequences start at 1, so host element 0 lands at index 1.
        int i = 1;
        foreach (var item in arr)
        {
            PushObject(s, L, item);
            // The table lies just below the new value, and lua_rawseti pops that value. This
            // relies on PushObject leaving exactly one value; any other count would make -2 point
            // at the wrong slot. A null element is stored as nil and leaves a hole in the
            // sequence.
            lua_rawseti(L, -2, i++);
        }
    }

    // ---- Lua -> host ----

    /// <summary>The value at idx as its natural host value (number -> double, table -> LuaTable...).</summary>
    internal static object? ToAny(LuaState s, IntPtr L, int idx)
    {
        // Whole numbers come out as double too, since no host type is asked for. Nil, an absent
        // value and the types not listed, such as threads, give null.
        switch (lua_type(L, idx))
        {
            case TypeBoolean: return lua_toboolean(L, idx) != 0;
            case TypeNumber: return lua_tonumber(L, idx);
            case TypeString: return ToStr(L, idx);
            case TypeTable: return s.MakeTable(L, idx);
            case TypeFunction: return s.MakeFunction(L, idx);
            case TypeUserdata: return s.Objects.Get(L, idx);
            default: return null;
        }
    }

    /// <summary>
    /// A number argument (a numeric string is converted, as Lua's own functions do). Only a zero
    /// result needs the type test, so the common case is one call into Lua.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static double CheckNumber(IntPtr L, int idx)
    {
        // lua_tonumber answers 0 for what it cannot convert, so a zero from a slot that is not a
        // number is ambiguous and goes to CheckZero. A table ends in an error there, while the
        // string "0" passes.
        var d = lua_tonumber(L, idx);
        if (d == 0 && lua_type(L, idx) != TypeNumber) CheckZero(L, idx);
        return d;
    }

    /// <summary>
    /// Kept out of line so that the inlined CheckNumber stays small at its call sites.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void CheckZero(IntPtr L, int idx)
    {
        var t = lua_type(L, idx);
        // The string is parsed again only to tell a real zero from a failed conversion: " 0.0 "
        // returns quietly and "abc" throws.
        if (t == TypeString && ToStr(L, idx) is { } s && double.TryParse(s.Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _)) return;
        throw new LuaArgumentException(idx, "number", TypeName(t));
    }

    // Integers from Lua numbers, one rule for every integer type: the fraction is dropped (toward
    // zero); a value whose whole part lies outside the type's range, or NaN, is an error.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int CheckInt32(IntPtr L, int idx)
    {
        var d = CheckNumber(L, idx);
        // The bounds are exclusive and one past the range because the cast drops the fraction:
        // 2147483647.9 gives 2147483647, while 2147483648 is an error. NaN fails both comparisons
        // and so reaches the error as well.
        if (d > -2147483649d && d < 2147483648d) return (int)d;
        throw OutOfRange(idx, d, "int32");
    }

    internal static uint CheckUInt32(IntPtr L, int idx)
    {
        var d = CheckNumber(L, idx);
        // Anything above -1 truncates to zero or more, so -0.5 gives 0 and -1 is an error.
        if (d > -1d && d < 4294967296d) return (uint)d;
        throw OutOfRange(idx, d, "uint32");
    }

    internal static short CheckInt16(IntPtr L, int idx) => (short)CheckIntegral(L, idx, TypeCode.Int16);
    internal static ushort CheckUInt16(IntPtr L, int idx) => (ushort)CheckIntegral(L, idx, TypeCode.UInt16);
    internal static byte CheckByte(IntPtr L, int idx) => (byte)CheckIntegral(L, idx, TypeCode.Byte);
    internal static sbyte CheckSByte(IntPtr L, int idx) => (sbyte)CheckIntegral(L, idx, TypeCode.SByte);
    /// <summary>
    /// There is no range test here: a number too large for a float, such as 1e39, becomes infinity.
    /// </summary>
    internal static float CheckSingle(IntPtr L, int idx) => (float)CheckNumber(L, idx);

    /// <summary>
    /// TryIntegral has already bounded the result by the type's range, so the narrowing casts in
    /// the callers lose nothing. For a byte, 255.9 gives 255 and 256 throws.
    /// </summary>
    private static long CheckIntegral(IntPtr L, int idx, TypeCode code)
    {
        var d = CheckNumber(L, idx);
        return TryIntegral(d, code, out var v) ? v : throw OutOfRange(idx, d, IntegerName(code));
    }

    /// <summary>The whole part of d when it fits the integer type (every type but UInt64, which has its own check).</summary>
    private static bool TryIntegral(double d, TypeCode code, out long value)
    {
        (long, long) range = code switch
        {
            TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
            TypeCode.Byte => (byte.MinValue, byte.MaxValue),
            TypeCode.Int16 => (short.MinValue, short.MaxValue),
            TypeCode.UInt16 or TypeCode.Char => (ushort.MinValue, ushort.MaxValue),
            TypeCode.Int32 => (int.MinValue, int.MaxValue),
            TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
            _ => (long.MinValue, long.MaxValue),
        };
        var (min, max) = range;
        // Truncating before the test is what lets -0.5 pass as 0 for an unsigned type. NaN stays
        // NaN, fails the comparison with min and is refused.
        var whole = Math.Truncate(d);
        // 2^63 itself is the first double past long.MaxValue.
        if (whole >= min && (max == long.MaxValue ? whole < 9223372036854775808d : whole <= max))
        {
            value = (long)whole;
            return true;
        }
        value = 0;
        return false;
    }

    /// <summary>
    /// Separate from TryIntegral because the upper half of this range does not fit the long that
    /// method returns.
    /// </summary>
    private static bool TryUInt64(double d, out ulong value)
    {
        var whole = Math.Truncate(d);
        // The upper bound is 2^64, the first double past the range; the largest double accepted is
        // 18446744073709549568.
        if (whole >= 0 && whole < 18446744073709551616d)
        {
            value = (ulong)whole;
            return true;
        }
        value = 0;
        return false;
    }

    private static string IntegerName(TypeCode code) => code switch
    {
        TypeCode.SByte => "int8",
        TypeCode.Byte => "uint8",
        TypeCode.Int16 => "int16",
        TypeCode.UInt16 => "uint16",
        TypeCode.Char => "char",
        TypeCode.Int32 => "int32",
        TypeCode.UInt32 => "uint32",
        TypeCode.Int64 => "int64",
        TypeCode.UInt64 => "uint64",
        _ => code.ToString(),
    };

    /// <summary>
    /// The invariant culture keeps the decimal point the same on each machine, and "R" prints
    /// enough digits to identify the value.
    /// </summary>
    private static LuaArgumentException OutOfRange(int idx, double d, string type) =>
        new(idx, type, "number " + d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + " out of range");

    /// <summary>
    /// Nil counts as false but an absent argument is an error. Numbers and strings are refused too,
    /// although Lua itself would treat them as true.
    /// </summary>
    internal static bool CheckBoolean(IntPtr L, int idx)
    {
        var t = lua_type(L, idx);
        if (t == TypeBoolean) return lua_toboolean(L, idx) != 0;
        if (t == TypeNil) return false;
        throw new LuaArgumentException(idx, "boolean", TypeName(t));
    }

    /// <summary>
    /// Unlike CheckBoolean, this treats an absent argument like nil, and both give null. Numbers
    /// are accepted and formatted by ToStr.
    /// </summary>
    internal static string? CheckString(IntPtr L, int idx)
    {
        var t = lua_type(L, idx);
        if (t == TypeString || t == TypeNumber) return ToStr(L, idx);
        if (t == TypeNil || t == TypeNone) return null;
        throw new LuaArgumentException(idx, "string", TypeName(t));
    }

    internal static long CheckInt64(LuaState s, IntPtr L, int idx)
    {
        // A number has been through a double and is exact only as far as a double can be; the
        // userdata branch recovers the boxed 64-bit value unrounded.
        var t = lua_type(L, idx);
        if (t == TypeNumber || t == TypeString) return CheckIntegral(L, idx, TypeCode.Int64);
        if (t == TypeUserdata)
        {
            switch (s.Objects.Get(L, idx))
            {
                case long l: return l;
                // Both signednesses are accepted as long as the value fits. An unsigned value
                // above long.MaxValue gets its own message, since "userdata" would not tell the
                // script what went wrong.
                case ulong u when u <= long.MaxValue: return (long)u;
                case ulong u: throw new LuaArgumentException(idx, "int64", $"uint64 {u} out of range");
            }
        }
        throw new LuaArgumentException(idx, "int64", TypeName(t));
    }

    internal static ulong CheckUInt64(LuaState s, IntPtr L, int idx)
    {
        var t = lua_type(L, idx);
        if (t == TypeNumber || t == TypeString)
        {
            var d = CheckNumber(L, idx);
            return TryUInt64(d, out var v) ? v : throw OutOfRange(idx, d, "uint64");
        }
        if (t == TypeUserdata)
        {
            switch (s.Objects.Get(L, idx))
            {
                case ulong u: return u;
                // The mirror of CheckInt64: a boxed long is taken when it is not negative, so -1
                // throws instead of wrapping round to a huge number.
                case long l when l >= 0: return (ulong)l;
                case long l: throw new LuaArgumentException(idx, "uint64", $"int64 {l} out of range");
            }
        }
        throw new LuaArgumentException(idx, "uint64", TypeName(t));
    }

    /// <summary>Converts the value at idx to <paramref name="type"/> or throws a <see cref="LuaArgumentException"/>.</summary>
    internal static object? To(LuaState s, IntPtr L, int idx, Type type)
    {
        if (type == typeof(object)) return ToAny(s, L, idx);
        var luaType = lua_type(L, idx);
        // Lua numbers "no value" as -1 and nil as 0, so this one comparison covers both.
        // Non-nullable value types go on, and their own branch decides: bool takes nil as false,
        // IntPtr gives zero and int throws.
        if (luaType <= TypeNil && (!type.IsValueType || Nullable.GetUnderlyingType(type) != null))
            return null;
        // From here a nullable type is handled as its inner type. This is sound because a boxed
        // int? with a value is the same as a boxed int.
        var under = Nullable.GetUnderlyingType(type);
        if (under != null) type = under;

        // Enums must be settled before the type code switch: Type.GetTypeCode reports the
        // underlying type for an enum, so the switch would return a bare integer.
        if (type.IsEnum)
        {
            if (luaType == TypeNumber)
            {
                var code = Type.GetTypeCode(Enum.GetUnderlyingType(type));
                // Unsigned 64-bit enums need their own call, as CheckIntegral only covers values
                // that fit a long.
                if (code == TypeCode.UInt64) return Enum.ToObject(type, CheckUInt64(s, L, idx));
                return Enum.ToObject(type, CheckIntegral(L, idx, code));
            }
            if (luaType == TypeUserdata && s.Objects.Get(L, idx) is { } e && e.GetType() == type) return e;
            throw new LuaArgumentException(idx, type.Name, TypeName(luaType));
        }
        // IntPtr has no type code of its own, so the switch below would pass it by. A handle held
        // in userdata goes on to the userdata branch.
        if (type == typeof(IntPtr))
        {
            // Handles reach scripts as host values; a script may also write one as a number, or nil for none.
            if (luaType == TypeNumber) return new IntPtr(CheckInt64(s, L, idx));
            if (luaType <= TypeNil) return IntPtr.Zero;
        }
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean: return CheckBoolean(L, idx);
            case TypeCode.Int32: return CheckInt32(L, idx);
            case TypeCode.Double: return CheckNumber(L, idx);
            case TypeCode.Single: return CheckSingle(L, idx);
            case TypeCode.UInt32: return CheckUInt32(L, idx);
            case TypeCode.Int16: return CheckInt16(L, idx);
            case TypeCode.UInt16: return CheckUInt16(L, idx);
            case TypeCode.Byte: return CheckByte(L, idx);
            case TypeCode.SByte: return CheckSByte(L, idx);
            case TypeCode.Int64: return CheckInt64(s, L, idx);
            case TypeCode.UInt64: return CheckUInt64(s, L, idx);
            case TypeCode.Char: return (char)CheckIntegral(L, idx, TypeCode.Char);
            case TypeCode.Decimal: return (decimal)CheckNumber(L, idx);
            case TypeCode.String: return CheckString(L, idx);
        }
        if (type == typeof(byte[]) && luaType == TypeString) return ToBytes(L, idx);
        // A Type may also arrive as userdata holding the Type object, and that form is left to the
        // userdata branch below.
        if (type == typeof(Type) && luaType != TypeUserdata)
            return ClassType(L, idx, luaType) ?? throw new LuaArgumentException(idx, "class", TypeName(luaType));
        if (type == typeof(LuaFunction) && luaType == TypeFunction) return s.MakeFunction(L, idx);
        if (type == typeof(LuaTable) && luaType == TypeTable) return s.MakeTable(L, idx);
        if (typeof(Delegate).IsAssignableFrom(type) && luaType == TypeFunction)
            return s.Delegates.FromLua(L, idx, type);
        if (luaType == TypeTable)
        {
            // The value types are tried before arrays and lists. Only arrays of one dimension are
            // built from tables; higher ranks fall through to the error.
            if (LuaValueTypes.IsValueType(type)) return LuaValueTypes.Read(s, L, idx, type);
            if (type.IsArray && type.GetArrayRank() == 1) return TableToArray(s, L, idx, type.GetElementType()!);
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                return TableToList(s, L, idx, type);
        }
        if (luaType == TypeUserdata)
        {
            // The flag tells userdata made by this host from foreign userdata. Our own with no
            // object left behind it converts to null instead of raising an error.
            var o = s.Objects.Get(L, idx, out var ours);
            if (ours && (o == null || type.IsInstanceOfType(o))) return o;
        }
        throw new LuaArgumentException(idx, FriendlyName(type), luaType == TypeUserdata ? DescribeUserdata(s, L, idx) : TypeName(luaType));
    }

    /// <summary>
    /// The host type a script names where a <see cref="Type"/> is expected: a bound class's table
    /// (`GameObject`) or its Lua name as a string ("GameObject"); null when it names none.
    /// </summary>
    private static Type? ClassType(IntPtr L, int idx, int luaType)
    {
        if (luaType == TypeString) return CheckString(L, idx) is { } text ? LuaBinder.FindType(text) : null;
        // lua_getmetatable pushes nothing when it returns 0, so this early return leaves the stack
        // level as it was.
        if (luaType != TypeTable || lua_getmetatable(L, idx) == 0) return null;
        LuaConvert.PushString(L, ".name");
        lua_rawget(L, -2);
        // lua_rawget has replaced the key with its value, leaving two slots to pop: the metatable
        // and the name. The name is copied to a host string before the pop, because Lua may
        // collect its own copy afterwards. The raw read runs no metamethod.
        var name = lua_type(L, -1) == TypeString ? CheckString(L, -1) : null;
        lua_pop(L, 2);
        return name is null ? null : LuaBinder.FindType(name);
    }

    /// <summary>Expression-friendly form of <see cref="To"/>.</summary>
    internal static T? Check<T>(LuaState s, IntPtr L, int idx)
    {
        // These types skip the general path and its boxing; types without a branch of their own go
        // through To.
        if (typeof(T) == typeof(int)) return (T)(object)CheckInt32(L, idx);
        if (typeof(T) == typeof(double)) return (T)(object)CheckNumber(L, idx);
        if (typeof(T) == typeof(float)) return (T)(object)CheckSingle(L, idx);
        if (typeof(T) == typeof(bool)) return (T)(object)CheckBoolean(L, idx);
        // The value types read straight from their table, unboxed; anything else there takes the general path (and its errors).
        if (typeof(T) == typeof(System.Numerics.Vector3)) return LuaValueTypes.TryRead(s, L, idx, out System.Numerics.Vector3 v3) ? (T)(object)v3 : (T?)To(s, L, idx, typeof(T));
        if (typeof(T) == typeof(System.Numerics.Quaternion)) return LuaValueTypes.TryRead(s, L, idx, out System.Numerics.Quaternion q) ? (T)(object)q : (T?)To(s, L, idx, typeof(T));
        if (typeof(T) == typeof(System.Numerics.Vector2)) return LuaValueTypes.TryRead(s, L, idx, out System.Numerics.Vector2 v2) ? (T)(object)v2 : (T?)To(s, L, idx, typeof(T));
        if (typeof(T) == typeof(System.Numerics.Vector4)) return LuaValueTypes.TryRead(s, L, idx, out System.Numerics.Vector4 v4) ? (T)(object)v4 : (T?)To(s, L, idx, typeof(T));
        if (typeof(T) == typeof(Engine.Maths.Color)) return LuaValueTypes.TryRead(s, L, idx, out Engine.Maths.Color c) ? (T)(object)c : (T?)To(s, L, idx, typeof(T));
        return (T?)To(s, L, idx, typeof(T));
    }

    /// <summary>
    /// Serves error messages only, and separates a live object, one that is gone and userdata from
    /// elsewhere.
    /// </summary>
    private static string DescribeUserdata(LuaState s, IntPtr L, int idx)
    {
        var o = s.Objects.Get(L, idx, out var ours);
        return ours ? (o == null ? "nil (destroyed object)" : FriendlyName(o.GetType())) : "userdata";
    }

    internal static string FriendlyName(Type t) => LuaBinder.LuaNameOf(t);

    private static Array TableToArray(LuaState s, IntPtr L, int idx, Type element)
    {
        // The raw length is used, so a table with holes may be cut at any border, and keys that
        // are not part of the sequence are ignored.
        int n = (int)lua_objlen(L, idx);
        var arr = Array.CreateInstance(element, n);
        for (int i = 1; i <= n; i++)
        {
            lua_rawgeti(L, idx, i);
            // The element's index is passed as an absolute one because nested conversions push
            // temporaries, which would shift a -1. Popping in the finally block keeps the stack
            // level when an element does not convert and the exception leaves the loop.
            try { arr.SetValue(To(s, L, lua_gettop(L), element), i - 1); }
            finally { lua_pop(L, 1); }
        }
        return arr;
    }

    private static IList TableToList(LuaState s, IntPtr L, int idx, Type listType)
    {
        var element = listType.GetGenericArguments()[0];
        // List<T> is filled through the untyped IList, as the element type is known only at run
        // time. The walk follows TableToArray, with the same stack discipline; one bad element
        // throws and no partial list is returned.
        var list = (IList)Activator.CreateInstance(listType)!;
        int n = (int)lua_objlen(L, idx);
        for (int i = 1; i <= n; i++)
        {
            lua_rawgeti(L, idx, i);
            try { list.Add(To(s, L, lua_gettop(L), element)); }
            finally { lua_pop(L, 1); }
        }
        return list;
    }

    /// <summary>
    /// How well the value at idx fits a parameter type: 0 not at all, 1 as object, 2 by conversion,
    /// 3 exactly. Used to choose among overloads.
    /// </summary>
    internal static int Score(LuaState s, IntPtr L, int idx, Type type)
    {
        var luaType = lua_type(L, idx);
        // Tested before anything else, so object scores 1 even for nil and loses to a parameter of
        // a fitting specific type.
        if (type == typeof(object)) return 1;
        var under = Nullable.GetUnderlyingType(type);
        // With nil, string and int? score 2 while int scores 0.
        if (luaType <= TypeNil) return !type.IsValueType || under != null ? 2 : 0;
        if (under != null) type = under;
        switch (luaType)
        {
            case TypeBoolean: return type == typeof(bool) ? 3 : 0;
            case TypeNumber:
                // Must come before the type code switch, which would see the enum's underlying
                // integer. At 2, an enum loses to a plain number parameter for a whole number.
                if (type.IsEnum) return 2;
                switch (Type.GetTypeCode(type))
                {
                    case TypeCode.Double:
                    case TypeCode.Single:
                    case TypeCode.Decimal:
                        return 3;
                    case TypeCode.Int32: case TypeCode.UInt32: case TypeCode.Int16: case TypeCode.UInt16:
                    case TypeCode.Byte: case TypeCode.SByte: case TypeCode.Int64: case TypeCode.UInt64: case TypeCode.Char:
                        var d = lua_tonumber(L, idx);
                        // A whole number such as 2 scores 3 for int and double alike. 1.5 scores 3
                        // for double but only 1 for int, which would drop the fraction. The range
                        // is not looked at here.
                        return d == Math.Floor(d) ? 3 : 1;
                }
                return 0;
            case TypeString:
                if (type == typeof(string)) return 3;
                // The class lookup runs during scoring, so a string that names no bound class
                // rules this overload out. One that does still ranks below a string parameter.
                if (type == typeof(Type)) return ClassType(L, idx, luaType) != null ? 2 : 0;
                return type == typeof(byte[]) ? 2 : 0;
            case TypeTable:
                if (type == typeof(LuaTable)) return 3;
                if (type == typeof(Type)) return ClassType(L, idx, luaType) != null ? 3 : 0;
                if (LuaValueTypes.IsValueType(type)) return LuaValueTypes.Score(s, L, idx, type);
                if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))) return 2;
                return 0;
            case TypeFunction:
                if (type == typeof(LuaFunction)) return 3;
                return typeof(Delegate).IsAssignableFrom(type) ? 2 : 0;
            case TypeUserdata:
                var o = s.Objects.Get(L, idx, out var ours);
                if (!ours) return 0;
                // A userdata whose object is gone converts to null, which only a reference type
                // can hold.
                if (o == null) return type.IsValueType ? 0 : 2;
                if (o.GetType() == type) return 3;
                if (type.IsInstanceOfType(o)) return 2;
                // Lets a boxed 64-bit integer reach a parameter of the other signedness. The range
                // is checked later by CheckInt64 or CheckUInt64.
                if ((o is long || o is ulong) && (type == typeof(long) || type == typeof(ulong))) return 2;
                return 0;
        }
        return 0;
    }

    /// <summary>
    /// The first of a call's results as T: no result or nil gives the default of T; a value that
    /// does not convert is a <see cref="LuaException"/> naming <paramref name="what"/> was called.
    /// </summary>
    public static T? FirstResult<T>(object?[] results, string what)
    {
        try
        {
            return ChangeType<T>(results.Length > 0 ? results[0] : null);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            throw ResultError(e, typeof(T), what);
        }
    }

    /// <param name="what">Names what was called; asked for only when the result does not convert.</param>
    internal static object? FirstResult(object?[] results, Type type, Func<string> what)
    {
        try
        {
            return ChangeType(results.Length > 0 ? results[0] : null, type);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            throw ResultError(e, type, what());
        }
    }

    private static LuaException ResultError(Exception e, Type type, string what) =>
        new($"the result of {what} is no {FriendlyName(type)}: {e.Message}");

    /// <summary>Converts a value already in host form (as <see cref="ToAny"/> gives) to T.</summary>
    public static T? ChangeType<T>(object? value) => (T?)ChangeType(value, typeof(T));

    internal static object? ChangeType(object? value, Type type)
    {
        // Null becomes a zeroed instance for a plain value type, so int gives 0, and null for
        // reference and nullable types.
        if (value == null) return type.IsValueType && Nullable.GetUnderlyingType(type) == null ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(value)) return value;
        var under = Nullable.GetUnderlyingType(type) ?? type;
        if (value is double d)
        {
            // An enum is converted through its underlying type, so a number outside that type's
            // range is refused before Enum.ToObject could cut it down.
            var code = Type.GetTypeCode(under.IsEnum ? Enum.GetUnderlyingType(under) : under);
            switch (code)
            {
                case TypeCode.Single: return (float)d;
                case TypeCode.Decimal: return (decimal)d;
                case TypeCode.Double: return d;
                case TypeCode.UInt64:
                    if (!TryUInt64(d, out var u)) throw new InvalidCastException($"number {d:R} is out of range for uint64");
                    return under.IsEnum ? Enum.ToObject(under, u) : u;
                case TypeCode.SByte: case TypeCode.Byte: case TypeCode.Int16: case TypeCode.UInt16: case TypeCode.Char:
                case TypeCode.Int32: case TypeCode.UInt32: case TypeCode.Int64:
                    if (!TryIntegral(d, code, out var v)) throw new InvalidCastException($"number {d:R} is out of range for {IntegerName(code)}");
                    if (under.IsEnum) return Enum.ToObject(under, v);
                    // The last arm is typed object on purpose. Without it the compiler would widen
                    // the arms to long, and the boxed long could not then be unboxed as, say, an
                    // int.
                    return code switch
                    {
                        TypeCode.SByte => (sbyte)v,
                        TypeCode.Byte => (byte)v,
                        TypeCode.Int16 => (short)v,
                        TypeCode.UInt16 => (ushort)v,
                        TypeCode.Char => (char)v,
                        TypeCode.Int32 => (int)v,
                        TypeCode.UInt32 => (uint)v,
                        _ => (object)v,
                    };
            }
        }
        // Reached for values other than double. A string that is no number makes Convert throw a
        // FormatException, which FirstResult catches.
        if (under.IsEnum) return Enum.ToObject(under, Convert.ToInt64(value));
        // Covers simple values such as true to int, which gives 1. Tables are not expanded here,
        // so a LuaTable asked for as an int[] ends in the exception below.
        if (value is IConvertible && under.IsPrimitive) return Convert.ChangeType(value, under);
        throw new InvalidCastException($"cannot convert {value.GetType().Name} to {type.Name}");
    }
}
