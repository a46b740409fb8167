/*
 * Checks how vectors, quaternions and colours cross between C# members and Lua tables. The
 * constructor binds three probe types and puts one ValueProbe and one ValueProbeChild in the
 * globals p and child. Chunks then read, write or call members through those globals, and the
 * tests compare either what Lua returns or what the C# object holds afterwards. ValueProbeLater is
 * left unbound until the test that adds members to a class already in use.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Scripting;

namespace Engine.Tests.Scripting;

/// <summary>
/// Members whose result or value is a vector, quaternion or colour: what a script sees of them,
/// through every way it can reach them (method, getter, __newindex, hot loops, the compiler off).
/// </summary>
public class ValueMemberTests : IDisposable
{
    [LuaClass("ValueProbe")]
    public class ValueProbe
    {
        public Vector3 Position { get; set; }
        public Quaternion Rotation { get; set; }
        public Color Tint { get; set; }
        public Vector2 Size;
        public Vector4 Extra;
        /// <summary>
        /// Counts writes made through Written; a direct write to Position leaves it unchanged.
        /// </summary>
        public int Writes;
        public static Vector3 Origin { get; set; }

        public Vector3 At(float t) => new(t, 2 * t, 3 * t);
        public Vector3 Pick(int i) => new(i, 0, 0);
        public Vector3 Pick(string s) => new(0, s.Length, 0);
        /// <summary>
        /// One overload returns a vector and the other a plain number, so a call's result kind
        /// depends on which overload its argument picks.
        /// </summary>
        public Vector3 Mixed(int i) => new(i, i, i);
        public int Mixed(string s) => s.Length;
        /// <summary>
        /// A script gets the out value as a second result: p:TryAt(2) returns true and (2, 4, 6). v
        /// is filled even when t is negative.
        /// </summary>
        public bool TryAt(float t, out Vector3 v)
        {
            v = At(t);
            return t >= 0;
        }
        public Vector3 Sum(params float[] xs) => new(xs.Sum(), xs.Length, 0);
        public static Vector3 Scaled(Vector3 v, float k = 2) => v * k;
        public Vector3 Written
        {
            get => Position;
            set
            {
                Position = value;
                Writes++;
            }
        }
    }

    [LuaClass("ValueProbeChild")]
    public class ValueProbeChild : ValueProbe
    {
        /// <summary>
        /// Scales by 10 both ways, so it is plain which property ran: writing (1, 2, 3) stores (10,
        /// 20, 30) in Position, and reading it back gives (100, 200, 300).
        /// </summary>
        public new Vector3 Written
        {
            get => base.Written * 10;
            set => base.Written = value * 10;
        }
    }

    /// <summary>
    /// A struct, so writes from a script must land in the copy the script holds for a later read to
    /// see them.
    /// </summary>
    [LuaClass("ValueBox")]
    public struct ValueBox
    {
        public Vector3 Center;
        public Color Shade { get; set; }
    }

    private readonly LuaState lua = new();

    public ValueMemberTests()
    {
        lua.Bind(typeof(ValueProbe), typeof(ValueProbeChild), typeof(ValueBox));
        // Reading lua["p"] back gives this same object, which lets tests inspect in C# what a
        // chunk wrote.
        lua["p"] = new ValueProbe();
        lua["child"] = new ValueProbeChild();
    }

    public void Dispose() => lua.Dispose();

    private object? Eval(string chunk) => lua.DoString(chunk)[0];

    /// <summary>
    /// Each chunk folds its checks into one boolean, as Eval keeps just the first result. The
    /// metatable comparison proves the value belongs to the Lua class and isn't a bare table. Two
    /// calls of p:At(1) must give separate tables, so changing a.x leaves b.x at 1. The quaternion
    /// row needs a tolerance because 0.8 isn't exact as a float, while 0.5 and 0.25 are.
    /// </summary>
    [Theory]
    [InlineData("local v = p:At(1) return getmetatable(v) == Vector3 and v.x == 1 and v.y == 2 and v.z == 3")]
    [InlineData("local v = p:Pick(4) local w = p:Pick('abc') return getmetatable(v) == Vector3 and v.x == 4 and w.y == 3")]
    [InlineData("local v, n = p:Mixed(2), p:Mixed('abcd') return getmetatable(v) == Vector3 and v.z == 2 and n == 4")]
    [InlineData("local ok, v = p:TryAt(2) return ok == true and getmetatable(v) == Vector3 and v.z == 6")]
    [InlineData("local v = p:Sum(1, 2, 3) return v.x == 6 and v.y == 3 and p:Sum().y == 0")]
    [InlineData("local v = ValueProbe.Scaled(Vector3.New(1, 2, 3)) return getmetatable(v) == Vector3 and v.z == 6 and ValueProbe.Scaled(v, 0.5).z == 3")]
    [InlineData("ValueProbe.Origin = Vector3.New(1, 2, 3) local v = ValueProbe.Origin return getmetatable(v) == Vector3 and v.y == 2")]
    [InlineData("local a, b = p:At(1), p:At(1) a.x = 9 return b.x == 1 and a ~= b and rawequal(a, b) == false")]
    [InlineData("p.Rotation = Quaternion.New(0, 0.6, 0, 0.8) local q = p.Rotation return getmetatable(q) == Quaternion and math.abs(q.w - 0.8) < 1e-6")]
    [InlineData("p.Tint = Color.New(1, 0.5, 0, 0.25) local c = p.Tint return getmetatable(c) == Color and c.g == 0.5 and c.a == 0.25 and rawget(c, 'x') == nil")]
    [InlineData("p.Size = Vector2.New(1, 2) local s = p.Size return getmetatable(s) == Vector2 and s.y == 2 and rawget(s, 'z') == nil")]
    [InlineData("p.Extra = Vector4.New(1, 2, 3, 4) local e = p.Extra return getmetatable(e) == Vector4 and e.w == 4")]
    [InlineData("return type(p.At) == 'function' and p.At == ValueProbe.New().At")]
    [InlineData("local b = ValueBox.New() b.Center = Vector3.New(1, 2, 3) b.Shade = { g = 0.5 } return b.Center.y == 2 and getmetatable(b.Center) == Vector3 and b.Shade.g == 0.5 and b.Shade.a == 1")]
    public void ValueResultsAreTablesOfTheirClass(string chunk) => Assert.Equal(true, Eval(chunk));

    /// <summary>
    /// Fields are read raw and must be real numbers; anything else becomes 0. So the text '2' isn't
    /// converted, true counts as missing, and values behind __index are not seen. The class of the
    /// table doesn't matter, only its field names: a Vector2 lacks z, and a Color has none of x, y
    /// and z.
    /// </summary>
    public static TheoryData<string, Vector3> Writes => new()
    {
        { "p.Position = Vector3.New(1, 2, 3)", new Vector3(1, 2, 3) },
        { "p.Position = { x = 1, y = 2, z = 3 }", new Vector3(1, 2, 3) },
        { "p.Position = { x = 1 }", new Vector3(1, 0, 0) },
        { "p.Position = { x = '2', y = 1, z = 1 }", new Vector3(0, 1, 1) },
        { "p.Position = { x = 1, y = true, z = 3 }", new Vector3(1, 0, 3) },
        { "p.Position = setmetatable({}, { __index = { x = 1, y = 2, z = 3 } })", new Vector3(0, 0, 0) },
        { "p.Position = Vector2.New(4, 5)", new Vector3(4, 5, 0) },
        { "p.Position = Color.New(1, 1, 1, 1)", new Vector3(0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void WritesFollowTheTableConversion(string chunk, Vector3 expected)
    {
        var probe = (ValueProbe)lua["p"]!;
        lua.DoString(chunk);
        Assert.Equal(expected, probe.Position);
    }

    [Fact]
    public void PartialTablesTakeTheDefaultsOfTheirType()
    {
        var probe = (ValueProbe)lua["p"]!;
        // Missing or non-numeric fields become 0, except a quaternion's w and a colour's a, which
        // become 1. So { y = 1 } gives (0, 1, 0, 1), and the bad g gives 0.
        lua.DoString("p.Rotation = { y = 1 } p.Tint = { r = 0.5, g = 'x' } p.Extra = { w = 2 } p.Size = { y = 3 }");
        Assert.Equal(new Quaternion(0, 1, 0, 1), probe.Rotation);
        Assert.Equal(new Color(0.5f, 0, 0, 1), probe.Tint);
        Assert.Equal(new Vector4(0, 0, 0, 2), probe.Extra);
        Assert.Equal(new Vector2(0, 3), probe.Size);
    }

    /// <summary>
    /// Argument numbers count self, so the value in p.Position = 5 is #2, while the static Scaled
    /// starts at #1. An explicit nil is a bad argument, but leaving the argument out, as in set(p),
    /// is reported as invalid arguments. Self is checked before the value: set('p', 5) has both
    /// wrong and reports self. Reaching into '.get' and '.set' allows calls that plain member
    /// syntax can't make.
    /// </summary>
    public static TheoryData<string, string> Errors => new()
    {
        { "p.Position = 5", "bad argument #2 to 'ValueProbe.Position' (Vector3 expected, got number)" },
        { "p.Position = 'up'", "bad argument #2 to 'ValueProbe.Position' (Vector3 expected, got string)" },
        { "p.Tint = nil", "bad argument #2 to 'ValueProbe.Tint' (Color expected, got nil)" },
        { "p:At('x')", "bad argument #2 to 'ValueProbe.At' (number expected, got string)" },
        { "p:At()", "invalid arguments to method: ValueProbe.At" },
        { "p:Pick(true)", "invalid arguments to method: ValueProbe.Pick" },
        { "p.At(5, 1)", "bad self: ValueProbe expected, got number (call methods with ':')" },
        { "p.At({}, 1)", "bad self: ValueProbe expected, got table (call methods with ':')" },
        { "ValueProbe.Scaled(5)", "bad argument #1 to 'ValueProbe.Scaled' (Vector3 expected, got number)" },
        { "local get = rawget(getmetatable(p), '.get').Position get(5)", "bad self: ValueProbe expected, got number (call methods with ':')" },
        { "local get = rawget(getmetatable(p), '.get').Position get()", "invalid arguments to method: ValueProbe.Position" },
        { "local set = rawget(getmetatable(p), '.set').Position set(p)", "invalid arguments to method: ValueProbe.Position" },
        { "local set = rawget(getmetatable(p), '.set').Position set(5, Vector3.New(1, 2, 3))", "bad self: ValueProbe expected, got number (call methods with ':')" },
        { "local set = rawget(getmetatable(p), '.set').Position set('p', 5)", "bad self: ValueProbe expected, got string (call methods with ':')" },
    };

    /// <summary>Errors read as the host function's, with nothing of the Lua wrapper in them.</summary>
    [Theory]
    [MemberData(nameof(Errors))]
    public void ErrorsReadAsTheHostMembers(string chunk, string message)
    {
        // The chunk runs twice: under pcall for the message a script sees, then bare for the one
        // carried by LuaException. Both must match exactly, so no chunk name or line may be put in
        // front.
        var r = lua.DoString($"return pcall(function() {chunk} end)");
        Assert.Equal(false, r[0]);
        Assert.Equal(message, r[1]);
        var e = Assert.Throws<LuaException>(() => lua.DoString(chunk));
        Assert.Equal(message, e.LuaMessage);
    }

    [Fact]
    public void DestroyedObjectsFailTheSameThroughEveryPath()
    {
        using var driver = new TestKit.FrameDriver();
        // The constructor binds just the probe types, so the engine's own classes have to be bound
        // before a Transform is used from Lua.
        lua.BindAssembly(typeof(LuaState).Assembly);
        var go = new GameObject("held");
        lua["tran"] = go.Transform;
        lua.DoString("tran.Position = Vector3.New(1, 2, 3)");
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.Position);
        EngineObject.DestroyImmediate(go);
        // The fast write (all fields numbers), the host's own write (a field that is not), the getter, a method.
        var r = lua.DoString(@"
            local function err(f) local ok, e = pcall(f) return ok, e end
            local a1, a2 = err(function() tran.Position = Vector3.New(4, 5, 6) end)
            local b1, b2 = err(function() tran.Position = { x = 'slow' } end)
            local c1, c2 = err(function() return tran.Position end)
            local d1, d2 = err(function() return tran:TransformPoint(Vector3.New(1, 0, 0)) end)
            return a1, a2, b1, b2, c1, c2, d1, d2");
        // The paths are compared with each other, not with a fixed message: r holds an ok flag and
        // an error for each of the four calls in turn. The last check applies only on failure,
        // since on success r[5] and r[7] are the two calls' differing results.
        Assert.Equal(r[1], r[3]);
        Assert.Equal(r[0], r[2]);
        Assert.Equal(r[4], r[6]);
        if (r[4] is false) Assert.Equal(r[5], r[7]);
    }

    [Fact]
    public void ADerivedClassWritesThroughItsOwnSetter()
    {
        var c = (ValueProbeChild)lua["child"]!;
        // Written goes through the child's setter and counts one write. The inherited Position
        // then replaces the value with (7, 0, 0) and leaves the count at 1.
        lua.DoString("child.Written = Vector3.New(1, 2, 3) child.Position = { x = 7 }");
        Assert.Equal(new Vector3(7, 0, 0), c.Position);
        Assert.Equal(1, c.Writes);
        lua.DoString("child.Written = Vector3.New(1, 2, 3)");
        Assert.Equal(new Vector3(10, 20, 30), c.Position);
        Assert.Equal(new object[] { 100.0, 2.0 }, lua.DoString("local v = child.Written return v.x, child.Writes"));
    }

    [Fact]
    public void MembersBoundLaterAreWrappedOrNotByTheirWholeGroup()
    {
        // later is compiled before Shade and Pair exist, so calling it fails. Members are looked
        // up when it runs, so the same function works once the class is bound, and child gets
        // Shade through its base class.
        lua.DoString("function later() return p:Shade(0.5), p:Pair(3), p:Pair('ab'), child:Shade(0.25) end");
        Assert.Throws<LuaException>(() => lua.DoString("later()"));
        lua.Bind(typeof(ValueProbeLater));
        var r = lua.DoString("local c, v, n, d = later() return getmetatable(c) == Color and c.g == 0.5, getmetatable(v) == Vector3 and v.x == 3, n, d.g");
        Assert.Equal(new object[] { true, true, 2.0, 0.25 }, r);
        // Binding the same classes again changes nothing a script holds or calls.
        lua.DoString("held = p.At");
        lua.Bind(typeof(ValueProbe), typeof(ValueProbeChild), typeof(ValueProbeLater));
        Assert.Equal(new object[] { true, 2.0 }, lua.DoString("return held == p.At, p:At(1).y"));
    }

    /// <summary>The same hot loop with the compiler on (traces through the wrappers) and off.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HotLoopsGiveTheSameResultsWithTheCompilerOnOrOff(bool jit)
    {
        var probe = (ValueProbe)lua["p"]!;
        lua.DoString(jit ? "jit.on() jit.flush()" : "jit.off() jit.flush()");
        // At(t) adds up to 6t, so the sum is 6 times the total of i % 7, which is 36000. Assigning
        // a number fails on all 2000 passes and must leave Position alone. Pass 2000 is a multiple
        // of 100, so its table with a bad x is the last write and leaves (0, 2000, 0).
        var r = lua.DoString(@"
            local sum, bad = 0, 0
            for i = 1, 2000 do
                p.Position = p:At(i % 7)
                local v = p.Position
                sum = sum + v.x + v.y + v.z
                if i % 100 == 0 then p.Position = { x = 'no', y = i } end
                if not pcall(function() p.Position = i end) then bad = bad + 1 end
            end
            return sum, bad, p.Position.y");
        double expected = 0;
        for (int i = 1; i <= 2000; i++) expected += 6 * (i % 7);
        Assert.Equal(new object[] { expected, 2000.0, 2000.0 }, r);
        Assert.Equal(new Vector3(0, 2000, 0), probe.Position);
        lua.DoString("jit.on()");
    }
}

/// <summary>
/// Adds members to ValueProbe from outside, as extension methods. It sits at the top level because
/// C# doesn't allow extension methods in a nested class. The Pair overloads again mix a vector
/// result with a number.
/// </summary>
[LuaClass]
public static class ValueProbeLater
{
    public static Color Shade(this ValueMemberTests.ValueProbe p, float g) => new(0, g, 0, 1);
    public static Vector3 Pair(this ValueMemberTests.ValueProbe p, int i) => new(i, 0, 0);
    public static int Pair(this ValueMemberTests.ValueProbe p, string s) => s.Length;
}
