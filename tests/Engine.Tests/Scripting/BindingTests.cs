/*
 * Checks the binding between host classes and Lua: overload choice, members, inheritance, events,
 * errors, object identity and the lifetime of the userdata that stands for a host object. Every
 * test has its own LuaState with the nested sample classes bound to it, runs chunks through
 * DoString and compares the returned array. Lua numbers come back as doubles, so even integer
 * members are expected as values such as 42.0. Globals set by one chunk or through the lua indexer
 * are how later chunks in the same test reach an object.
 */
using Engine.Core;
using Engine.Scripting;

namespace Engine.Tests.Scripting;

public class BindingTests : IDisposable
{
    public enum Kind { None = 0, Big = 4 }

    /// <summary>
    /// The sample class for most tests. Its static members are shared by all Lua states in the
    /// process, so a test that changes one must put it back.
    /// </summary>
    [LuaClass("Shape")]
    public class Shape
    {
        public static int Made;
        public const int Sides = 0;
        public string Label = "shape";
        public readonly int Fixed = 3;
        public Shape() => Made++;
        public Shape(string label) : this() => Label = label;
        public virtual double Area() => 0;
        public int Scale { get; set; } = 1;
        public int ReadOnly => 42;
        public static string Greeting { get; set; } = "hi";
        public Kind Kind { get; set; }
        public event Action<int>? Changed;
        public void RaiseChanged(int v) => Changed?.Invoke(v);
        public override string ToString() => "Shape:" + Label;

        /// <summary>
        /// Each Pick overload returns its own parameter types, so the result shows which one the
        /// binder chose.
        /// </summary>
        public string Pick(int a) => "int";
        public string Pick(string a) => "string";
        public string Pick(bool a) => "bool";
        public string Pick(Shape a) => "shape";
        public string Pick(LuaTable a) => "table";
        public string Pick(LuaFunction a) => "function";
        public string Pick(int a, int b) => "int,int";
        public string Pick(string a, double b) => "string,double";
        public string Optional(int a, int b = 10, string c = "c") => $"{a},{b},{c}";
        public int Divide(int a, int b, out int remainder) { remainder = a % b; return a / b; }
        public void Pair(out string first, out bool second) { first = "f"; second = true; }
        public static int Sum(params int[] values) => values.Sum();
        /// <summary>
        /// Both Format overloads accept a string and one argument; the differing results show
        /// whether the plain or the params form won.
        /// </summary>
        public static string Format(string f, object a) => "one";
        public static string Format(string f, params object[] rest) => "rest:" + string.Join(",", rest);
        public static void Fail() => throw new InvalidOperationException("host says no");
    }

    /// <summary>
    /// With the default Side of 2 the area is 4, the number the tests below rely on.
    /// </summary>
    [LuaClass("Square")]
    public class Square : Shape
    {
        public double Side { get; set; } = 2;
        public override double Area() => Side * Side;
    }

    /// <summary>Not marked: its members are folded into the derived bound class.</summary>
    public class Middle : Square
    {
        public string MiddleName => "middle";
    }

    /// <summary>
    /// Its direct base Middle is unmarked and not passed to Bind, so MiddleName must be reachable
    /// from here, along with what Square and Shape provide.
    /// </summary>
    [LuaClass("Tall")]
    public class Tall : Middle
    {
    }

    /// <summary>
    /// Lua knows this enum as Kind. The enum really called Kind is unmarked, and a property of that
    /// type appears in Lua as a plain number.
    /// </summary>
    [LuaClass("Kind")]
    public enum KindMarked { A = 1, B = 2 }

    [LuaClass("Box")]
    public class Box<T>
    {
        public T? Value { get; set; }
    }

    /// <summary>
    /// Closes the generic over Shape. Binding this class also makes a Lua table for its base
    /// Box&lt;Shape&gt;, which is not in the Bind list.
    /// </summary>
    [LuaClass("BoxOfShape")]
    public class BoxOfShape : Box<Shape>
    {
    }

    private readonly LuaState lua = new();

    public BindingTests() => lua.Bind(typeof(Shape), typeof(Square), typeof(Tall), typeof(KindMarked), typeof(BoxOfShape), typeof(ShapeExtensions));

    public void Dispose() => lua.Dispose();

