/*
 * Takes one LuaState through the basics: members and overloads of a bound C# class, errors in both
 * directions, the libraries and the update beat. Calc has to be bound before a chunk names it, and
 * Start runs before UpdateBeat is used.
 */
using Engine.Scripting;

namespace Engine.Tests.Scripting;

public class QuickTests
{
    [LuaClass("Calc")]
    public class Calc
    {
        public static int Add(int a, int b) => a + b;
        public int Value { get; set; }
        public string Name = "n";
        public Calc() { }
        public Calc(int v) { Value = v; }
        public int Twice() => Value * 2;
        public bool TryGet(int k, out int v, out string s) { v = k + 1; s = "s" + k; return true; }
        public string Over(int a) => "int";
        public string Over(string a) => "string";
        public string Over(int a, int b = 5) => "int,int" + b;
        public static void Boom() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Basics()
    {
        using var s = new LuaState();
        s.Bind(typeof(Calc));
        var r = s.DoString("local c = Calc.New(21) return Calc.Add(2, 3), c:Twice(), c.Value, c.Name, c:TryGet(4)");
        // Lua numbers arrive as doubles, and out parameters follow the return value: TryGet(4)
        // gives true, 5 and "s4".
        Assert.Equal(new object?[] { 5.0, 42.0, 21.0, "n", true, 5.0, "s4" }, r);
        r = s.DoString("local c = Calc.New() return c:Over(1), c:Over('x'), c:Over(1, 2)");
        // One number picks the overload without the optional b; a second number is needed to reach
        // the other.
        Assert.Equal(new object?[] { "int", "string", "int,int2" }, r);
        r = s.DoString("local ok, e = pcall(Calc.Boom) return ok, e");
        // pcall receives the message of the C# exception as the error value.
        Assert.Equal(new object?[] { false, "boom" }, r);
        var ex = Assert.Throws<LuaException>(() => s.DoString("local function f() error('bad') end f()"));
        Assert.Contains("bad", ex.LuaMessage);
        Assert.Contains("traceback", ex.LuaTraceback);
        s.DoString("local lpeg = require 'lpeg' local cjson = require 'cjson' assert(cjson.encode({1,2}) == '[1,2]') assert(lpeg.match(lpeg.P'a', 'a') == 2) assert(require('bit').band(3, 1) == 1) require 'ffi' require 'socket.core' require 'mime.core'");
        // '<ih' takes 4 + 2 = 6 bytes, so the next position is 7.
        s.DoString("local st = require 'struct' local p = st.pack('<ih', 7, -2) assert(#p == 6) local a, b, n = st.unpack('<ih', p) assert(a == 7 and b == -2 and n == 7)");
        s.Start();
        // The handler is removed before the second Fire, so n stays 2 instead of reaching 5.
        s.DoString("local n = 0 local function h(x) n = n + x end UpdateBeat:Add(h) UpdateBeat:Fire(2) UpdateBeat:Remove(h) UpdateBeat:Fire(3) assert(n == 2)");
    }
}
