using BenchmarkDotNet.Attributes;
using Engine.Core;

namespace Bench;

/// <summary>
/// Moving the 10,000 children of one parent under another, oldest child first (each leaves from
/// the front of its old parent's list) beside newest first (each leaves from the end, which no
/// list has to search or shift). Both move the same objects the same way; a ratio near 1 means
/// the place a child leaves from costs nothing extra.
/// </summary>
[MemoryDiagnoser]
[PrintRatio]
public class HierarchyBenchmarks
{
    private const int Count = 10_000;
    private World world = null!;
    private Transform a = null!;
    private Transform b = null!;
    private readonly Transform[] children = new Transform[Count];

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        world = World.Create(new ManualClock());
        a = new GameObject("a").Transform;
        b = new GameObject("b").Transform;
        for (int i = 0; i < Count; i++)
        {
            children[i] = new GameObject("c" + i).Transform;
            children[i].SetParent(a, false);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Shutdown();

    /// <summary>Moves every child to the parent it is not under, in the given order.</summary>
    private int MoveAll(bool oldestFirst)
    {
        var from = children[0].Parent!;
        var to = from == a ? b : a;
        for (int n = 0; n < Count; n++)
            children[oldestFirst ? n : Count - 1 - n].SetParent(to, false);
        // The order the children now have under their new parent is the order of the moves.
        if (!oldestFirst) Array.Reverse(children);
        return to.ChildCount;
    }

    [Benchmark(Baseline = true)]
    public int NewestFirst() => MoveAll(oldestFirst: false);

    [Benchmark]
    public int OldestFirst() => MoveAll(oldestFirst: true);
}
