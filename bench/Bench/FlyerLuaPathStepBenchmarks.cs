using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Scripting;
using Game;

namespace Bench;

/// <summary>
/// The Lua flyer path taken apart, one step more per row, each over the 500 flyers' curves and
/// transforms (no engine frame around them), beside the raw Lua call of an empty function handed
/// the time: the host's call of an empty path delegate, a bound call returning a number, one
/// returning a Vector3 (the curve's position), the position write from a vector Lua already holds,
/// and the whole path. Each row's ratio less the one before it is what that step costs. As in the
/// frame benchmark, the set-up calls no vector member, so the compiler first meets those members
/// on the path itself.
/// </summary>
[MemoryDiagnoser]
[PrintRatio]
public class FlyerLuaPathStepBenchmarks
{
    private const int Count = FlyerStepBenchmarks.Count;
    private const float Step = FlyerStepBenchmarks.Step;

    private LuaState _lua = null!;
    private LuaFunction _empty = null!;
    private IntPtr L;
    private float[] _times = [];
    private Action<float>[] _emptyPaths = [], _numberPaths = [], _vectorPaths = [], _writePaths = [], _wholePaths = [];

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        World.Create(new ManualClock());
        _lua = new LuaState();
        _lua.BindAssembly(typeof(LuaState).Assembly);
        _lua.BindAssembly(ClientAssembly.Assembly);
        _lua.Start();
        _empty = (LuaFunction)_lua.DoString("return function() end")[0]!;
        L = _lua.NativeHandle;
        var root = new GameObject("root").Transform;
        var trans = new Transform[Count];
        var curves = new CurveParabola[Count];
        for (int i = 0; i < Count; i++)
        {
            trans[i] = new GameObject("flyer" + i).Transform;
            trans[i].SetParent(root, false);
            curves[i] = FlyerStepBenchmarks.Curve(i);
        }
        _times = new float[Count];
        _emptyPaths = Paths("", trans, curves);
        _numberPaths = Paths("local x = curve:TotalTime(4)", trans, curves);
        _vectorPaths = Paths("local p = curve:GetPos(t % total / total)", trans, curves);
        _writePaths = Paths("tran.Position = held", trans, curves);
        _wholePaths = Paths("tran.Position = curve:GetPos(t % total / total)", trans, curves);
    }

    private Action<float>[] Paths(string body, Transform[] trans, CurveParabola[] curves)
    {
        var make = (LuaFunction)_lua.DoString(@"
            return function(tran, curve)
                local total = curve:TotalTime(4)
                local held = Vector3.New(1, 2, 3)
                return function(t) " + body + @" end
            end")[0]!;
        var paths = new Action<float>[Count];
        for (int i = 0; i < Count; i++)
        {
            var f = make.Invoke<Transform, CurveParabola, LuaFunction>(trans[i], curves[i])!;
            paths[i] = _lua.CreateDelegate<Action<float>>(f);
        }
        return paths;
    }

    [GlobalCleanup]
    public void Cleanup() => _lua.Dispose();

    [Benchmark(Baseline = true)]
    public void RawLuaCall()
    {
        int reference = _empty.Reference;
        for (int i = 0; i < Count; i++)
        {
            float t = _times[i] += Step;
            RawLua.lua_rawgeti(L, RawLua.RegistryIndex, reference);
            RawLua.lua_pushnumber(L, t);
            if (RawLua.lua_pcall(L, 1, 0, 0) != 0) throw new InvalidOperationException();
        }
    }

    [Benchmark]
    public void EmptyPath() => Run(_emptyPaths);

    [Benchmark]
    public void NumberCall() => Run(_numberPaths);

    [Benchmark]
    public void VectorCall() => Run(_vectorPaths);

    [Benchmark]
    public void PositionWrite() => Run(_writePaths);

    [Benchmark]
    public void WholePath() => Run(_wholePaths);

    private void Run(Action<float>[] paths)
    {
        for (int i = 0; i < Count; i++) paths[i](_times[i] += Step);
    }
}
