using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Navigation;

/// <summary>
/// The walkable surface of a level, authored in its scene document: either polygons given as
/// local vertices, index runs and per-polygon areas, or (with <see cref="BuildFromMesh"/>) the
/// triangles of the object's mesh (its mesh collider's, else its mesh filter's) whose slope is at
/// most <see cref="MaxSlope"/> degrees. Placed with the object's transform when enabled; enabled
/// surfaces are what <see cref="NavMesh"/> queries.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    [SerializeField] private Vector3[] vertices = [];
    [SerializeField] private int[] indices = [];
    [SerializeField] private int[] polygonSizes = [];
    [SerializeField] private int[] areas = [];
    [SerializeField] private bool buildFromMesh;
    [SerializeField] private float maxSlope = 45f;

    private NavMeshData? _data;

    public bool BuildFromMesh { get => buildFromMesh; set => buildFromMesh = value; }
    public float MaxSlope { get => maxSlope; set => maxSlope = value; }

    /// <summary>The surface as built when it was last enabled or rebuilt; null while disabled.</summary>
    public NavMeshData? Data => _data;

    /// <summary>Sets authored polygons (local space) and rebuilds.</summary>
    public void SetPolygons(Vector3[] localVertices, int[] polygonIndices, int[] sizes, int[]? polygonAreas = null)
    {
        vertices = localVertices ?? [];
        indices = polygonIndices ?? [];
        polygonSizes = sizes ?? [];
        areas = polygonAreas ?? [];
        buildFromMesh = false;
        if (IsActiveAndEnabled) Rebuild();
    }

    /// <summary>Builds again from the authored values and the object's current placement.</summary>
    public void Rebuild()
    {
        NavMesh.Remove(this);
        _data = Build();
        NavMesh.Add(this);
    }

    private NavMeshData Build()
    {
        var m = Transform.LocalToWorldMatrix;
        if (buildFromMesh)
        {
            var mesh = GetComponent<MeshCollider>()?.SharedMesh ?? GetComponent<MeshFilter>()?.SharedMesh;
            if (!mesh) return new NavMeshData([], [], []);
            var world = mesh!.Vertices.Select(v => Vector3.Transform(v, m)).ToArray();
            var tris = new List<int>();
            for (int s = 0; s < mesh.SubMeshCount; s++) tris.AddRange(mesh.GetTriangles(s));
            return NavMeshData.FromTriangles(world, tris, maxSlope);
        }
        var placed = vertices.Select(v => Vector3.Transform(v, m)).ToArray();
        return new NavMeshData(placed, indices, polygonSizes, areas);
    }

    protected internal override void OnEnable() => Rebuild();

    protected internal override void OnDisable()
    {
        NavMesh.Remove(this);
        _data = null;
    }
}
