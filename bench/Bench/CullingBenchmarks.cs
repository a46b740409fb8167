using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Tavrin;

namespace Bench;

/// <summary>
/// One culling pass of a camera over 10,000 renderer wrappers with one custom box each (every
/// other one outside the view), hide and show again, through the culling manager, beside a plain
/// loop over arrays of the same box arrays (the ones the wrappers hold) and renderers doing the
/// same plane tests and the same disabling and enabling. What differs is the manager's own work:
/// its registration bookkeeping and the checks on each wrapper and renderer.
/// </summary>
[MemoryDiagnoser]
[PrintRatio]
public class CullingBenchmarks
{
    private const int Count = 10_000;
    private readonly Plane[] _planes = new Plane[6];
    private Bounds[][] _boxes = [];
    private Renderer[] _renderers = [];
    private readonly List<Renderer> _hidden = new(Count);

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        World.Create(new ManualClock());
        Graphics.UseDevice(new NullGraphicsDevice());
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        GeometryUtilityHelper.ExtractPlanes(_planes, cam);
        var mesh = MeshPrimitives.Cube();
        _boxes = new Bounds[Count][];
        _renderers = new Renderer[Count];
        for (int i = 0; i < Count; i++)
        {
            var at = i % 2 == 0 ? new Vector3(i % 7 - 3, i % 5 - 2, 5) : new Vector3(1000 + i, 0, 5);
            var go = new GameObject("w" + i);
            go.Transform.Position = at;
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            var r = go.AddComponent<MeshRenderer>();
            var w = go.AddComponent<TavrinRenderer>();
            _boxes[i] = [new Bounds(at, Vector3.One)];
            w.SetCustomBounds(_boxes[i]);
            _renderers[i] = r;
        }
    }

    [Benchmark(Baseline = true)]
    public int PlainLoop()
    {
        var planes = _planes;
        for (int i = 0; i < _boxes.Length; i++)
        {
            var r = _renderers[i];
            if (!r.Enabled) continue;
            bool visible = false;
            foreach (var box in _boxes[i])
            {
                if (GeometryUtility.TestPlanesAABB(planes, box))
                {
                    visible = true;
                    break;
                }
            }
            if (visible) continue;
            r.Enabled = false;
            _hidden.Add(r);
        }
        int hidden = _hidden.Count;
        foreach (var r in _hidden) r.Enabled = true;
        _hidden.Clear();
        return hidden;
    }

    [Benchmark]
    public int CullingPass()
    {
        var manager = CullingManager.Instance;
        manager.CullingRenderers(_planes);
        int hidden = manager.CulledRenderers.Count;
        manager.RestoreRenderers();
        return hidden;
    }
}
