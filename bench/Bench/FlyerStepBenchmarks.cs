using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Game;

namespace Bench;

/// <summary>
/// One engine frame with 500 live skill flyers, each placed on its own parabola by the path
/// function the battle scripts would install (here a C# delegate), beside a plain loop over arrays
/// doing the same curve maths and transform writes for 500 objects under one root.
/// </summary>
[MemoryDiagnoser]
[PrintRatio]
public class FlyerStepBenchmarks
{
    internal const int Count = 500;
    internal const float Step = 0.016f;

    private World _world = null!;
    private Transform[] _plain = [];
    private CurveParabola[] _curves = [];
    private float[] _totals = [];
    private float[] _times = [];

    internal static CurveParabola Curve(int i) =>
        new(new Vector3(i % 10, 0, i / 10), new Vector3(i % 10 + 8, 0, i / 10 + 3), new Vector3(i % 10 + 4, 5, i / 10), 0.6f);

    /// <summary>A world holding <see cref="Count"/> flyers, their path functions made by <paramref name="install"/>.</summary>
    internal static World FlyerWorld(SkillManager.BeginFlyerPathDelegate install)
    {
        Log.WriteToStandardError = false;
        var world = World.Create(new ManualClock());
        new GameObject("resident").AddComponent<ResidentObjectManager>();
        var template = GameObject.CreateTemplate("flyer").AddComponent<SkillFlyerAsset>();
        template.path = new SkillFlyerPath { pathTypeKey = "parabola" };
        SkillManager.BeginFlyerPathDel = install;
        var param = new SkillPlayParam(1, [2], [2], -1);
        for (int i = 0; i < Count; i++) template.Launch(Vector3.Zero, Quaternion.Identity, param, null);
        world.Step(Step); // every flyer begins and takes its first step
        return world;
    }

    [GlobalSetup]
    public void Setup()
    {
        int n = 0;
        _world = FlyerWorld((path, _, _) =>
        {
            var curve = Curve(n++);
            float total = curve.TotalTime(4f);
            var tran = path.Tran!;
            path.UpdatePathDel = t => tran.Position = curve.GetPos(t % total / total);
        });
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
            _curves[i] = Curve(i);
            _totals[i] = _curves[i].TotalTime(4f);
        }
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        for (int i = 0; i < _plain.Length; i++)
        {
            float t = _times[i] += Step;
            float total = _totals[i];
            _plain[i].Position = _curves[i].GetPos(t % total / total);
        }
    }

    [Benchmark]
    public void FlyerFrame() => _world.Step(Step);
}
