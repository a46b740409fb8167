/*
 * Checks how values change type as they cross between Lua and the host, in both directions:
 * numbers, strings, byte arrays, lists, enums, handles, vectors and colours. Many tests call an
 * echo member from a Lua chunk; the echo stores what it received in the static ConvEcho.Last and
 * returns it, so the host side is checked through Last and the Lua side through the result. Each
 * test has a Lua state of its own with the echo class bound by the constructor. Last is static and
 * outlives a test, so it has to be read after the test's own call and before the next echo.
 */
using System.Numerics;
using System.Text;
using Engine.Maths;
using Engine.Scripting;

namespace Engine.Tests.Scripting;

public class ConversionTests : IDisposable
{
    /// <summary>
    /// The values have a gap, so a 7 that arrives as Angry was converted by value; by position
    /// Angry would be 1.
    /// </summary>
    public enum Mood { Calm = 1, Angry = 7 }

    /// <summary>
    /// Backed by a byte, so its range errors name uint8, and 255 is accepted although no member has
    /// that value.
    /// </summary>
    public enum Small : byte { A = 1 }

    [LuaClass("ConvEcho")]
    public static class ConvEcho
    {
        /// <summary>
        /// Typed as object so that the boxed value keeps its runtime type, and a byte 255 can be
        /// told from an int 255.
        /// </summary>
        public static object? Last;
        public static sbyte I8(sbyte v) { Last = v; return v; }
        public static byte U8(byte v) { Last = v; return v; }
        public static short I16(short v) { Last = v; return v; }
        public static ushort U16(ushort v) { Last = v; return v; }
        public static int I32(int v) { Last = v; return v; }
        public static uint U32(uint v) { Last = v; return v; }
        public static long I64(long v) { Last = v; return v; }
        public static ulong U64(ulong v) { Last = v; return v; }
        public static float F32(float v) { Last = v; return v; }
        public static double F64(double v) { Last = v; return v; }
        public static bool Bool(bool v) { Last = v; return v; }
        public static string? Str(string? v) { Last = v; return v; }
        /// <summary>
        /// A Lua string arrives here as its raw bytes, and the returned array becomes a Lua string
        /// again, with no text decoding on the way.
        /// </summary>
        public static byte[]? Bytes(byte[]? v) { Last = v; return v; }
        public static int[] Ints(int[] v) { Last = v; return v; }
        public static List<string> Strings(List<string> v) { Last = v; return v; }
        public static Mood Enum(Mood v) { Last = v; return v; }
        public static char Char(char v) { Last = v; return v; }
        public static Small SmallEnum(Small v) { Last = v; return v; }
        public static IntPtr Ptr(IntPtr v) { Last = v; return v; }
        public static Vector3 V3(Vector3 v) { Last = v; return v; }
        public static Quaternion Quat(Quaternion v) { Last = v; return v; }
        public static Color Col(Color v) { Last = v; return v; }
        public static Vector2 V2(Vector2 v) { Last = v; return v; }
        public static Vector4 V4(Vector4 v) { Last = v; return v; }
        /// <summary>
        /// Gives back the name of the host type the argument was resolved to, which lets a chunk
        /// show the outcome as a plain string.
        /// </summary>
        public static string Kind(Type t) => t.Name;
        /// <summary>
        /// A double cannot hold this value exactly, so Lua receives it as userdata; it is the
        /// source of exact 64-bit arguments for the rows below.
        /// </summary>
        public static long BigInt64() => long.MaxValue;
        public static ulong BigUInt64() => ulong.MaxValue;
    }

    private readonly LuaState lua = new();

    public ConversionTests() => lua.Bind(typeof(ConvEcho));

