/*
 * Setup fills both sides once, an array of delegates to an empty method and a world of started
 * behaviours, and the two benchmarks then make one pass over their own side per call.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;

namespace Bench;

/// <summary>One engine frame with 10,000 behaviours whose Update is empty, beside a plain loop over 10,000 delegates.</summary>
[MemoryDiagnoser]
[PrintRatio]
public class FrameLoopBenchmarks
{
    private const int Count = 10_000;
    private Action[] _delegates = [];
    private World _world = null!;

    public sealed class Empty : Behaviour
    {
        protected override void Update() { }
    }

    private static void Nothing() { }

    [GlobalSetup]
    public void Setup()
    {
        _delegates = Enumerable.Range(0, Count).Select(_ => (Action)Nothing).ToArray();
        _world = World.Create(new ManualClock());
        for (int i = 0; i < Count; i++) new GameObject("b" + i).AddComponent<Empty>();
        _world.Step(0.016f); // Start everything
    }

    [Benchmark(Baseline = true)]
    public void PlainDelegateLoop()
    {
        var d = _delegates;
        for (int i = 0; i < d.Length; i++)
        {
            // The try sits inside the loop, so a delegate that throws is logged and those after it
            // still run; entering it per item is part of the baseline's cost.
            try { d[i](); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    [Benchmark]
    public void EngineFrame() => _world.Step(0.016f);
}
