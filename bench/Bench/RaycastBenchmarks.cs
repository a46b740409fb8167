using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Maths;
using Engine.Physics;

namespace Bench;

/// <summary>
/// 10,000 ray casts (nearest hit within 100 units) into 2,000 boxes, spheres and capsules
/// scattered over a 200 x 20 x 200 volume: the physics query with its box tree beside a
/// brute-force loop that asks every collider. Both find the same hits, up to grazing ones that
/// rounding decides (checked at setup).
/// </summary>
[PrintRatio]
public class RaycastBenchmarks
{
    private const int Colliders = 2_000;
    private const int Rays = 10_000;
    private const float Range = 100f;

    private World world = null!;
    private Collider[] colliders = null!;
    private Ray[] rays = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        world = World.Create(new ManualClock());
        var rng = new Random(7);
        colliders = new Collider[Colliders];
        for (int i = 0; i < Colliders; i++)
        {
            var go = new GameObject("c" + i);
            go.Transform.Position = new Vector3(rng.NextSingle() * 200f, rng.NextSingle() * 20f, rng.NextSingle() * 200f);
            go.Transform.Rotation = Mathx.Euler(0, rng.NextSingle() * 360f, 0);
            colliders[i] = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
        }
        rays = new Ray[Rays];
        for (int i = 0; i < Rays; i++)
        {
            var o = new Vector3(rng.NextSingle() * 200f, rng.NextSingle() * 20f, rng.NextSingle() * 200f);
            var d = new Vector3(rng.NextSingle() * 2 - 1, (rng.NextSingle() * 2 - 1) * 0.2f, rng.NextSingle() * 2 - 1);
            rays[i] = new Ray(o, d);
        }
        int a = Tree(), b = BruteForce();
        // Grazing hits may differ by rounding (the query normalizes the direction once more).
        if (Math.Abs(a - b) > Rays / 1000) throw new InvalidOperationException($"the tree found {a} hits, brute force {b}");
        Console.WriteLine($"// {a} of {Rays} rays hit");
    }

    [GlobalCleanup]
    public void Cleanup() => world.Shutdown();

    [Benchmark(Baseline = true)]
    public int BruteForce()
    {
        int hits = 0;
        foreach (var ray in rays)
        {
            float best = Range;
            bool any = false;
            foreach (var c in colliders)
            {
                if (c.Raycast(ray, out var hit, best)) { best = hit.Distance; any = true; }
            }
            if (any) hits++;
        }
        return hits;
    }

    [Benchmark]
    public int Tree()
    {
        int hits = 0;
        foreach (var ray in rays)
            if (Physics.Raycast(ray, out _, Range)) hits++;
        return hits;
    }
}
