/*
 * Both benchmarks call the same Lua function, held in add, with 1 and 2: one drives the Lua stack
 * by hand, the other leaves that to LuaFunction.
 */
using BenchmarkDotNet.Attributes;
using Engine.Scripting;

namespace Bench;

/// <summary>A host-to-Lua call of a two-argument function through a reference, beside the raw lua_pcall sequence.</summary>
[PrintRatio]
public class LuaHostCallBenchmarks
{
    private LuaState lua = null!;
    private LuaFunction add = null!;
    private IntPtr L;

    [GlobalSetup]
    public void Setup()
    {
        lua = new LuaState();
        add = (LuaFunction)lua.DoString("return function(a, b) return a + b end")[0]!;
        L = lua.NativeHandle;
    }

    [GlobalCleanup]
    public void Cleanup() => lua.Dispose();

    [Benchmark(Baseline = true)]
    public double RawPcall()
    {
        // The function goes onto the stack first, then its arguments in order; lua_pcall takes all
        // three off and, on success, leaves one result.
        RawLua.lua_rawgeti(L, RawLua.RegistryIndex, add.Reference);
        RawLua.lua_pushnumber(L, 1);
        RawLua.lua_pushnumber(L, 2);
        if (RawLua.lua_pcall(L, 2, 1, 0) != 0) throw new InvalidOperationException();
        var r = RawLua.lua_tonumber(L, -1);
        // Setting the top to -2 drops that result; without it the stack would grow by one value
        // per call.
        RawLua.lua_settop(L, -2);
        return r;
    }

    [Benchmark]
    public double ThroughReference() => add.Invoke<double, double, double>(1, 2);
}