    [Fact]
    public void AClassTableOrItsNameStandsForAHostType()
    {
        // Binds the engine's classes too, so that GameObject exists as a class table and
        // 'Transform' can be found by its name.
        lua.BindAssembly(typeof(LuaState).Assembly);
        Assert.Equal(["GameObject", "Transform"], lua.DoString("return ConvEcho.Kind(GameObject), ConvEcho.Kind('Transform')"));
        // A name that matches no class and a table that is not a class table must fail alike, as a
        // Lua error pcall can catch.
        foreach (var bad in new[] { "'NoSuchClass'", "{}" })
        {
            var r = lua.DoString($"return pcall(ConvEcho.Kind, {bad})");
            Assert.Equal(false, r[0]);
            Assert.Contains("class expected", (string)r[1]!);
        }
    }

    public void Dispose() => lua.Dispose();

    /// <summary>
    /// Each row is a call and the exact boxed value it must leave in Last. Most numbers sit on the
    /// edge of their type; -9007199254740992 is -2^53, which a double still holds exactly, while
    /// the two 64-bit maxima get in only by passing a host result straight back. The escapes
    /// \195\169 are the UTF-8 bytes of é.
    /// </summary>
    public static TheoryData<string, object?> LuaToHost => new()
    {
        { "ConvEcho.I8(-128)", (sbyte)-128 },
        { "ConvEcho.U8(255)", (byte)255 },
        { "ConvEcho.I16(-32768)", (short)-32768 },
        { "ConvEcho.U16(65535)", (ushort)65535 },
        { "ConvEcho.I32(-2147483648)", int.MinValue },
        { "ConvEcho.U32(4294967295)", uint.MaxValue },
        { "ConvEcho.I64(-9007199254740992)", -9007199254740992L },
        { "ConvEcho.I64(ConvEcho.BigInt64())", long.MaxValue },
        { "ConvEcho.U64(ConvEcho.BigUInt64())", ulong.MaxValue },
        { "ConvEcho.U64(4294967296)", 4294967296UL },
        { "ConvEcho.F32(0.25)", 0.25f },
        { "ConvEcho.F64(1e300)", 1e300 },
        { "ConvEcho.Bool(true)", true },
        { "ConvEcho.Str('h\\195\\169llo \\228\\184\\173')", "héllo 中" },
        { "ConvEcho.Str(nil)", null },
        { "ConvEcho.Str(12)", "12" },
        { "ConvEcho.Enum(7)", Mood.Angry },
    };

    [Theory]
    [MemberData(nameof(LuaToHost))]
    public void LuaValuesReachTheHostAsTheParameterType(string call, object? expected)
    {
        // A marker no row expects: if the call never reached the member, an older value, or an old
        // null in the nil row, could otherwise pass for the result.
        ConvEcho.Last = "unset";
        lua.DoString(call);
        Assert.Equal(expected, ConvEcho.Last);
        // The parameter's own type must arrive, not just an equal value. A null has no runtime
        // type to compare.
        if (expected != null) Assert.IsType(expected.GetType(), ConvEcho.Last);
    }

