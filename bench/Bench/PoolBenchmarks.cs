using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Physics;

namespace Bench;

/// <summary>
/// 10,000 objects of a small template (a root with a collider and one child) taken and given
/// back: cloned and destroyed beside the framework's instance pool and the game's scene-object
/// pool, both warmed so the instances are reused. Given back oldest first or newest first, each
/// re-parent takes its object out of a list of 10,000 siblings; the order should not matter.
/// </summary>
[MemoryDiagnoser]
[PrintRatio]
public class PoolBenchmarks
{
    private const int Count = 10_000;

    private readonly GameObject[] taken = new GameObject[Count];
    private World world = null!;
    private GameObject template = null!;
    private GameObject prototype = null!;
    private Game.GameObjectPool gamePool = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        world = World.Create(new ManualClock());
        Tavrin.Scheduler.Start();
        template = GameObject.CreateTemplate("Spark");
        template.AddComponent<BoxCollider>();
        var child = new GameObject("Glow");
        child.Transform.SetParent(template.Transform);
        prototype = new GameObject("Bolt");
        prototype.AddComponent<BoxCollider>();
        new GameObject("Glow").Transform.SetParent(prototype.Transform);
        gamePool = new GameObject("pools").AddComponent<Game.GameObjectPool>();
        gamePool.RegisterPool(prototype);
        world.Step(0.016f);
        TavrinPoolSpawnAndFree();
        GamePoolGetAndRelease();
    }

    [Benchmark(Baseline = true)]
    public int CloneAndDestroy()
    {
        for (int i = 0; i < Count; i++)
            taken[i] = EngineObject.Instantiate(template);
        for (int i = 0; i < Count; i++)
            EngineObject.Destroy(taken[i]);
        world.Step(0.016f);
        return taken.Length;
    }

    [Benchmark]
    public int TavrinPoolSpawnAndFree()
    {
        var pool = Tavrin.GameObjectPool.Instance;
        for (int i = 0; i < Count; i++)
            taken[i] = pool.Spawn(template);
        for (int i = 0; i < Count; i++)
            pool.Free(taken[i]);
        world.Step(0.016f);
        return taken.Length;
    }

    /// <summary>The same, given back newest first: each object leaves from the end of its old sibling list.</summary>
    [Benchmark]
    public int TavrinPoolSpawnAndFreeNewestFirst()
    {
        var pool = Tavrin.GameObjectPool.Instance;
        for (int i = 0; i < Count; i++)
            taken[i] = pool.Spawn(template);
        for (int i = Count - 1; i >= 0; i--)
            pool.Free(taken[i]);
        world.Step(0.016f);
        return taken.Length;
    }

    [Benchmark]
    public int GamePoolGetAndRelease()
    {
        for (int i = 0; i < Count; i++)
            taken[i] = gamePool.Get(prototype, null)!;
        for (int i = 0; i < Count; i++)
            gamePool.Release(taken[i]);
        world.Step(0.016f);
        return taken.Length;
    }
}
