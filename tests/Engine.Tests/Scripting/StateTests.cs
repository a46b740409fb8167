/*
 * Checks a LuaState from the host's side: errors with their tracebacks, calls through function and
 * table references, runs of calls, lookups by name, closing and memory. xUnit makes a new
 * StateTests, and so a new state, for each test and disposes it afterwards; most tests about
 * closing create a second state of their own. The static probe classes hold the state or function
 * that their bound methods use, so a test sets them before its script calls in.
 * ConcurrentStateTests binds and uses states on several threads at once.
 */
using Engine.Scripting;

namespace Engine.Tests.Scripting;

public class StateTests : IDisposable
{
    private readonly LuaState lua = new();

    public void Dispose() => lua.Dispose();

    [Fact]
    public void LuaErrorReachesTheHostWithMessageAndTraceback()
    {
        lua.DoString("function inner() error('deep trouble') end function outer() inner() end");
        var e = Assert.Throws<LuaException>(() => lua.GetFunction("outer")!.Call());
        // error puts the chunk name and line before a string message; a chunk run without a name
        // is called "chunk".
        Assert.Equal("chunk:1: deep trouble", e.LuaMessage);
        Assert.Contains("stack traceback:", e.LuaTraceback);
        Assert.Contains("inner", e.LuaTraceback);
        // A traceback may give the function by name or by the place of its definition, and the
        // replacement lets either form pass.
        Assert.Contains("chunk:1: in function 'outer'", e.LuaTraceback.Replace("<chunk:1>", "'outer'"));
        Assert.Contains("deep trouble", e.Message);
        Assert.Equal(0, lua.DoString("return 1").Length - 1);
    }

    [Fact]
    public void CallsWithTwoNumbersPassThemExactlyAndLeaveTheStackAsItWasAfterSuccessOrError()
    {
        lua.DoString("""
            got = {}
            function f(a, b)
                got[#got + 1] = string.format('%s %s %s %s', tostring(a), tostring(b), type(a), type(b))
                if b == 13 then error('unlucky') end
            end
            """);
        var f = lua.GetFunction("f")!;
        // The height of the Lua stack before the calls; a call that left a value behind, even
        // after an error, would change it.
        int top = Engine.Scripting.Native.LuaApi.lua_gettop(lua.L);
        // uint.MaxValue does not fit in an int, so it would show as a wrong or negative number if
        // it were narrowed on the way.
        f.Call((ushort)65535, uint.MaxValue);
        f.Call(-7, 2.5f);
        // 0.1 is passed as a double; as a float it would print as 0.10000000149012.
        f.Call((sbyte)-1, 0.1);
        for (int i = 0; i < 100; i++)
        {
            // Fails for i = 3, 13 and so on to 93, so ten errors lie between successful calls.
            if (i % 10 == 3)
            {
                var e = Assert.Throws<LuaException>(() => f.Call(i, 13));
                Assert.Equal("chunk:4: unlucky", e.LuaMessage);
                Assert.Contains("in function 'f'", e.LuaTraceback.Replace("<chunk:2>", "'f'"));
            }
            else f.Call(i, 1);
        }
        Assert.Equal(top, Engine.Scripting.Native.LuaApi.lua_gettop(lua.L));
        // f records its arguments before it raises, so the failed calls count too: 3 + 100 = 103.
        Assert.Equal(103.0, lua.DoString("return #got")[0]);
        Assert.Equal("65535 4294967295 number number", lua.DoString("return got[1]")[0]);
        Assert.Equal("-7 2.5 number number", lua.DoString("return got[2]")[0]);
        Assert.Equal("-1 0.1 number number", lua.DoString("return got[3]")[0]);
    }