    [Fact]
    public void MethodsFoundThroughTheFlatTablesFollowALaterBinding()
    {
        // Hot loops, so that the method and property lookups sit in compiled traces.
        lua.DoString("""
            sq = Square.New()
            sq.Label = 'sq'
            function Run()
                local area, label, scale = 0, nil, 0
                for i = 1, 500 do
                    area = area + sq:Area()
                    label = sq:Describe('#')
                    sq.Scale = i
                    scale = scale + sq.Scale
                end
                return area, label, scale
            end
            """);
        // 500 calls at area 4 make 2000, and the scales 1 to 500 add up to 125250.
        Assert.Equal(new object?[] { 2000.0, "#sq", 125250.0 }, lua.DoString("return Run()"));
        lua.Bind(typeof(Square), typeof(LateShapeExtensions));
        // The same Run function, already run hot, must see the later binding: Area now gives -1
        // per call, hence -500, while Describe and Scale are unchanged. A stale cached lookup
        // would still return 2000.
        Assert.Equal(new object?[] { -500.0, "#sq", 125250.0 }, lua.DoString("return Run()"));
        // The late binding also gives plain Shape objects a Late method, but their own Area still
        // returns 0.
        Assert.Equal(new object?[] { "late sq", "late x", 0.0 }, lua.DoString("local s = Shape.New('x') return sq:Late(), s:Late(), s:Area()"));
    }

    /// <summary>
    /// Returns only the chunk's first result, so a chunk must return at least one value.
    /// </summary>
    private object? Eval(string chunk) => lua.DoString(chunk)[0];

    /// <summary>
    /// A Square picks the Shape overload through inheritance, and arguments left out of Optional
    /// take the C# defaults, so Optional(1) gives 1,10,c.
    /// </summary>
    [Theory]
    [InlineData("return s:Pick(1)", "int")]
    [InlineData("return s:Pick('x')", "string")]
    [InlineData("return s:Pick(true)", "bool")]
    [InlineData("return s:Pick(s)", "shape")]
    [InlineData("return s:Pick(Square.New())", "shape")]
    [InlineData("return s:Pick({})", "table")]
    [InlineData("return s:Pick(print)", "function")]
    [InlineData("return s:Pick(1, 2)", "int,int")]
    [InlineData("return s:Pick('a', 2.5)", "string,double")]
    [InlineData("return s:Optional(1)", "1,10,c")]
    [InlineData("return s:Optional(1, 2)", "1,2,c")]
    [InlineData("return s:Optional(1, 2, 'z')", "1,2,z")]
    public void OverloadsAreChosenByCountAndLuaType(string chunk, string expected)
    {
        // s is a global because the chunk under test runs separately and could not see a local.
        lua.DoString("s = Shape.New('x')");
        Assert.Equal(expected, Eval(chunk));
    }

    // Values that are no object of the method's class, passed where the object belongs. Some are
    // made to look like one: a light userdata (the host function's own upvalue, a small number
    // that must never be read as an address) and a cdata holding an object's tag and slot.
    [Theory]
    [InlineData("5", "number")]
    [InlineData("'x'", "string")]
    [InlineData("{}", "table")]
    [InlineData("nil", "nil")]
    [InlineData("print", "function")]
    [InlineData("coroutine.create(print)", "thread")]
    [InlineData("require('cjson').null", "userdata")]
    [InlineData("select(2, debug.getupvalue(Shape.New().Area, 1))", "userdata")]
    [InlineData("newproxy(true)", "userdata")]
    [InlineData("io.stdout", "userdata")]
    [InlineData("require('ffi').new('uint64_t[2]', 0x454E47494E454F42ULL, 1)", "cdata")]
    [InlineData("Shape.New()", "Shape")]
    public void AMethodCalledOnSomethingElseNamesWhatItGot(string self, string got)
    {
        // Both ways of finding the object: straight from the stack (what the state's check found
        // to agree with the library on this machine) and through the Lua API.
        Assert.True(Engine.Scripting.Native.LuaNativeLibrary.DirectSlots);
        // DirectSlots is static, so the finally block restores it even after a failed assertion;
        // otherwise later tests would run on the slower-to-notice wrong path.
        foreach (var direct in new[] { true, false })
        {
            Engine.Scripting.Native.LuaNativeLibrary.DirectSlots = direct;
            try
            {
                // The method is fetched with a dot, so the value under test becomes self. A Shape
                // fails too: it is a host object, but not a Square.
                var r = lua.DoString($"local q = Square.New() return pcall(q.Area, {self})");
                Assert.Equal(new object?[] { false, $"bad self: Square expected, got {got} (call methods with ':')" }, r);
                // Property getters live in the metatable's .get table and are called here
                // directly, so they must make the same self check as methods.
                r = lua.DoString($"local get = debug.getmetatable(Square.New())['.get'].Side return pcall(get, {self})");
                Assert.Equal(new object?[] { false, $"bad self: Square expected, got {got} (call methods with ':')" }, r);
                // The object found, on the main thread and in a coroutine (a stack of its own).
                Assert.Equal(new object?[] { 4.0, 4.0 }, lua.DoString("local q = Square.New() return q:Area(), coroutine.wrap(function() return q:Area() end)()"));
            }
            finally
            {
                Engine.Scripting.Native.LuaNativeLibrary.DirectSlots = true;
            }
        }
    }

