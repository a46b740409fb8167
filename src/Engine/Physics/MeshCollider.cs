/*
 * Tests rays against a mesh's triangles in the mesh's own space. Bounds and IntersectRay both go
 * through Triangles, which keeps a TriangleSet and rebuilds it when the mesh or its version
 * differs from the one it was built from. IntersectRay moves the ray into local space, the set
 * walks its tree with a Visitor that keeps the nearest hit, and the result is taken back to world
 * space.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// A collider made of a mesh's triangles (the walkable ground, walls): rays hit either side of a
/// triangle; degenerate triangles are never hit. Without a mesh of its own it takes the one of the
/// object's <see cref="MeshFilter"/> when it wakes.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Engine.Core.SerializeField] private Mesh? sharedMesh;

    private TriangleSet? _triangles;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set { sharedMesh = value; _triangles = null; ShapeChanged(); }
    }

    protected internal override void Awake()
    {
        if (!sharedMesh) sharedMesh = GetComponent<MeshFilter>()?.SharedMesh;
    }

    private TriangleSet? Triangles
    {
        get
        {
            if (!sharedMesh) return null;
            if (_triangles is null || !ReferenceEquals(_triangles.Mesh, sharedMesh) || _triangles.Version != sharedMesh!.Version)
                _triangles = new TriangleSet(sharedMesh!);
            return _triangles;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var set = Triangles;
            // An empty set still has its starting Min and Max of plus and minus infinity, which
            // must not reach TransformBox, so a box of no size at the object stands in.
            if (set is null || set.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            return ShapeMath.TransformBox(set.Min, set.Max, Transform.LocalToWorldMatrix);
        }
    }

    internal override bool IntersectRay(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var set = Triangles;
        if (set is null || set.Count == 0) return false;
        // A transform with a zero scale on some axis has no inverse; the ray then misses.
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toLocal)) return false;
        var lo = Vector3.Transform(origin, toLocal);
        // The local direction is deliberately not normalised, so t stays a world distance. At
        // scale 2 a unit direction becomes 0.5 long, and a triangle 3 local units away is met at t
        // = 6.
        var ld = Vector3.TransformNormal(direction, toLocal);
        if (!set.Raycast(lo, ld, maxDistance, out float t, out int tri, out var localNormal)) return false;
        var n = ShapeMath.NormalToWorld(localNormal, toLocal);
        // The normal follows the triangle's winding, so a hit from behind needs it turned towards
        // the ray's origin.
        if (Vector3.Dot(n, direction) > 0) n = -n;
        hit.Distance = t;
        hit.Point = origin + direction * t;
        hit.Normal = n;
        hit.TriangleIndex = tri;
        return true;
    }

    /// <summary>A mesh's triangles in local space with their own tree.</summary>
    private sealed class TriangleSet
    {
        private readonly Vector3[] _v;
        private readonly int[] _idx;
        private readonly AabbTree<int> _tree;

        public TriangleSet(Mesh mesh)
        {
            Mesh = mesh;
            Version = mesh.Version;
            _v = mesh.Vertices;
            var all = new List<int>();
            // Submeshes are joined in order, so triangle numbers run on: after 10 triangles in the
            // first, the second starts at 10.
            for (int s = 0; s < mesh.SubMeshCount; s++) all.AddRange(mesh.GetTriangles(s));
            _idx = all.ToArray();
            var entries = new List<(Bounds, int)>();
            Min = new Vector3(float.PositiveInfinity); Max = new Vector3(float.NegativeInfinity);
            for (int i = 0; i + 2 < _idx.Length; i += 3)
            {
                if (_idx[i] >= _v.Length || _idx[i + 1] >= _v.Length || _idx[i + 2] >= _v.Length || _idx[i] < 0 || _idx[i + 1] < 0 || _idx[i + 2] < 0) continue;
                var a = _v[_idx[i]]; var b = _v[_idx[i + 1]]; var c = _v[_idx[i + 2]];
                var mn = Vector3.Min(a, Vector3.Min(b, c)); var mx = Vector3.Max(a, Vector3.Max(b, c));
                Min = Vector3.Min(Min, mn); Max = Vector3.Max(Max, mx);
                // The number comes from the position in _idx, not from the count of kept
                // triangles, because Visit multiplies it by 3 to find the corners. The triple at i
                // = 6 stays triangle 2 even if triangle 1 was skipped.
                entries.Add((Bounds.FromMinMax(mn, mx), i / 3));
            }
            Count = entries.Count;
            _tree = new AabbTree<int>(entries);
        }

        public Mesh Mesh { get; }
        public int Version { get; }
        public int Count { get; }
        public Vector3 Min { get; }
        public Vector3 Max { get; }

        public bool Raycast(Vector3 o, Vector3 d, float max, out float t, out int triangle, out Vector3 normal)
        {
            // Best stays -1 unless a triangle is hit, which is how a miss is told from triangle 0.
            var visitor = new Visitor { Set = this, O = o, D = d, Best = -1 };
            _tree.Raycast(o, d, max, ref visitor);
            t = visitor.BestT; triangle = visitor.Best; normal = visitor.Normal;
            return visitor.Best >= 0;
        }

        private struct Visitor : AabbTree<int>.IRayVisitor
        {
            public TriangleSet Set;
            public Vector3 O, D, Normal;
            public int Best;
            public float BestT;

            public void Visit(int tri, ref float maxDistance)
            {
                var idx = Set._idx; var v = Set._v;
                var a = v[idx[tri * 3]]; var b = v[idx[tri * 3 + 1]]; var c = v[idx[tri * 3 + 2]];
                if (!ShapeMath.RayTriangle(O, D, a, b, c, out float t) || t > maxDistance) return;
                // Lowering the caller's limit makes the tree skip boxes beyond this hit, and
                // leaves the last accepted triangle as the nearest.
                maxDistance = t;
                BestT = t; Best = tri;
                Normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            }
        }
    }
}
