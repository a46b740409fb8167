/*
 * Pairs each scenario, a static method that returns its findings as text, with a test that has Run
 * execute it by name in a child process and then checks that text. NewState gives a scenario a
 * state with StackProbe bound and a list that gathers logged errors. The stack scenarios push
 * large numbers of values through struct.unpack and through calls from the host; the finalizer
 * scenario raises errors from __gc at different moments. StackProbe.Target has to be set before a
 * script calls Collect or Churn, which NewState does.
 */
using Engine.Core;
using Engine.Scripting;
using TestKit;

namespace Engine.Tests.Scripting;

/// <summary>
/// Faults that LuaJIT answers by ending the process when they happen in host code: pushing past
/// the Lua stack and finalizers that raise. Each case runs in a child process, so a crash is a
/// failed test; each must end with a clean Lua error or exception instead.
/// </summary>
public class StackAndFinalizerTests
{
    [LuaClass("StackProbe")]
    public static class StackProbe
    {
        public static LuaState? Target;

        /// <summary>A full collection from inside a host call, as a script's LuaGC() does.</summary>
        public static void Collect() => Target!.FullGC();

        /// <summary>Allocates Lua strings from host code, so the collector steps inside the call.</summary>
        public static int Churn(int n)
        {
            var t = Target!.NewTable();
            // The index cycles through 1 to 64, so from i = 64 on each new string replaces an
            // older one, which becomes garbage.
            for (int i = 0; i < n; i++) t[i % 64 + 1] = new string('x', 64) + i;
            return n;
        }

        /// <summary>
        /// The array holds n nulls, which f counts as n nil arguments.
        /// </summary>
        public static object?[] Echo(LuaFunction f, int n) => f.Invoke(new object?[n]);
    }

    private static LuaState NewState(List<string> errors)
    {
        // The list is also the lock, which FinalizersThatRaise takes when it counts the messages.
        Log.AddListener((t, m, _) => { if (t >= LogType.Error) lock (errors) errors.Add(m); });
        var lua = new LuaState();
        lua.Bind(typeof(StackProbe));
        StackProbe.Target = lua;
        return lua;
    }

    private static string Run(string scenario)
    {
        var r = ChildProcess.Run(typeof(StackAndFinalizerTests), scenario);
        // Checked before the value is read, so that a crash is reported with the details of the
        // child process.
        Assert.True(r.ExitCode == 0, $"the child process ended badly: {r}");
        return r.Value!;
    }

    // ---- stack ----

    public static string UnpackOfManyItems()
    {
        var lua = NewState([]);
        // Each 'b' reads one byte, so this asks for 70000 results in one call.
        var r = lua.DoString("local ok, err = pcall(require('struct').unpack, string.rep('b', 70000), string.rep('\\1', 70000)) return ok, err");
        // 100 values and the next position make 101 results.
        var small = lua.DoString("return select('#', require('struct').unpack(string.rep('b', 100), string.rep('\\2', 100)))");
        return $"{r[0]}|{r[1]}|{small[0]}";
    }

    [Fact]
    public void StructUnpackOfTooManyItemsIsALuaError()
    {
        var parts = Run(nameof(UnpackOfManyItems)).Split('|');
        Assert.Equal("False", parts[0]);
        Assert.Contains("too many results", parts[1]);
        Assert.Equal("101", parts[2]);
    }

    public static string InvokeWithManyArguments()
    {
        var lua = NewState([]);
        var f = (LuaFunction)lua.DoString("return function(...) return select('#', ...) end")[0]!;
        var t = (LuaTable)lua.DoString("return { f = function(self, ...) return select('#', ...) end }")[0]!;
        // Turns a LuaException into text so that the scenario can go on to the next call; an
        // exception of another type still ends it.
        string Try(Func<object?> call)
        {
            try { return "ok " + call(); }
            catch (LuaException e) { return "LuaException " + e.Message; }
        }
        var many = Try(() => f.Invoke(new object?[70000])[0]);
        var member = Try(() => t.CallMethod("f", new object?[70000])[0]);
        // Here the refusal happens inside a host call made by Lua, so pcall catches it and the
        // text starts with False.
        var fromLua = lua.DoString("return pcall(StackProbe.Echo, function(...) return select('#', ...) end, 70000)");
        var fine = Try(() => f.Invoke(new object?[5000])[0]);
        // The closing 1 + 1 shows that the state still runs chunks after the refused calls.
        return $"{many}|{member}|{fromLua[0]} {fromLua[1]}|{fine}|{lua.DoString("return 1 + 1")[0]}";
    }