    [Fact]
    public void CallsWithOneThreeOrFourNumbersPassThemExactlyAndRaiseErrorsAsOtherCallsDo()
    {
        lua.DoString("""
            got = {}
            function f(...)
                local n = select('#', ...)
                local parts = { tostring(n) }
                for i = 1, n do parts[#parts + 1] = tostring((select(i, ...))) end
                got[#got + 1] = table.concat(parts, ' ')
                if (...) == 13 then error('unlucky') end
            end
            """);
        var f = lua.GetFunction("f")!;
        int top = Engine.Scripting.Native.LuaApi.lua_gettop(lua.L);
        f.Call(2.5f);
        f.Call((byte)7, -1, uint.MaxValue);
        f.Call(0.1, (short)-3, 4, 1e300);
        // The string in the middle covers a call with three arguments that are not all numbers.
        f.Call(2, "x", 3);
        // f looks only at its first argument when it decides to raise, so 13 comes first in each
        // of these calls.
        Assert.Equal("chunk:7: unlucky", Assert.Throws<LuaException>(() => f.Call(13)).LuaMessage);
        Assert.Equal("chunk:7: unlucky", Assert.Throws<LuaException>(() => f.Call(13, 1, 2)).LuaMessage);
        Assert.Equal("chunk:7: unlucky", Assert.Throws<LuaException>(() => f.Call(13, 1, 2, 3)).LuaMessage);
        Assert.Equal(top, Engine.Scripting.Native.LuaApi.lua_gettop(lua.L));
        // The last three entries come from the calls that raised, because f stores its line first.
        string[] expected = ["1 2.5", "3 7 -1 4294967295", "4 0.1 -3 4 1e+300", "3 2 x 3", "1 13", "3 13 1 2", "4 13 1 2 3"];
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], lua.DoString($"return got[{i + 1}]")[0]);
    }

    [LuaClass("RunProbe")]
    public static class RunProbe
    {
        public static LuaState? Target;
        /// <summary>
        /// Nested calls this function, so it must belong to the state that is running the script.
        /// </summary>
        public static LuaFunction? Other;

        /// <summary>A call into Lua from host code that the run's function called.</summary>
        public static double Nested(double x) => Other!.Invoke<double, double>(x);

        public static void CloseState() => Target!.Close();
    }

    [Fact]
    public void ARunOfCallsKeepsTheStackAcrossNestedCallsAndErrorsAndEndsCleanlyWhenTheStateCloses()
    {
        lua.Bind(typeof(RunProbe));
        RunProbe.Target = lua;
        lua.DoString("""
            got = {}
            function other(x) return x * 2 end
            function f(a, b)
                if b == 13 then error('unlucky') end
                got[#got + 1] = a + RunProbe.Nested(b)
                if a == 99 then RunProbe.CloseState() end
            end
            """);
        RunProbe.Other = lua.GetFunction("other")!;
        var f = lua.GetFunction("f")!;
        int Top() => Engine.Scripting.Native.LuaApi.lua_gettop(lua.L);
        int top = Top();

        // The run is used for many calls in a row. After a failed call it is over, and a new one
        // has to be begun before going on.
        var run = f.BeginRun();
        for (int i = 0; i < 30; i++)
        {
            if (i % 10 == 3)
            {
                var e = Assert.Throws<LuaException>(() => run.Call(i, 13));
                Assert.Equal("chunk:4: unlucky", e.LuaMessage);
                Assert.Contains("stack traceback:", e.LuaTraceback);
                Assert.Equal(top, Top()); // the failed call ended the run
                // Ending a run that an error has already ended must leave the stack alone.
                run.End();
                Assert.Equal(top, Top());
                run = f.BeginRun();
                continue;
            }
            run.Call(i, 1);
            // Other calls between those of the run.
            Assert.Equal(8.0, RunProbe.Other.Invoke<double, double>(4));
            lua.DoString("local x = 1");
        }
        run.End();
        Assert.Equal(top, Top());
        // This f raises before it records, so i = 3, 13 and 23 leave no entry: 30 - 3 = 27.
        Assert.Equal(27.0, lua.DoString("return #got")[0]);
        Assert.Equal(6.0, lua.DoString("return got[4]")[0]); // i = 4: 4 + 1 * 2, after i = 3 failed

        // The function closes the state: the run's later calls and its end do nothing.
        run = f.BeginRun();
        // a = 99 makes f close the state while the run's call is still in progress.
        run.Call(99, 1);
        Assert.True(lua.IsClosed);
        run.Call(100, 1);
        run.End();
        // On a closed state BeginRun gives a run with the same Function as a default one, instead
        // of throwing.
        Assert.Equal(default(LuaCallRun).Function, f.BeginRun().Function);
    }

    [Fact]
    public void SyntaxAndNonStringErrorsAreReported()
    {
        Assert.Contains("'=' expected", Assert.Throws<LuaException>(() => lua.DoString("x x", "bad")).LuaMessage);
        // A table has no message text of its own, so the host gets a fixed sentence that names the
        // type.
        Assert.Equal("(error object is a table value)", Assert.Throws<LuaException>(() => lua.DoString("error({})")).LuaMessage);
    }

    [Fact]
    public void CallsThroughReferences()
    {
        lua.DoString("function add(a, b) return a + b, 'two' end t = { k = 5, f = function(self, x) return self.k + x end, g = function(x) return x * 2 end }");
        var add = lua.GetFunction("add")!;
        // The typed Invoke converts the first result to int and drops 'two'; the untyped one below
        // returns both results, with the number as a double.
        Assert.Equal(5, add.Invoke<int, int, int>(2, 3));
        Assert.Equal(new object?[] { 7.0, "two" }, add.Invoke(3, 4));
        var t = lua.GetTable("t")!;
        // CallMethod passes the table as self, so f gives 5 + 3 = 8. Call passes only the given
        // arguments, so g gives 3 * 2 = 6.
        Assert.Equal(new object?[] { 8.0 }, t.CallMethod("f", 3));
        Assert.Equal(new object?[] { 6.0 }, t.Call("g", 3));
        Assert.Equal(5.0, t["k"]);
        // Looking up a missing member gives null, while calling it throws with Lua's own wording.
        Assert.Null(t.GetFunction("missing"));
        Assert.Equal("attempt to call member 'missing' (a nil value)", Assert.Throws<LuaException>(() => t.Call("missing")).LuaMessage);

        lua.DoString("Class = {} Class.__index = Class function Class:Awake(x) self.awoke = x return 'ok' end obj = setmetatable({}, Class)");
        var obj = lua.GetTable("obj")!;
        // Awake is found through __index in Class, but self is obj, so awoke is written to obj.
        Assert.Equal("ok", obj.InvokeMethod<string>("Awake", 3));
        Assert.Equal(3.0, obj["awoke"]);
    }

    [Fact]
    public void AnOptionalTableCallPassesArgumentsAsGivenAndSkipsAMissingMember()
    {
        lua.DoString("""
            Base = { inherited = function(...) got = { n = select('#', ...), ... } return 'base' end }
            t = setmetatable({ boom = function() error('inside') end }, { __index = Base })
            """);
        var t = lua.GetTable("t")!;
        // The member comes from Base through __index and still counts as present. got.n is 2,
        // which shows that the table is not added as self.
        Assert.Equal(new object?[] { "base" }, t.CallIfPresent("inherited", 1, "two"));
        var got = lua.GetTable("got")!;
        Assert.Equal(2.0, got["n"]);
        Assert.Equal(1.0, got[1]);
        Assert.Equal("two", got[2]);
        // Unlike Call, a missing member gives an empty result and no exception; an error raised
        // inside a present member still reaches the caller.
        Assert.Empty(t.CallIfPresent("missing", 1));
        Assert.Contains("inside", Assert.Throws<LuaException>(() => t.CallIfPresent("boom")).LuaMessage);
    }

    [Fact]
    public void DottedLookupLogsAMissOncePerLookup()
    {
        using var log = new LogCapture();
        Assert.NotNull(lua.GetFunction("debug.traceback"));
        Assert.Null(lua.GetFunction("RichTextLoader.LoadSprite"));
        Assert.Null(lua.GetFunction("RichTextLoader.LoadSprite"));
        Assert.Null(lua.GetTable("string.format"));
        // Two misses of the same name are logged separately, and string.format adds the third
        // because it is a function, not a table.
        Assert.Equal(3, log.Errors.Count);
        Assert.Contains("RichTextLoader.LoadSprite", log.Errors[0]);
        // FindTable returns null for a missing name without logging, so the count stays at 3.
        Assert.Null(lua.FindTable("BattleLuaFunction"));
        Assert.Equal(3, log.Errors.Count);
        lua.DoString("BattleLuaFunction = { Init = function() end }");
        Assert.NotNull(lua.FindTable("BattleLuaFunction"));
    }

    [Fact]
    public void ReferencesOfAClosedStateAreAbsentAndCallsSkip()
    {
        var other = new LuaState();
        other.DoString("function f() return 42 end t = {}");
        var f = other.GetFunction("f")!;
        var t = other.GetTable("t")!;
        var d = other.CreateDelegate<Func<int>>(f);
        Assert.True(LuaRef.IsPresent(f));
        Assert.Equal(42, d());
        other.Close();
        Assert.False(LuaRef.IsPresent(f));
        Assert.False(LuaRef.IsPresent(t));
        // After the close, typed calls give the default value, untyped ones an empty array, and
        // the delegate 0 instead of 42; none of them throws.
        Assert.Equal(0, f.Invoke<int>());
        Assert.Empty(f.Invoke());
        Assert.Empty(t.CallMethod("x"));
        Assert.Equal(0, d());
        // A second Close has to pass without an exception.
        other.Close();
    }

    [Fact]
    public void AClosingHandlerThatThrowsSparesTheOthersAndTheStateStillCloses()
    {
        using var log = new LogCapture();
        var other = new LuaState();
        var heard = 0;
        // The throwing handler is added first, so heard reaches 1 only if the remaining handlers
        // still run after it.
        other.Closing += _ => throw new InvalidOperationException("a failing closing handler");
        other.Closing += _ => heard++;
        other.Close();
        Assert.True(other.IsClosed);
        Assert.Equal(1, heard);
        Assert.Contains(log.Errors, e => e.Contains("a failing closing handler"));
    }

    [LuaClass("Closer")]
    public static class Closer
    {
        public static LuaState? Target;
        public static void CloseNow() => Target!.Close();
    }

    [Fact]
    public void ClosingTheStateFromInsideItsOwnCallFinishesAfterTheCall()
    {
        var other = new LuaState();
        other.Bind(typeof(Closer));
        Closer.Target = other;
        // The chunk goes on after CloseNow and fills 100 entries, so the native state has to
        // outlive the running call. By the time DoString returns, the handle is zero.
        var r = other.DoString("Closer.CloseNow() local t = {} for i = 1, 100 do t[i] = i end return #t");
        Assert.Equal(100.0, r[0]);
        Assert.True(other.IsClosed);
        Assert.Equal(IntPtr.Zero, other.NativeHandle);
    }

    [Fact]
    public void InvokingAFunctionThatReturnsNothingGivesTheDefault()
    {
        lua.DoString("function Nothing() end function Word() return 'word' end");
        var nothing = lua.GetFunction("Nothing")!;
        // No result converts to the default of the requested type: 0, null or false. A result of
        // the wrong type throws instead, with the function's name and place in the message.
        Assert.Equal(0, nothing.Invoke<int>());
        Assert.Equal(0.0, nothing.Invoke<double>());
        Assert.Null(nothing.Invoke<string>());
        Assert.False(nothing.Invoke<int, bool>(1));
        Assert.Null(nothing.Invoke<int, int, LuaTable>(1, 2));
        var error = Assert.Throws<LuaException>(() => lua.GetFunction("Word")!.Invoke<int>());
        Assert.Contains("'Word'", error.Message);
        Assert.Contains("chunk:1", error.Message);
        Assert.Contains("number expected, got string", error.Message);
        var anonymous = (LuaFunction)lua.DoString("return function() return {} end", "maker")[0]!;
        // An anonymous function has no name to report, so the message must at least give its chunk
        // and line.
        Assert.Contains("maker:1", Assert.Throws<LuaException>(() => anonymous.Invoke<string>()).Message);
        Assert.Equal(1.0, lua.DoString("return 1")[0]);
    }

    [Fact]
    public void DisposedReferenceIsAbsent()
    {
        var f = lua.DoString("return function() return 1 end")[0] as LuaFunction;
        f!.Dispose();
        // A disposed reference acts like one of a closed state: it is absent, and a call gives the
        // default.
        Assert.False(LuaRef.IsPresent(f));
        Assert.Equal(0, f.Invoke<int>());
    }

    [Fact]
    public void SeveralStatesLiveSideBySide()
    {
        using var second = new LuaState();
        lua.DoString("x = 'first'");
        second.DoString("x = 'second'");
        var fromSecond = second.GetFunction("tostring")!;
        Assert.True(fromSecond.BelongsTo(second));
        Assert.False(fromSecond.BelongsTo(lua));
        Assert.Equal("first", lua["x"]);
        Assert.Equal("second", second["x"]);
        // A function belongs to the state it came from, so storing it in another state leaves nil
        // there.
        lua["g"] = fromSecond;
        Assert.Null(lua["g"]);
    }

    [Fact]
    public void GlobalsByDottedName()
    {
        // Writing by a dotted name creates the missing tables a and b; reading through the missing
        // a.x gives null.
        lua["a.b.c"] = 3;
        Assert.Equal(3.0, lua.DoString("return a.b.c")[0]);
        Assert.Equal(3.0, lua["a.b.c"]);
        Assert.Null(lua["a.x.c"]);
    }

    [Fact]
    public void FullCollectionFreesUnreachedMemory()
    {
        lua.DoString("junk = {} for i = 1, 100000 do junk[i] = { i } end");
        int before = lua.MemoryKilobytes;
        lua.DoString("junk = nil");
        lua.FullGC();
        // Half is a loose bound that leaves room for the memory the state uses apart from junk.
        Assert.True(lua.MemoryKilobytes < before / 2);
    }
}