    /// <summary>
    /// The comparison runs inside Lua, so each chunk judges the value as a script sees it. Note the
    /// two index rules: an int array comes back as a Lua table counted from 1 (t[3] is the third
    /// item, 6), while a List stays a host object counted from 0 (l[1] is the second item, 'b').
    /// </summary>
    [Theory]
    [InlineData("return ConvEcho.U16(65535) == 65535")]
    [InlineData("return ConvEcho.U32(4294967295) == 4294967295")]
    [InlineData("return ConvEcho.I64(-9007199254740992) == -9007199254740992")]
    [InlineData("return type(ConvEcho.BigInt64()) == 'userdata' and tostring(ConvEcho.BigInt64()) == '9223372036854775807'")]
    [InlineData("return tostring(ConvEcho.I64(ConvEcho.BigInt64())) == '9223372036854775807'")]
    [InlineData("return tostring(ConvEcho.BigUInt64()) == '18446744073709551615'")]
    [InlineData("return ConvEcho.BigInt64() == ConvEcho.BigInt64()")]
    [InlineData("return ConvEcho.F32(0.5) == 0.5 and ConvEcho.F64(-2.75) == -2.75")]
    [InlineData("return ConvEcho.Bytes('a\\0b\\255') == 'a\\0b\\255'")]
    [InlineData("return ConvEcho.Str('h\\195\\169') == 'h\\195\\169'")]
    [InlineData("local t = ConvEcho.Ints({4, 5, 6}) return type(t) == 'table' and #t == 3 and t[3] == 6")]
    [InlineData("local l = ConvEcho.Strings({'a', 'b'}) return l.Count == 2 and l[1] == 'b'")]
    [InlineData("local l = ConvEcho.Strings({'a'}) l[0] = 'z' l:Add('y') return l[0] == 'z' and l.Count == 2")]
    [InlineData("return ConvEcho.Enum(1) == 1")]
    [InlineData("local v = ConvEcho.V3(Vector3.New(1, 2, 3)) return getmetatable(v) == Vector3 and v == Vector3.New(1, 2, 3)")]
    [InlineData("local q = ConvEcho.Quat(Quaternion.Euler(0, 90, 0)) return getmetatable(q) == Quaternion and q == Quaternion.Euler(0, 90, 0)")]
    [InlineData("local c = ConvEcho.Col(Color.New(1, 0.5, 0, 1)) return c.g == 0.5 and getmetatable(c) == Color")]
    public void RoundTripsKeepValueAndKind(string chunk) => Assert.Equal(true, lua.DoString(chunk)[0]);

    [Fact]
    public void ValuesCrossWholeEvenWhenTheirLuaConstructorFails()
    {
        // The arguments are built here as globals, before the hook below exists, so that later
        // calls need no Lua constructor of their own. The function check returns one boolean per
        // value type; the quaternion is compared with a tolerance because 0.6 and 0.8 are not
        // exact in a float, while 0.5 and 0.25 are.
        lua.DoString(@"a2, a3, a4, aq, ac = Vector2.New(1, 2), Vector3.New(1, 2, 3), Vector4.New(1, 2, 3, 4), Quaternion.New(0, 0.6, 0, 0.8), Color.New(1, 0.5, 0, 0.25)
            function check(v2, v3, v4, q, c)
                return getmetatable(v2) == Vector2 and v2.x == 1 and v2.y == 2 and rawget(v2, 'z') == nil,
                    getmetatable(v3) == Vector3 and v3.x == 1 and v3.y == 2 and v3.z == 3,
                    getmetatable(v4) == Vector4 and v4.x == 1 and v4.w == 4,
                    getmetatable(q) == Quaternion and math.abs(q.y - 0.6) < 1e-6 and math.abs(q.w - 0.8) < 1e-6,
                    getmetatable(c) == Color and c.r == 1 and c.g == 0.5 and c.a == 0.25
            end");
        // Covers results of bound members; the Invoke below sends the same five values as
        // arguments from the host, which is a separate way into Lua.
        Assert.All(lua.DoString("return check(ConvEcho.V2(a2), ConvEcho.V3(a3), ConvEcho.V4(a4), ConvEcho.Quat(aq), ConvEcho.Col(ac))"), r => Assert.Equal(true, r));
        object[] values = [new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4), new Quaternion(0, 0.6f, 0, 0.8f), new Color(1, 0.5f, 0, 0.25f)];
        var check = lua.GetFunction("check")!;
        Assert.All(check.Invoke(values), r => Assert.Equal(true, r));
        // A debug hook that raises inside the values' own code: values the host hands to Lua are
        // then built by the host itself; a bound member's result, whose table Lua code makes, gets
        // the hook's error as any Lua code would, an error the script can catch.
        lua.DoString(@"debug.sethook(function()
            if debug.getinfo(2, 'S').short_src:find('values', 1, true) then error('no constructors today') end
        end, 'c')");
        try
        {
            Assert.All(check.Invoke(values), r => Assert.Equal(true, r));
            var caught = lua.DoString("return pcall(ConvEcho.V3, a3)");
            Assert.Equal(false, caught[0]);
            Assert.Contains("no constructors today", (string)caught[1]!);
        }
        finally
        {
            // Without arguments debug.sethook removes the hook, and the finally block does it even
            // when an assertion fails.
            lua.DoString("debug.sethook()");
        }
    }

