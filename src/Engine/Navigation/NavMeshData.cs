using System.Numerics;
using Engine.Maths;
using Engine.Physics;

namespace Engine.Navigation;

/// <summary>
/// Walkable convex polygons in world space with their neighbours (polygons sharing an edge,
/// vertices welded by position), a box tree over them, and the queries: nearest point, closest
/// border edge, a straight walk along the surface, and paths (A* over polygons, then a funnel
/// pass over the crossed edges). Top-down tests work in the XZ plane; heights follow each
/// polygon's plane. Degenerate polygons are dropped; an empty mesh answers every query with
/// "no hit" or "no path".
/// </summary>
public sealed class NavMeshData
{
    private readonly Vector3[] _verts;
    private readonly Poly[] _polys;
    private readonly AabbTree<int> _tree;

    /// <summary>A polygon: its welded vertex indices in order, the neighbour across each edge (-1: a border), its area and plane.</summary>
    private sealed class Poly
    {
        public int[] V = [];
        public int[] Neighbour = [];
        public int Area;
        public Vector3 Centre;
        public Vector3 Normal;
        public float PlaneD;
        public Bounds Bounds;
    }

    /// <summary>
    /// Polygons as runs of vertex indices: <paramref name="polygonSizes"/>[i] indices of
    /// <paramref name="indices"/> make polygon i; <paramref name="areas"/> (optional) gives each
    /// polygon's area number (0-31).
    /// </summary>
    public NavMeshData(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices, IReadOnlyList<int> polygonSizes, IReadOnlyList<int>? areas = null)
    {
        // Weld vertices that share a position.
        var welded = new List<Vector3>();
        var map = new int[vertices.Count];
        var byKey = new Dictionary<(long, long, long), int>();
        for (int i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            var key = ((long)MathF.Round(v.X * 1000f), (long)MathF.Round(v.Y * 1000f), (long)MathF.Round(v.Z * 1000f));
            if (!byKey.TryGetValue(key, out int w))
            {
                w = welded.Count;
                welded.Add(v);
                byKey[key] = w;
            }
            map[i] = w;
        }
        _verts = welded.ToArray();

        var polys = new List<Poly>();
        int at = 0;
        for (int p = 0; p < polygonSizes.Count; p++)
        {
            int size = polygonSizes[p];
            if (size < 0 || at + size > indices.Count) break;
            var ring = new List<int>(size);
            for (int k = 0; k < size; k++)
            {
                int idx = indices[at + k];
                if ((uint)idx >= (uint)map.Length) { ring.Clear(); break; }
                int w = map[idx];
                if (ring.Count == 0 || ring[^1] != w) ring.Add(w);
            }
            at += size;
            if (ring.Count > 1 && ring[0] == ring[^1]) ring.RemoveAt(ring.Count - 1);
            var poly = MakePoly(ring, areas is not null && p < areas.Count ? areas[p] : 0);
            if (poly is not null) polys.Add(poly);
        }
        _polys = polys.ToArray();
        LinkNeighbours();
        var entries = new List<(Bounds, int)>(_polys.Length);
        for (int i = 0; i < _polys.Length; i++) entries.Add((_polys[i].Bounds, i));
        _tree = new AabbTree<int>(entries);
    }

    public int PolygonCount => _polys.Length;

    public Bounds Bounds
    {
        get
        {
            if (_polys.Length == 0) return default;
            var b = _polys[0].Bounds;
            foreach (var p in _polys) b.Encapsulate(p.Bounds);
            return b;
        }
    }

    public Vector3 GetPolygonCentre(int polygon) => _polys[polygon].Centre;

    /// <summary>The neighbours of a polygon with the midpoint of the shared edge, for searches over the polygon graph.</summary>
    public void GetNeighbours(int polygon, List<(int Neighbour, Vector3 EdgeMidpoint)> result)
    {
        var p = _polys[polygon];
        for (int e = 0; e < p.V.Length; e++)
        {
            if (p.Neighbour[e] < 0) continue;
            result.Add((p.Neighbour[e], (_verts[p.V[e]] + _verts[p.V[(e + 1) % p.V.Length]]) * 0.5f));
        }
    }

