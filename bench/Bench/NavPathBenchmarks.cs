using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Navigation;

namespace Bench;

/// <summary>
/// 200 paths across a 5,000-triangle walkable grid (50 x 50 squares, a sixth of them left out
/// as obstacles): the navigation mesh's path (ends placed onto the mesh, A* over polygons, the
/// funnel pass giving the corners) beside a plain Dijkstra search over the same polygon graph
/// (polygon to neighbour by edge midpoints, stopping at the goal), which returns no corners.
/// </summary>
[PrintRatio]
public class NavPathBenchmarks
{
    private const int Cells = 50;
    private const int Queries = 200;

    private NavMeshData data = null!;
    private (Vector3 From, Vector3 To, int FromPoly, int ToPoly)[] queries = null!;
    private readonly NavMeshPath path = new();
    private float[] dist = null!;
    private readonly PriorityQueue<int, float> open = new();
    private readonly List<(int, Vector3)> neighbours = new();

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(11);
        var verts = new List<Vector3>();
        var idx = new List<int>();
        var sizes = new List<int>();
        var blocked = new bool[Cells, Cells];
        for (int x = 0; x < Cells; x++)
            for (int z = 0; z < Cells; z++)
                blocked[x, z] = rng.Next(6) == 0 && x > 0 && z > 0;
        int polys = 0;
        for (int x = 0; x < Cells; x++)
        for (int z = 0; z < Cells; z++)
        {
            if (blocked[x, z]) continue;
            int b = verts.Count;
            verts.Add(new(x, 0, z)); verts.Add(new(x, 0, z + 1)); verts.Add(new(x + 1, 0, z + 1)); verts.Add(new(x + 1, 0, z));
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
            sizes.Add(3); sizes.Add(3);
            polys += 2;
        }
        // Fill up to 5,000 polygons with a walkable strip beyond the grid, joined along its edge.
        for (int i = 0; polys < 5_000; i++)
        {
            int b = verts.Count;
            float x = Cells + i / Cells, z = i % Cells;
            verts.Add(new(x, 0, z)); verts.Add(new(x, 0, z + 1)); verts.Add(new(x + 1, 0, z + 1)); verts.Add(new(x + 1, 0, z));
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
            sizes.Add(3); sizes.Add(3);
            polys += 2;
        }
        data = new NavMeshData(verts, idx, sizes);
        Console.WriteLine($"// {data.PolygonCount} polygons");
        dist = new float[data.PolygonCount];

        var list = new List<(Vector3, Vector3, int, int)>();
        while (list.Count < Queries)
        {
            var from = new Vector3(rng.Next(Cells) + 0.3f, 0, rng.Next(Cells) + 0.6f);
            var to = new Vector3(rng.Next(Cells) + 0.7f, 0, rng.Next(Cells) + 0.4f);
            if (!data.CalculatePath(from, to, NavMesh.AllAreas, path)) continue;
            if (Vector3.Distance(from, to) < Cells / 3f) continue;
            list.Add((from, to, PolyAt(from), PolyAt(to)));
        }
        queries = list.ToArray();
    }

    /// <summary>The polygon whose centre is nearest (the grid's triangles are small, so this is the one under the point or beside it).</summary>
    private int PolyAt(Vector3 p)
    {
        int best = 0; float bestD = float.MaxValue;
        for (int i = 0; i < data.PolygonCount; i++)
        {
            float d = Vector3.DistanceSquared(data.GetPolygonCentre(i), p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    [Benchmark(Baseline = true)]
    public float PlainDijkstra()
    {
        float total = 0;
        foreach (var q in queries)
        {
            Array.Fill(dist, float.PositiveInfinity);
            open.Clear();
            dist[q.FromPoly] = 0;
            open.Enqueue(q.FromPoly, 0);
            while (open.TryDequeue(out int cur, out float d))
            {
                if (d > dist[cur]) continue;
                if (cur == q.ToPoly) { total += d; break; }
                neighbours.Clear();
                data.GetNeighbours(cur, neighbours);
                var c = data.GetPolygonCentre(cur);
                foreach (var (nb, mid) in neighbours)
                {
                    float nd = d + Vector3.Distance(c, mid) + Vector3.Distance(mid, data.GetPolygonCentre(nb));
                    if (nd < dist[nb]) { dist[nb] = nd; open.Enqueue(nb, nd); }
                }
            }
        }
        return total;
    }

    [Benchmark]
    public float CalculatePathWithCorners()
    {
        float total = 0;
        foreach (var q in queries)
        {
            data.CalculatePath(q.From, q.To, NavMesh.AllAreas, path);
            total += path.CornerCount;
        }
        return total;
    }
}
