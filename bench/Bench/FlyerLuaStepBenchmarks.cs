using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Scripting;
using Game;
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>
/// One engine frame with 500 live skill flyers whose path function is Lua (it asks the bound
/// curve for the position and writes the bound transform), beside the plain loop of the same
/// maths and transform writes plus one raw Lua call (lua_pcall of an empty function, handed the
/// flyer's time as the path function is) per flyer.
/// The third row is the least any Lua path that calls those two members can cost: the same
/// engine frame, whose Lua path only crosses into the runtime twice through the FFI (a native
/// entry that does nothing, handed the transform and the curve), followed by the same maths and
/// transform writes done in C# on the flyers' own transforms. No lookup, check, argument or
/// result travels; what a real member call adds to this is the work of the binding.
/// </summary>
[MemoryDiagnoser]
[PrintRatio]
public unsafe class FlyerLuaStepBenchmarks
{
    private const int Count = FlyerStepBenchmarks.Count;
    private const float Step = FlyerStepBenchmarks.Step;

    private World _world = null!;
    private LuaState _lua = null!;
    private LuaFunction _empty = null!;
    private IntPtr L;
    private Transform[] _plain = [];
    private CurveParabola[] _curves = [];
    private float[] _totals = [];
    private float[] _times = [];
    // The flyers' own transforms and curves, in arrays as the plain loop keeps its own.
    private Transform[] _flyerTrans = [];
    private CurveParabola[] _flyerCurves = [];
    private float[] _flyerTotals = [], _flyerTimes = [];

    [UnmanagedCallersOnly]
    private static int Nothing(int id, void* box) => 0;

    [GlobalSetup(Targets = [nameof(PlainLoopWithRawLuaCall), nameof(LuaFlyerFrame)])]
    public void Setup() => Build("tran.Position = curve:GetPos(t % total / total)");

    [GlobalSetup(Target = nameof(CrossingFloor))]
    public void SetupFloor() => Build("nothing(1, tran) nothing(2, curve)");

    private void Build(string body)
    {
        _lua = new LuaState();
        _lua.BindAssembly(typeof(LuaState).Assembly);
        _lua.BindAssembly(ClientAssembly.Assembly);
        _lua.Start();
        delegate* unmanaged<int, void*, int> nothing = &Nothing;
        _lua["nothingEntry"] = (double)(nint)nothing;
        var install = (LuaFunction)_lua.DoString(@"
            local nothing = require('ffi').cast('int (*)(int, void *)', nothingEntry)
            return function(path, curve)
                local tran = path.Tran
                local total = curve:TotalTime(4)
                path.UpdatePathDel = function(t) " + body + @" end
            end")[0]!;
        _empty = (LuaFunction)_lua.DoString("return function() end")[0]!;
        L = _lua.NativeHandle;
        int n = 0;
        var flyers = new List<(Transform Tran, CurveParabola Curve)>();
        _world = FlyerStepBenchmarks.FlyerWorld((path, _, _) =>
        {
            var curve = FlyerStepBenchmarks.Curve(n++);
            flyers.Add((path.Tran!, curve));
            install.Call(path, curve);
        });
        _flyerTrans = flyers.Select(f => f.Tran).ToArray();
        _flyerCurves = flyers.Select(f => f.Curve).ToArray();
        _flyerTotals = _flyerCurves.Select(c => c.TotalTime(4f)).ToArray();
        _flyerTimes = new float[flyers.Count];
        // The plain objects sit under a root of their own, as the flyers sit under the resident root.
        var plainRoot = new GameObject("plain").Transform;
        _plain = new Transform[Count];
        _curves = new CurveParabola[Count];
        _totals = new float[Count];
        _times = new float[Count];
        for (int i = 0; i < Count; i++)
        {
            _plain[i] = new GameObject("plain" + i).Transform;
            _plain[i].SetParent(plainRoot, false);
            _curves[i] = FlyerStepBenchmarks.Curve(i);
            _totals[i] = _curves[i].TotalTime(4f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _lua.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainLoopWithRawLuaCall()
    {
        int reference = _empty.Reference;
        for (int i = 0; i < _plain.Length; i++)
        {
            float t = _times[i] += Step;
            RawLua.lua_rawgeti(L, RawLua.RegistryIndex, reference);
            RawLua.lua_pushnumber(L, t);
            if (RawLua.lua_pcall(L, 1, 0, 0) != 0) throw new InvalidOperationException();
            float total = _totals[i];
            _plain[i].Position = _curves[i].GetPos(t % total / total);
        }
    }

    [Benchmark]
    [AlsoOver(nameof(CrossingFloor))]
    public void LuaFlyerFrame() => _world.Step(Step);

    [Benchmark]
    public void CrossingFloor()
    {
        _world.Step(Step);
        for (int i = 0; i < _flyerTrans.Length; i++)
        {
            float t = _flyerTimes[i] += Step;
            float total = _flyerTotals[i];
            _flyerTrans[i].Position = _flyerCurves[i].GetPos(t % total / total);
        }
    }
}