    private Poly? MakePoly(List<int> ring, int area)
    {
        if (ring.Count < 3) return null;
        // Newell normal: robust for any planar polygon; zero for a degenerate one.
        var n = Vector3.Zero;
        var centre = Vector3.Zero;
        var min = new Vector3(float.PositiveInfinity); var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < ring.Count; i++)
        {
            var a = _verts[ring[i]]; var b = _verts[ring[(i + 1) % ring.Count]];
            n += new Vector3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
            centre += a;
            min = Vector3.Min(min, a); max = Vector3.Max(max, a);
        }
        // Walkable polygons face up or down; the top-down area must not vanish.
        if (MathF.Abs(n.Y) < 1e-6f) return null;
        n = Vector3.Normalize(n);
        if (n.Y < 0) n = -n;
        centre /= ring.Count;
        return new Poly
        {
            V = ring.ToArray(),
            Neighbour = Enumerable.Repeat(-1, ring.Count).ToArray(),
            Area = area & 31,
            Centre = centre,
            Normal = n,
            PlaneD = -Vector3.Dot(n, centre),
            Bounds = Bounds.FromMinMax(min, max),
        };
    }

    private void LinkNeighbours()
    {
        var edges = new Dictionary<(int, int), List<(int Poly, int Edge)>>();
        for (int p = 0; p < _polys.Length; p++)
        {
            var v = _polys[p].V;
            for (int e = 0; e < v.Length; e++)
            {
                int a = v[e], b = v[(e + 1) % v.Length];
                var key = a < b ? (a, b) : (b, a);
                if (!edges.TryGetValue(key, out var list)) edges[key] = list = new List<(int, int)>(2);
                list.Add((p, e));
            }
        }
        foreach (var list in edges.Values)
        {
            if (list.Count < 2) continue;
            for (int i = 0; i < list.Count; i++)
            {
                var (p, e) = list[i];
                if (_polys[p].Neighbour[e] >= 0) continue;
                for (int j = 0; j < list.Count; j++)
                {
                    if (j == i || list[j].Poly == p) continue;
                    _polys[p].Neighbour[e] = list[j].Poly;
                    break;
                }
            }
        }
    }

    private static bool InMask(Poly p, int areaMask) => (areaMask & (1 << p.Area)) != 0;

    private float HeightAt(Poly p, float x, float z) => -(p.Normal.X * x + p.Normal.Z * z + p.PlaneD) / p.Normal.Y;

    private static float Cross2(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);

    /// <summary>Whether the point lies over the polygon seen from above (edges included).</summary>
    private bool ContainsXZ(Poly p, Vector3 point)
    {
        var v = p.V;
        bool pos = false, neg = false;
        for (int i = 0; i < v.Length; i++)
        {
            float c = Cross2(_verts[v[i]], _verts[v[(i + 1) % v.Length]], point);
            if (c > 1e-6f) pos = true;
            else if (c < -1e-6f) neg = true;
            if (pos && neg) return false;
        }
        return true;
    }

    private Vector3 ClosestOnPoly(Poly p, Vector3 point)
    {
        if (ContainsXZ(p, point)) return new Vector3(point.X, HeightAt(p, point.X, point.Z), point.Z);
        var best = _verts[p.V[0]];
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < p.V.Length; i++)
        {
            var q = ShapeMath.ClosestOnSegment(_verts[p.V[i]], _verts[p.V[(i + 1) % p.V.Length]], point);
            float d = Vector3.DistanceSquared(q, point);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    /// <summary>The polygon (within the mask) with the point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>.</summary>
    private int Nearest(Vector3 point, float maxDistance, int areaMask, out Vector3 nearest, out float distance)
    {
        nearest = default; distance = float.PositiveInfinity;
        if (_polys.Length == 0 || !(maxDistance >= 0f) || !float.IsFinite(point.X + point.Y + point.Z)) return -1;
        float range = float.IsFinite(maxDistance) ? maxDistance : 1e30f;
        var found = new List<int>();
        _tree.Overlap(new Bounds(point, new Vector3(2f * MathF.Min(range, 1e30f))), found);
        int best = -1;
        foreach (int i in found)
        {
            var p = _polys[i];
            if (!InMask(p, areaMask)) continue;
            var q = ClosestOnPoly(p, point);
            float d = Vector3.Distance(q, point);
            if (d <= range && d < distance) { distance = d; nearest = q; best = i; }
        }
        return best;
    }

    public bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        int p = Nearest(sourcePosition, maxDistance, areaMask, out var q, out float d);
        if (p < 0) return false;
        hit = new NavMeshHit { Position = q, Distance = d, Normal = _polys[p].Normal, Mask = 1 << _polys[p].Area, Hit = true };
        return true;
    }

    /// <summary>
    /// The border edge point nearest to the source, searched outward over the polygons connected
    /// to the one nearest the source (within the mask); a neighbour outside the mask counts as a border.
    /// </summary>
    public bool FindClosestEdge(Vector3 sourcePosition, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        int start = Nearest(sourcePosition, float.PositiveInfinity, areaMask, out var onMesh, out _);
        if (start < 0) return false;
        var origin = onMesh;
        var seen = new HashSet<int> { start };
        var open = new PriorityQueue<int, float>();
        open.Enqueue(start, 0f);
        float bestD = float.PositiveInfinity;
        Vector3 bestPoint = default, bestNormal = default;
        while (open.TryDequeue(out int pi, out float pd))
        {
            if (pd > bestD) break;
            var p = _polys[pi];
            for (int e = 0; e < p.V.Length; e++)
            {
                var a = _verts[p.V[e]]; var b = _verts[p.V[(e + 1) % p.V.Length]];
                int nb = p.Neighbour[e];
                if (nb >= 0 && InMask(_polys[nb], areaMask))
                {
                    if (seen.Add(nb))
                    {
                        float nd = Vector3.Distance(ClosestOnPoly(_polys[nb], origin), origin);
                        open.Enqueue(nb, nd);
                    }
                    continue;
                }
                var q = ShapeMath.ClosestOnSegment(a, b, origin);
                float d = Vector3.Distance(q, origin);
                if (d < bestD)
                {
                    bestD = d; bestPoint = q;
                    bestNormal = InwardNormal(a, b, p.Centre, q);
                }
            }
        }
        if (float.IsPositiveInfinity(bestD)) return false;
        hit = new NavMeshHit { Position = bestPoint, Distance = bestD, Normal = bestNormal, Mask = 1 << _polys[start].Area, Hit = true };
        return true;
    }

    /// <summary>The horizontal normal of the edge a-b pointing into the polygon (toward its centre from the edge point).</summary>
    private static Vector3 InwardNormal(Vector3 a, Vector3 b, Vector3 centre, Vector3 onEdge)
    {
        var edge = b - a;
        var inward = new Vector3(-edge.Z, 0, edge.X);
        if (Vector3.Dot(inward, centre - onEdge) < 0) inward = -inward;
        return inward.LengthSquared() > 0 ? Vector3.Normalize(inward) : Vector3.Zero;
    }

    /// <summary>Range within which the ends of a walk or a path are placed onto the mesh.</summary>
    public const float EndpointRange = 2f;

    /// <summary>
    /// Walks the surface from <paramref name="source"/> straight toward <paramref name="target"/>
    /// (seen from above): true with the stop point when a border is met first; false when the
    /// target is reached (<paramref name="hit"/> at the target) or the source is off the mesh.
    /// </summary>
    public bool Raycast(Vector3 source, Vector3 target, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        int cur = Nearest(source, EndpointRange, areaMask, out var start, out _);
        if (cur < 0) return false;
        var end = new Vector3(target.X, start.Y, target.Z);
        float tPrev = 0f;
        for (int guard = 0; guard <= _polys.Length; guard++)
        {
            var p = _polys[cur];
            if (ContainsXZ(p, end))
            {
                var at = new Vector3(end.X, HeightAt(p, end.X, end.Z), end.Z);
                hit = new NavMeshHit { Position = at, Distance = Vector3.Distance(start, at), Mask = 1 << p.Area, Hit = false };
                return false;
            }
            // The edge through which the segment leaves this polygon (farthest crossing beyond the entry).
            int exitEdge = -1; float tExit = -1f;
            for (int e = 0; e < p.V.Length; e++)
            {
                var a = _verts[p.V[e]]; var b = _verts[p.V[(e + 1) % p.V.Length]];
                if (SegmentCrossXZ(start, end, a, b, out float t) && t >= tPrev - 1e-5f && t > tExit) { tExit = t; exitEdge = e; }
            }
            if (exitEdge < 0) { tExit = tPrev; exitEdge = 0; }
            int nb = p.Neighbour[exitEdge];
            var stopXZ = Vector3.Lerp(start, end, Math.Clamp(tExit, 0f, 1f));
            if (nb < 0 || !InMask(_polys[nb], areaMask) || tExit <= tPrev - 1e-5f)
            {
                var a = _verts[p.V[exitEdge]]; var b = _verts[p.V[(exitEdge + 1) % p.V.Length]];
                var stop = ShapeMath.ClosestOnSegment(a, b, stopXZ);
                hit = new NavMeshHit
                {
                    Position = stop, Distance = Vector3.Distance(start, stop), Mask = 1 << p.Area, Hit = true,
                    Normal = InwardNormal(a, b, p.Centre, stop),
                };
                return true;
            }
            tPrev = tExit;
            cur = nb;
        }
        hit = new NavMeshHit { Position = start, Hit = true };
        return true;
    }

    /// <summary>Parameter along p0-p1 where it crosses the segment a-b seen from above.</summary>
    private static bool SegmentCrossXZ(Vector3 p0, Vector3 p1, Vector3 a, Vector3 b, out float t)
    {
        t = 0;
        float dx = p1.X - p0.X, dz = p1.Z - p0.Z, ex = b.X - a.X, ez = b.Z - a.Z;
        float den = dx * ez - dz * ex;
        if (MathF.Abs(den) < 1e-12f) return false;
        float wx = a.X - p0.X, wz = a.Z - p0.Z;
        t = (wx * ez - wz * ex) / den;
        float u = (wx * dz - wz * dx) / den;
        return u >= -1e-5f && u <= 1f + 1e-5f;
    }

    /// <summary>
    /// The corners of the shortest walk from start to end, both placed onto the mesh within
    /// <see cref="EndpointRange"/>. False (an invalid, empty path) when either end is off the mesh
    /// or the end cannot be reached.
    /// </summary>
    public bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        int startPoly = Nearest(sourcePosition, EndpointRange, areaMask, out var start, out _);
        int endPoly = Nearest(targetPosition, EndpointRange, areaMask, out var end, out _);
        if (startPoly < 0 || endPoly < 0) return false;
        var corridor = FindCorridor(startPoly, endPoly, start, end, areaMask);
        if (corridor is null) return false;
        StringPull(corridor, start, end, path.CornerList);
        path.Status = NavMeshPathStatus.PathComplete;
        return true;
    }

    // Search state per polygon, valid for the current search generation only (no clearing between searches).
    private float[] _cost = [];
    private int[] _parent = [];
    private Vector3[] _entry = [];
    private int[] _seen = [];
    private int[] _closed = [];
    private int _generation;
    private readonly PriorityQueue<int, float> _open = new();

    /// <summary>A* over the polygons; a polygon is reached at the midpoint of the edge it is entered by.</summary>
    private List<int>? FindCorridor(int startPoly, int endPoly, Vector3 start, Vector3 end, int areaMask)
    {
        if (startPoly == endPoly) return [startPoly];
        if (_cost.Length != _polys.Length)
        {
            _cost = new float[_polys.Length]; _parent = new int[_polys.Length]; _entry = new Vector3[_polys.Length];
            _seen = new int[_polys.Length]; _closed = new int[_polys.Length]; _generation = 0;
        }
        int gen = ++_generation;
        var open = _open;
        open.Clear();
        _cost[startPoly] = 0f; _entry[startPoly] = start; _parent[startPoly] = -1; _seen[startPoly] = gen;
        open.Enqueue(startPoly, Vector3.Distance(start, end));
        bool found = false;
        while (open.TryDequeue(out int cur, out _))
        {
            if (_closed[cur] == gen) continue;
            _closed[cur] = gen;
            if (cur == endPoly) { found = true; break; }
            var p = _polys[cur];
            float g = _cost[cur];
            var from = _entry[cur];
            for (int e = 0; e < p.V.Length; e++)
            {
                int nb = p.Neighbour[e];
                if (nb < 0 || _closed[nb] == gen || !InMask(_polys[nb], areaMask)) continue;
                var mid = (_verts[p.V[e]] + _verts[p.V[(e + 1) % p.V.Length]]) * 0.5f;
                float ng = g + Vector3.Distance(from, mid) + (nb == endPoly ? Vector3.Distance(mid, end) : 0f);
                if (_seen[nb] == gen && _cost[nb] <= ng) continue;
                _seen[nb] = gen;
                _cost[nb] = ng; _parent[nb] = cur; _entry[nb] = mid;
                open.Enqueue(nb, ng + (nb == endPoly ? 0f : Vector3.Distance(mid, end)));
            }
        }
        open.Clear();
        if (!found) return null;
        var corridor = new List<int>();
        for (int c = endPoly; c >= 0; c = _parent[c]) corridor.Add(c);
        corridor.Reverse();
        return corridor;
    }

    /// <summary>The funnel pass: the crossed edges as (left, right) portals seen from above, tightened into corners.</summary>
    private void StringPull(List<int> corridor, Vector3 start, Vector3 end, List<Vector3> corners)
    {
        var lefts = new List<Vector3> { start };
        var rights = new List<Vector3> { start };
        for (int i = 0; i + 1 < corridor.Count; i++)
        {
            var p = _polys[corridor[i]];
            int e = Array.IndexOf(p.Neighbour, corridor[i + 1]);
            var a = _verts[p.V[e]]; var b = _verts[p.V[(e + 1) % p.V.Length]];
            var c = p.Centre;
            // Facing across the edge from this polygon's centre, the point to the left has a positive turn.
            var mid = (a + b) * 0.5f;
            if (Cross2(c, mid, a) > 0) { lefts.Add(a); rights.Add(b); }
            else { lefts.Add(b); rights.Add(a); }
        }
        lefts.Add(end); rights.Add(end);

        corners.Add(start);
        var apex = start; var left = start; var right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < lefts.Count; i++)
        {
            var l = lefts[i]; var r = rights[i];
            // Tighten the right side.
            if (Cross2(apex, right, r) >= 0f)
            {
                if (SameXZ(apex, right) || Cross2(apex, left, r) < 0f)
                {
                    right = r; rightIndex = i;
                }
                else
                {
                    AddCorner(corners, left);
                    apex = left; apexIndex = leftIndex;
                    left = apex; right = apex; leftIndex = apexIndex; rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            // Tighten the left side.
            if (Cross2(apex, left, l) <= 0f)
            {
                if (SameXZ(apex, left) || Cross2(apex, right, l) > 0f)
                {
                    left = l; leftIndex = i;
                }
                else
                {
                    AddCorner(corners, right);
                    apex = right; apexIndex = rightIndex;
                    left = apex; right = apex; leftIndex = apexIndex; rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        AddCorner(corners, end);
        if (corners.Count == 1) corners.Add(end);
    }

    private static bool SameXZ(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-6f && MathF.Abs(a.Z - b.Z) < 1e-6f;

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count == 0 || !SameXZ(corners[^1], p) || MathF.Abs(corners[^1].Y - p.Y) > 1e-4f) corners.Add(p);
    }

    /// <summary>Walkable triangles of a mesh in world space: those whose upward normal is within <paramref name="maxSlope"/> degrees of straight up.</summary>
    public static NavMeshData FromTriangles(IReadOnlyList<Vector3> worldVertices, IReadOnlyList<int> triangles, float maxSlope)
    {
        float cosMax = MathF.Cos(Math.Clamp(maxSlope, 0f, 90f) * MathF.PI / 180f);
        var indices = new List<int>();
        var sizes = new List<int>();
        for (int i = 0; i + 2 < triangles.Count; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= worldVertices.Count || (uint)b >= worldVertices.Count || (uint)c >= worldVertices.Count) continue;
            var n = Vector3.Cross(worldVertices[b] - worldVertices[a], worldVertices[c] - worldVertices[a]);
            float len = n.Length();
            if (len < 1e-12f) continue;
            if (n.Y / len + 1e-6f < cosMax) continue; // front faces wind clockwise seen from above: their normal points up
            indices.Add(a); indices.Add(b); indices.Add(c);
            sizes.Add(3);
        }
        return new NavMeshData(worldVertices, indices, sizes);
    }
}