public class ConcurrentStateTests
{
    [LuaClass("ThreadProbe")]
    public sealed class ThreadProbe
    {
        /// <summary>
        /// Differs from thread to thread, so a call that reached another state's object would
        /// change the sum.
        /// </summary>
        public int Owner;
        public int Who() => Owner;
        [LuaLeaf] public float Twice(float x) => x * 2 * Owner;
    }

    [Fact]
    public void StatesBoundOnManyThreadsAtOnceEachCallTheirOwnMembers()
    {
        const int threads = 8;
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(1, threads).Select(n => new Thread(() =>
        {
            try
            {
                using var lua = new LuaState();
                // Holds each thread until all eight have created their state, so that the binding
                // starts on all of them at about the same time.
                start.SignalAndWait();
                lua.BindAssembly(typeof(LuaState).Assembly);
                lua.Bind(typeof(ThreadProbe));
                lua["probe"] = new ThreadProbe { Owner = n };
                var got = lua.DoString("local s = 0 for i = 1, 200 do s = s + probe:Who() + probe:Twice(1) end return s")[0];
                // Each pass adds n from Who and 2n from Twice(1), so 200 passes give 600n; the
                // state with n = 2 must return 1200.
                if (!Equals(got, 200.0 * 3 * n)) failures.Add($"state {n}: {got}");
            }
            catch (Exception e)
            {
                // An exception that left a thread would end the whole test process, so it is kept
                // here and reported after the joins.
                failures.Add($"state {n}: {e.Message}");
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        Assert.Empty(failures);
    }
}