    [Fact]
    public void AnObjectKeptPastItsCollectionIsNoObjectEvenWhenItsSlotIsReused()
    {
        // A finalizer keeps the object's userdata after the object's own finalizer freed its slot.
        lua.DoString("""
            do
                local s = Shape.New('old')
                local p = newproxy(true)
                getmetatable(p).__gc = function() kept = s end
            end
            collectgarbage() collectgarbage()
            """);
        // Taken after the old object's slot was freed, so the new object must raise the count by
        // exactly one.
        int before = lua.ObjectCount;
        var r = lua.DoString("local n = Shape.New('new') return n.Label, pcall(kept.Area, kept)");
        Assert.Equal(before + 1, lua.ObjectCount);
        // The kept userdata is reported as plain userdata rather than as a Shape. If only its slot
        // number were checked, it would pass for the new object.
        Assert.Equal(new object?[] { "new", false, "bad self: Shape expected, got userdata (call methods with ':')" }, r);
    }

    [Fact]
    public void NoFittingOverloadIsALuaError()
    {
        // Two tables fit neither two-argument Pick, which take int, int and string, double. The
        // message names both class and method.
        var r = lua.DoString("return pcall(function() return Shape.New():Pick({}, {}) end)");
        Assert.Equal(false, r[0]);
        Assert.Contains("invalid arguments to method: Shape.Pick", (string)r[1]!);
    }

    [Fact]
    public void OutParametersComeBackAfterTheResult()
    {
        // 14 / 4 gives 3 and the remainder 2 follows as a second result. Pair returns void, so its
        // out values come first.
        Assert.Equal(new object?[] { 3.0, 2.0 }, lua.DoString("return Shape.New():Divide(14, 4)"));
        Assert.Equal(new object?[] { "f", true }, lua.DoString("return Shape.New():Pair()"));
        Assert.Equal(6.0, Eval("return Shape.Sum(1, 2, 3)"));
        // Beside other overloads, a params array's elements are each scored as an element.
        Assert.Equal("one", Eval("return Shape.Format('f', 'a')"));
        Assert.Equal("rest:a,b,c", Eval("return Shape.Format('f', 'a', 'b', 'c')"));
    }