    [Fact]
    public void CallsWithTooManyArgumentsFailCleanly()
    {
        var parts = Run(nameof(InvokeWithManyArguments)).Split('|');
        Assert.StartsWith("LuaException cannot pass 70000 arguments", parts[0]);
        Assert.StartsWith("LuaException cannot pass 70000 arguments", parts[1]);
        Assert.StartsWith("False cannot pass 70000 arguments", parts[2]);
        Assert.Equal(["ok 5000", "2"], parts[3..]);
    }

    public static string PushesNearTheStackLimit()
    {
        var lua = NewState([]);
        // Recursion that fills the stack almost to its hard limit, then host pushes at each depth near it.
        var r = lua.DoString(@"
            local unpack = require('struct').unpack
            local fmt, data = string.rep('b', 300), string.rep('\1', 300)
            local deepest = 0
            local function down(n, target)
                deepest = math.max(deepest, n)
                if n >= target then return select('#', unpack(fmt, data)) end
                return (down(n + 1, target))
            end
            pcall(down, 1, 1e9)
            local clean = 0
            for back = 0, 40 do
                local ok, err = pcall(down, 1, deepest - back)
                if ok or tostring(err):find('stack') then clean = clean + 1 end
            end
            return clean");
        return r[0]!.ToString()!;
    }

    [Fact]
    public void HostPushesNearTheStackLimitFailCleanly() => Assert.Equal("41", Run(nameof(PushesNearTheStackLimit)));

    // ---- finalizers ----

    public static string FinalizersThatRaise()
    {
        var errors = new List<string>();
        var lua = NewState(errors);
        // Each garbage() call drops four objects, one for each way of attaching a finalizer, and
        // each finalizer has its own message so that the log can be counted by kind.
        lua.DoString(@"
            local ffi = require('ffi')
            ffi.cdef('typedef struct { int x; } probe_point;')
            local point = ffi.metatype('probe_point', { __gc = function() error('metatype finalizer failed') end })
            function garbage()
                local p = newproxy(true)
                getmetatable(p).__gc = function() error('proxy finalizer failed') end
                ffi.gc(ffi.new('int[1]'), function() error('ffi.gc finalizer failed') end)
                point(1)
                local u = newproxy(false)
                debug.setmetatable(u, { __gc = function() error('setmetatable finalizer failed') end })
                return pcall(nil)
            end");
        // A step is added only after the call before it has returned, so an error that escaped a
        // finalizer into the host would cut the list short.
        var steps = new List<string>();
        // At host level, inside a host call (a collection and plain allocations), and as the
        // collector steps on its own.
        lua.DoString("garbage()");
        lua.FullGC();
        steps.Add("host level");
        lua.DoString("garbage() StackProbe.Collect()");
        steps.Add("collect in a host call");
        lua.DoString("for i = 1, 50 do garbage() StackProbe.Churn(200) end");
        steps.Add("churn in host calls");
        lua.FullGC();
        lock (errors)
        {
            // garbage() has run 1 + 1 + 50 = 52 times, so each kind must have logged at least 52
            // errors that mention __gc.
            foreach (var what in new[] { "proxy", "ffi.gc", "metatype", "setmetatable" })
                steps.Add(what + "=" + (errors.Count(e => e.Contains(what + " finalizer failed") && e.Contains("__gc")) >= 52));
        }
        return string.Join(",", steps);
    }

    [Fact]
    public void FinalizersThatRaiseAreLoggedAndNeverReachHostFrames()
    {
        Assert.Equal("host level,collect in a host call,churn in host calls,proxy=True,ffi.gc=True,metatype=True,setmetatable=True", Run(nameof(FinalizersThatRaise)));
    }
}
