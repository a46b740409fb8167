using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Engine.Scripting;

namespace Bench;

/// <summary>
/// A Lua loop calling a host function (int, int) -> int 1,000,000 times: through a bound static
/// method, beside the same loop calling a raw lua_CFunction registered by hand. The NLua figure
/// comes from NluaComparison (Program: --nlua), both sides in child processes of their own.
/// </summary>
[PrintRatio]
public class LuaCallBenchmarks
{
    public const int Calls = 1_000_000;

    [LuaClass("BenchMath")]
    public static class BenchMath
    {
        public static int Add(int a, int b) => a + b;
    }

    private LuaState lua = null!;
    private LuaFunction boundLoop = null!, rawLoop = null!;

    [UnmanagedCallersOnly]
    private static int RawAdd(IntPtr L)
    {
        var a = RawLua.lua_tointeger(L, 1);
        var b = RawLua.lua_tointeger(L, 2);
        RawLua.lua_pushinteger(L, a + b);
        return 1;
    }

    public const string LoopTemplate = "local f = {0} return function() local x = 0 for i = 1, " + "1000000" + " do x = f(x, 1) end return x end";

    [GlobalSetup]
    public unsafe void Setup()
    {
        lua = new LuaState();
        lua.Bind(typeof(BenchMath));
        var setRaw = (LuaFunction)lua.DoString("return function(f) RawAdd = f end")[0]!;
        RawLua.lua_rawgeti(lua.NativeHandle, RawLua.RegistryIndex, setRaw.Reference);
        RawLua.lua_pushcclosure(lua.NativeHandle, (IntPtr)(delegate* unmanaged<IntPtr, int>)&RawAdd, 0);
        if (RawLua.lua_pcall(lua.NativeHandle, 1, 0, 0) != 0) throw new InvalidOperationException("registering RawAdd");
        boundLoop = (LuaFunction)lua.DoString(string.Format(LoopTemplate, "BenchMath.Add"))[0]!;
        rawLoop = (LuaFunction)lua.DoString(string.Format(LoopTemplate, "RawAdd"))[0]!;
        if (boundLoop.Invoke<int>() != Calls || rawLoop.Invoke<int>() != Calls) throw new InvalidOperationException("loop result");
    }

    [GlobalCleanup]
    public void Cleanup() => lua.Dispose();

    [Benchmark(Baseline = true)]
    public int RawCFunction() => rawLoop.Invoke<int>();

    [Benchmark]
    public int BoundStaticMethod() => boundLoop.Invoke<int>();
}