    [Fact]
    public void BinaryStringsArriveUnchanged()
    {
        // Zero bytes at both ends show that the length is carried along and not found by a
        // terminator; 128 and 255 are not valid UTF-8 here, so decoding them as text would change
        // them.
        lua.DoString("ConvEcho.Bytes('\\0\\1\\128\\255\\0')");
        Assert.Equal(new byte[] { 0, 1, 128, 255, 0 }, (byte[])ConvEcho.Last!);
    }

    [Fact]
    public void ValueTypesFollowTheEngineConventions()
    {
        lua.DoString("ConvEcho.Quat(Quaternion.Euler(10, 20, 30))");
        var q = (Quaternion)ConvEcho.Last!;
        var expected = Mathx.Euler(10, 20, 30);
        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // dropped; a value near 1 means both sides agree on the angle order and units.
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.99999f);
        lua.DoString("local q = Quaternion.Euler(0, 90, 0) ConvEcho.V3(q * Vector3.forward)");
        var v = (Vector3)ConvEcho.Last!;
        // Ties Lua's Vector3.forward to +Z on the host and checks that both sides turn it the same
        // way, within float error.
        var expectedV = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, 90, 0));
        Assert.True(Vector3.Distance(v, expectedV) < 1e-5f);
    }

    /// <summary>
    /// A value type read from any table: each field by its name, a missing or non-number field
    /// (a numeric string too) as 0, a quaternion's w and a colour's a as 1.
    /// </summary>
    public static TheoryData<string, object> ValueTypeFields => new()
    {
        { "ConvEcho.V2({ y = 2, x = 1, z = 9 })", new Vector2(1, 2) },
        { "ConvEcho.V3({ x = 1, z = '3' })", new Vector3(1, 0, 0) },
        { "ConvEcho.V3(setmetatable({ y = -2.5 }, Vector3))", new Vector3(0, -2.5f, 0) },
        { "ConvEcho.V4({ w = 4, x = true })", new Vector4(0, 0, 0, 4) },
        { "ConvEcho.Quat({})", Quaternion.Identity },
        { "ConvEcho.Quat({ x = 1, w = 0 })", new Quaternion(1, 0, 0, 0) },
        { "ConvEcho.Col({ r = 1, x = 5, b = 0.5 })", new Color(1, 0, 0.5f, 1) },
        { "ConvEcho.Col({ a = 0, [1] = 7 })", new Color(0, 0, 0, 0) },
    };

    /// <summary>
    /// Equality is exact here, which works because the rows use numbers a float holds exactly. Keys
    /// that do not belong to the type, such as z for a Vector2 or x for a colour, are ignored, and
    /// a given w = 0 or a = 0 is kept instead of being replaced by the default 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(ValueTypeFields))]
    public void ValueTypesReadTheirFieldsFromAnyTable(string call, object expected)
    {
        lua.DoString(call);
        Assert.Equal(expected, ConvEcho.Last);
    }

    [Fact]
    public void EveryValueHandedToLuaIsATableOfItsOwn()
    {
        // Changing one vector a call returned leaves the next result, and the host's value, alone.
        var r = lua.DoString(@"
            local a = ConvEcho.V3(Vector3.New(1, 2, 3))
            a.x = 10
            local b = ConvEcho.V3(Vector3.New(1, 2, 3))
            local c = ConvEcho.Col(Color.New(0, 0, 1, 1))
            return rawequal(a, b), b.x, a.x, c.b, c.x");
        // Setting a.x to 10 left b.x at 1, and c.x is nil because a colour has no such field.
        Assert.Equal(new object?[] { false, 1d, 10d, 1d, null }, r);
        Assert.Equal(new Color(0, 0, 1, 1), ConvEcho.Last);
        // An empty table is accepted with default fields, but a number is not a table at all and
        // is refused.
        var wrong = lua.DoString("return pcall(ConvEcho.V3, 5)");
        Assert.Equal(false, wrong[0]);
        Assert.Equal("bad argument #1 to 'ConvEcho.V3' (Vector3 expected, got number)", wrong[1]);
    }

    /// <summary>
    /// Each row is a host value and a chunk that tests it as the global v. 2^53 still becomes a Lua
    /// number, but long.MinValue becomes userdata although a double could hold -2^63 exactly, so
    /// being exact is not enough for a 64-bit value to arrive as a number.
    /// </summary>
    public static TheoryData<object?, string> HostToLua => new()
    {
        { (ushort)65535, "return v == 65535" },
        { uint.MaxValue, "return v == 4294967295" },
        { (short)-5, "return v == -5" },
        { 9007199254740992L, "return type(v) == 'number' and v == 9007199254740992" },
        { long.MinValue, "return type(v) == 'userdata' and tostring(v) == '-9223372036854775808'" },
        { ulong.MaxValue, "return type(v) == 'userdata' and tostring(v) == '18446744073709551615'" },
        { 1.5f, "return v == 1.5" },
        { true, "return v == true" },
        { "中文", "return v == '\\228\\184\\173\\230\\150\\135'" },
        { new byte[] { 0, 255, 0 }, "return v == '\\0\\255\\0'" },
        { new[] { 1, 2 }, "return type(v) == 'table' and v[1] == 1 and v[2] == 2" },
        { Mood.Angry, "return v == 7" },
        { new Vector3(1, 2, 3), "return getmetatable(v) == Vector3 and v.x == 1 and v.z == 3" },
        { new Color(0, 0, 1, 0.5f), "return getmetatable(v) == Color and v.b == 1 and v.a == 0.5" },
        { null, "return v == nil" },
    };

    [Theory]
    [MemberData(nameof(HostToLua))]
    public void HostValuesReachLua(object? value, string check)
    {
        // The value goes in as a global, so no bound member takes part in the conversion.
        lua["v"] = value;
        Assert.Equal(true, lua.DoString(check)[0]);
    }

    [Fact]
    public void WrongArgumentTypeIsALuaErrorNamingTheMember()
    {
        var r = lua.DoString("return pcall(ConvEcho.I32, 'x')");
        Assert.Equal(false, r[0]);
        Assert.Equal("bad argument #1 to 'ConvEcho.I32' (number expected, got string)", r[1]);
    }

    /// <summary>Every integer type: the whole part of a number in range, an error outside it.</summary>
    public static TheoryData<string, string, object> IntegerEdges => new()
    {
        { "I8", "-128.9", (sbyte)-128 }, { "I8", "-129", "int8" }, { "I8", "128", "int8" },
        { "U8", "255", (byte)255 }, { "U8", "-0.5", (byte)0 }, { "U8", "256", "uint8" }, { "U8", "-1", "uint8" },
        { "I16", "32767", (short)32767 }, { "I16", "32768", "int16" }, { "I16", "-32769", "int16" },
        { "U16", "65535", (ushort)65535 }, { "U16", "65536", "uint16" }, { "U16", "-1", "uint16" },
        { "I32", "2147483647.5", int.MaxValue }, { "I32", "2147483648", "int32" }, { "I32", "-2147483649", "int32" }, { "I32", "0/0", "int32" },
        { "U32", "4294967295", uint.MaxValue }, { "U32", "4294967296", "uint32" }, { "U32", "-1", "uint32" },
        { "I64", "-2^63", long.MinValue }, { "I64", "2^63", "int64" }, { "I64", "1/0", "int64" },
        { "U64", "2^64 - 4096", ulong.MaxValue - 4095 }, { "U64", "2^64", "uint64" }, { "U64", "-1", "uint64" },
        { "I64", "ConvEcho.BigUInt64()", "int64" },
        { "Char", "65", 'A' }, { "Char", "65536", "char" },
        { "SmallEnum", "255", (Small)255 }, { "SmallEnum", "256", "uint8" },
        { "I32", "'12.5'", 12 },
    };

    /// <summary>
    /// In the third column a string is the type name the error must show, and anything else is the
    /// value that must arrive. Fractions are cut toward zero before the range check: -128.9 becomes
    /// -128 and fits int8, and -0.5 becomes 0 and fits uint8, but -1 does not. NaN (0/0) and
    /// infinity (1/0) count as out of range, and a numeric string is read as a number first, so
    /// '12.5' gives 12.
    /// </summary>
    [Theory]
    [MemberData(nameof(IntegerEdges))]
    public void IntegersFollowOneRangeRule(string member, string value, object expected)
    {
        ConvEcho.Last = "unset";
        var r = lua.DoString($"return pcall(ConvEcho.{member}, {value})");
        if (expected is string type)
        {
            Assert.Equal(false, r[0]);
            Assert.Matches($@"^bad argument #1 to 'ConvEcho\.{member}' \({type} expected, got .*out of range\)$", (string)r[1]!);
            // The marker is still there, so the range error was raised before the member ran.
            Assert.Equal("unset", ConvEcho.Last);
        }
        else
        {
            Assert.Equal(true, r[0]);
            Assert.Equal(expected, ConvEcho.Last);
        }
    }

    /// <summary>
    /// Nil stands for the zero handle, and the third row passes a handle the host returned back in
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("4096", 4096)]
    [InlineData("nil", 0)]
    [InlineData("ConvEcho.Ptr(77)", 77)]
    public void AHandleArgumentTakesTheHostValueANumberOrNil(string value, long expected)
    {
        var r = lua.DoString($"return pcall(ConvEcho.Ptr, {value})");
        Assert.Equal(true, r[0]);
        Assert.Equal(new IntPtr(expected), ConvEcho.Last);
        // Text that is no number is refused, so a failed conversion cannot pass for a zero handle.
        Assert.Equal(false, lua.DoString("return pcall(ConvEcho.Ptr, 'x')")[0]);
    }

    [Fact]
    public void ResultsTakenByTheHostFollowTheSameRule()
    {
        // The function returns its argument as it came, so the requested result type alone decides
        // whether a call succeeds.
        var f = (LuaFunction)lua.DoString("return function(x) return x end")[0]!;
        Assert.Equal(7, f.Invoke<double, int>(7.9));
        // 3e9 is above int.MaxValue (2147483647), 300 is above 255, and -1 is below zero: each
        // throws instead of wrapping round.
        Assert.Throws<LuaException>(() => f.Invoke<double, int>(3e9));
        Assert.Throws<LuaException>(() => f.Invoke<double, byte>(300));
        Assert.Throws<LuaException>(() => f.Invoke<double, ulong>(-1));
        // InvokeMethod passes the table itself as the first argument, so the number arrives as x
        // and not as self.
        var t = (LuaTable)lua.DoString("return { Id = function(self, x) return x end }")[0]!;
        Assert.Equal((ushort)65535, t.InvokeMethod<ushort>("Id", 65535));
        // The message has to name the method, since the caller gave no more than its name.
        Assert.Contains("'Id'", Assert.Throws<LuaException>(() => t.InvokeMethod<ushort>("Id", 65536)).Message);
        // The argument 200 fits the int parameter; it is the result that exceeds sbyte's 127, so
        // the delegate call throws on the way back.
        Assert.Throws<LuaException>(() => lua.CreateDelegate<Func<int, sbyte>>(f)(200));
    }
}