    [Fact]
    public void MembersStaticsPropertiesFieldsAndEnums()
    {
        // The constant Sides and the static Greeting are read from the class table, the others
        // from the object. Kind was set from the number 4 and reads back as a number.
        Assert.Equal(new object?[] { "lbl", 42.0, 3.0, 0.0, "hi", 4.0 }, lua.DoString(@"
            local s = Shape.New('lbl')
            s.Scale = 5
            assert(s.Scale == 5)
            s.Kind = 4
            return s.Label, s.ReadOnly, s.Fixed, Shape.Sides, Shape.Greeting, s.Kind"));
        lua.DoString("Shape.Greeting = 'hello'");
        Assert.Equal("hello", Shape.Greeting);
        // Greeting is static in the host, so it goes back to the value that the first check of
        // this test expects.
        Shape.Greeting = "hi";
        var setReadOnly = lua.DoString("return pcall(function() Shape.New().ReadOnly = 1 end)");
        Assert.Equal(false, setReadOnly[0]);
        Assert.Contains("cannot be set", (string)setReadOnly[1]!);
        Assert.Equal(new object?[] { 1.0, 2.0 }, lua.DoString("return Kind.A, Kind.B"));
    }

    [Fact]
    public void DerivedClassesInheritAndOverride()
    {
        // Area is 9 from the overriding method with Side 3. Side and MiddleName reach Tall through
        // its bases, and Square.Sides finds the constant declared on Shape.
        Assert.Equal(new object?[] { 9.0, "sq", 2.0, "middle", 0.0 }, lua.DoString(@"
            local q = Square.New() q.Side = 3 q.Label = 'sq'
            local t = Tall.New()
            return q:Area(), q.Label, t.Side, t.MiddleName, Square.Sides"));
        Assert.Equal("p:sq", Eval("local q = Square.New() q.Label = 'sq' return q:Describe('p:')"));
    }

    [Fact]
    public void GenericClassesHaveMangledNames()
    {
        Assert.Equal(new object?[] { "table", "in box" }, lua.DoString(@"
            local b = BoxOfShape.New()
            b.Value = Shape.New('in box')
            return type(Box_Engine_Tests_Scripting_BindingTests_Shape), b.Value.Label"));
        // The mangled name joins the class name and its type argument's full name with
        // underscores, nested class included.
        Assert.Equal("Box_Engine_Tests_Scripting_BindingTests_Shape", LuaBinder.LuaNameOf(typeof(Box<Shape>)));
    }

    [Fact]
    public void EventsAreSettableDelegateProperties()
    {
        var s = new Shape();
        lua["s"] = s;
        // Assigning a function to the event attaches it as the handler.
        lua.DoString("got = 0 s.Changed = function(v) got = got + v end");
        s.RaiseChanged(5);
        Assert.Equal(5.0, lua["got"]);
        // Assigning nil detaches the handler, so the second raise leaves got at 5 instead of 10.
        lua.DoString("s.Changed = nil");
        s.RaiseChanged(5);
        Assert.Equal(5.0, lua["got"]);
    }

    [Fact]
    public void EqualityAndPrinting()
    {
        var s = new Shape("p");
        lua["a"] = s;
        lua["b"] = s;
        // Pushing one object twice gives the same userdata, so even rawequal holds. Another Shape
        // with the same label is not equal.
        Assert.Equal(new object?[] { true, true, "Shape:p", false }, lua.DoString("return a == b, rawequal(a, b), tostring(a), a == Shape.New('p')"));
    }

    [Fact]
    public void HostExceptionBecomesALuaErrorThatPcallCatches()
    {
        var r = lua.DoString("return pcall(Shape.Fail)");
        // Lua receives the bare exception message, with no position in front of it.
        Assert.Equal(new object?[] { false, "host says no" }, r);
        var e = Assert.Throws<LuaException>(() => lua.DoString("Shape.Fail()"));
        Assert.Equal("host says no", e.LuaMessage);
    }

    [Fact]
    public void DestroyedEngineObjectsAreNilToLuaAndNullToTheHost()
    {
        using var driver = new TestKit.FrameDriver();
        // Binds the engine's own classes, so that GameObject has methods and IsNull can be used on
        // it.
        lua.BindAssembly(typeof(LuaState).Assembly);
        var a = new GameObject("a");
        var b = new GameObject("b");
        lua["a"] = a;
        lua["b"] = b;
        lua.DoString("function seen(x) return x end");
        EngineObject.DestroyImmediate(a);
        EngineObject.DestroyImmediate(b);
        // a and b were pushed while alive, so Lua still holds their userdata. Two destroyed
        // objects compare equal, and IsNull rather than a nil test recognises them.
        Assert.Equal(new object?[] { true, true, true, "null" }, lua.DoString("return IsNull(a), a == b, Shape.New() ~= a, tostring(a)"));
        lua["c"] = a;
        // Pushed after its destruction, the same object arrives as real nil.
        Assert.Equal(true, Eval("return c == nil"));
        Assert.Null(lua.GetFunction("seen")!.Invoke<object, GameObject>(b));
        // On the way back to the host the old userdata turns into null.
        Assert.Null(lua["a"]);
    }

    [Fact]
    public void MethodsOfADestroyedObjectAreErrors()
    {
        using var driver = new TestKit.FrameDriver();
        lua.BindAssembly(typeof(LuaState).Assembly);
        lua["a"] = new GameObject("a");
        // The local keeps the userdata as an upvalue of both functions, so they hold on to it
        // across the destruction.
        lua.DoString("local a = a function call() return a:SetActive(false) end function get() return a.Name end");
        Assert.Equal(new object?[] { true }, lua.DoString("return pcall(call)").Take(1));
        EngineObject.DestroyImmediate((GameObject)lua["a"]!);
        // The class in the message is the one that declares the member: SetActive belongs to
        // GameObject, but Name to EngineObject.
        foreach (var (f, cls) in new[] { ("call", "GameObject"), ("get", "EngineObject") })
        {
            var r = lua.DoString($"return pcall({f})");
            Assert.Equal(new object?[] { false, $"bad self: {cls} expected, got destroyed object (call methods with ':')" }, r);
        }
    }

    [Fact]
    public void SameObjectPushesTheSameUserdata()
    {
        var s = new Shape();
        lua["t"] = lua.NewTable();
        lua["s1"] = s;
        // The table key keeps the userdata alive through the collection. Pushing the object again
        // must give that same key; a new userdata would find nothing.
        lua.DoString("t[s1] = 'kept' s1 = nil collectgarbage()");
        lua["s2"] = s;
        Assert.Equal("kept", Eval("return t[s2]"));
    }

    [Fact]
    public void CollectedUserdataFreesItsSlot()
    {
        lua.DoString("for i = 1, 1000 do local s = Shape.New() end");
        lua.FullGC();
        lua.FullGC();
        // The limit is loose because a few objects may still be reachable; what matters is that
        // the 1000 made in the loop do not pile up.
        Assert.True(lua.ObjectCount < 10, $"{lua.ObjectCount} objects still held");
    }
}
