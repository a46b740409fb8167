/*
 * Keeps a mesh's geometry in arrays and counts its changes, so that a graphics device can tell
 * when its own copy is out of date. The public properties copy arrays in and out and check
 * per-vertex data against the vertex count, while the internal methods for skinning, UI batches
 * and cloning keep the arrays they are handed. Changes to arrays and index lists end in Changed,
 * which raises Version. Positions have to be set before indices and the other per-vertex arrays,
 * because those are checked against them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// Triangles (or line segments) from arrays: positions, normals, tangents, two UV sets, colours, index lists per
/// sub-mesh with their topology, and for skinning bone weights and bind poses. Arrays left empty are drawn as zero
/// (normals, tangents, UVs) or white (colours). Set <see cref="Vertices"/> first: the other
/// arrays must match its length.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class Mesh : EngineObject
{
    /// <summary>
    /// An empty array, not null, stands for absent data; Copy and Checked turn a null into an empty
    /// array.
    /// </summary>
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector4[] _tangents = [];
    private Vector2[] _uv = [];
    private Vector2[] _uv2 = [];
    private Color[] _colors = [];
    private BoneWeight[] _boneWeights = [];
    private Matrix4x4[] _bindPoses = [];
    /// <summary>
    /// Entry i belongs with entry i of _topologies, which says how its indices are grouped.
    /// </summary>
    private readonly List<int[]> _subMeshes = [[]];
    private readonly List<MeshTopology> _topologies = [MeshTopology.Triangles];

    public Mesh() => Name = "Mesh";

    /// <summary>Rises with each change the device must upload.</summary>
    internal int Version { get; private set; } = 1;
    internal object? DeviceData { get; set; }
    internal IGraphicsDevice? DeviceOwner { get; set; }
    /// <summary>
    /// Starts at 0 while Version starts at 1, so the two already differ on a new mesh.
    /// </summary>
    internal int UploadedVersion { get; set; }

    /// <summary>
    /// Setting this by hand does not raise Version, and the next assignment to Vertices replaces
    /// it.
    /// </summary>
    public Bounds Bounds { get; set; }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        // The bounds come last because they are worked out from the stored positions.
        set { _vertices = Copy(value); Changed(); RecalculateBounds(); }
    }

    public Vector3[] Normals { get => (Vector3[])_normals.Clone(); set { _normals = Checked(value); Changed(); } }
    public Vector4[] Tangents { get => (Vector4[])_tangents.Clone(); set { _tangents = Checked(value); Changed(); } }
    public Vector2[] Uv { get => (Vector2[])_uv.Clone(); set { _uv = Checked(value); Changed(); } }
    public Vector2[] Uv2 { get => (Vector2[])_uv2.Clone(); set { _uv2 = Checked(value); Changed(); } }
    public Color[] Colors { get => (Color[])_colors.Clone(); set { _colors = Checked(value); Changed(); } }
    public BoneWeight[] BoneWeights { get => (BoneWeight[])_boneWeights.Clone(); set { _boneWeights = Checked(value); Changed(); } }
    /// <summary>
    /// Uses Copy rather than Checked, since bind poses are not one per vertex and may have any
    /// length.
    /// </summary>
    public Matrix4x4[] BindPoses { get => (Matrix4x4[])_bindPoses.Clone(); set { _bindPoses = Copy(value); Changed(); } }

    /// <summary>
    /// The spans look at the live arrays without copying. Setters swap in a new array, so a span
    /// taken earlier goes on showing the old one.
    /// </summary>
    internal ReadOnlySpan<Vector3> VerticesSpan => _vertices;
    internal ReadOnlySpan<Vector3> NormalsSpan => _normals;
    internal ReadOnlySpan<Vector4> TangentsSpan => _tangents;
    internal ReadOnlySpan<Vector2> UvSpan => _uv;
    internal ReadOnlySpan<Vector2> Uv2Span => _uv2;
    internal ReadOnlySpan<Color> ColorsSpan => _colors;
    internal ReadOnlySpan<BoneWeight> BoneWeightsSpan => _boneWeights;
    internal ReadOnlySpan<Matrix4x4> BindPosesSpan => _bindPoses;

    /// <summary>Number of index lists; setting it keeps the first ones and adds empty ones.</summary>
    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            // Going from 1 to 3 keeps list 0 and adds two empty triangle lists; going from 3 to 1
            // cuts from the end, so low indices keep their meaning.
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A mesh has at least one sub-mesh.");
            while (_subMeshes.Count > value) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            while (_subMeshes.Count < value) _subMeshes.Add([]);
            while (_topologies.Count > value) _topologies.RemoveAt(_topologies.Count - 1);
            while (_topologies.Count < value) _topologies.Add(MeshTopology.Triangles);
            Changed();
        }
    }

    /// <summary>The whole mesh as one sub-mesh (all others are dropped).</summary>
    public int[] Triangles
    {
        get => _subMeshes.SelectMany(s => s).ToArray();
        set
        {
            SubMeshCount = 1;
            SetTriangles(value, 0);
        }
    }

    public void SetTriangles(int[] triangles, int subMesh) => SetIndices(triangles, MeshTopology.Triangles, subMesh);

    /// <summary>Sets a sub-mesh's indices: three per triangle, or two per line segment.</summary>
    public void SetIndices(int[] indices, MeshTopology topology, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(indices);
        // The cast turns a negative number into a huge one (-1 becomes 4294967295), so one
        // comparison covers both ends of the range.
        if ((uint)subMesh >= (uint)_subMeshes.Count) throw new ArgumentOutOfRangeException(nameof(subMesh));
        int per = topology == MeshTopology.Lines ? 2 : 3;
        // Seven triangle indices fail here, as 7 % 3 is 1; an empty list passes and leaves the
        // sub-mesh with nothing to draw.
        if (indices.Length % per != 0) throw new ArgumentException($"Index count must be a multiple of {per}.", nameof(indices));
        // All checks run before anything is stored, so a rejected call leaves the sub-mesh as it
        // was.
        foreach (int i in indices)
            if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException($"Index {i} is outside the {_vertices.Length} vertices.", nameof(indices));
        _subMeshes[subMesh] = (int[])indices.Clone();
        _topologies[subMesh] = topology;
        Changed();
    }

    public MeshTopology GetTopology(int subMesh) => _topologies[subMesh];

    public int[] GetIndices(int subMesh) => (int[])_subMeshes[subMesh].Clone();

    public int[] GetTriangles(int subMesh) => (int[])_subMeshes[subMesh].Clone();

    internal IReadOnlyList<int[]> SubMeshes => _subMeshes;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        // Starting from the first vertex instead of zero keeps the origin out of the box:
        // positions with x from 5 to 7 give 5..7, not 0..7.
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area-weighted, shared vertices averaged).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int sub = 0; sub < _subMeshes.Count; sub++)
        {
            // Line indices come in pairs, so reading them in threes would make up faces that do
            // not exist.
            if (_topologies[sub] != MeshTopology.Triangles) continue;
            var tris = _subMeshes[sub];
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = _vertices[tris[i]];
                // The cross product is left unnormalised because its length is twice the
                // triangle's area, which gives the weighting: legs of 2 and 2 at a right angle add
                // a vector of length 4, legs of 1 and 1 only 1. Averaging goes by index, so
                // vertices at the same position with different indices stay apart.
                var face = Vector3.Cross(_vertices[tris[i + 1]] - a, _vertices[tris[i + 2]] - a);
                n[tris[i]] += face;
                n[tris[i + 1]] += face;
                n[tris[i + 2]] += face;
            }
        }
        // A sum of zero comes from a vertex no triangle uses, or from faces that are flat or
        // cancel out. Normalising it would give NaN, so it points up instead.
        for (int i = 0; i < n.Length; i++) n[i] = n[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(n[i]);
        _normals = n;
        Changed();
    }

    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _tangents = [];
        _uv = [];
        _uv2 = [];
        _colors = [];
        _boneWeights = [];
        _bindPoses = [];
        // One empty triangle list is put back, because a mesh has at least one sub-mesh and
        // SetIndices with sub-mesh 0 must go on working.
        _subMeshes.Clear();
        _subMeshes.Add([]);
        _topologies.Clear();
        _topologies.Add(MeshTopology.Triangles);
        Bounds = default;
        Changed();
    }

    /// <summary>Sets positions and normals in place without a copy (skinning writes here each frame).</summary>
    internal void SetSkinned(Vector3[] vertices, Vector3[] normals)
    {
        // The caller's arrays are held, not copied. Writing into them later changes the mesh
        // without raising Version or moving the bounds, so each rewrite needs another call.
        _vertices = vertices;
        _normals = normals;
        Changed();
        RecalculateBounds();
    }

    /// <summary>Takes the arrays as they are (no copy, no checks): the UI batches rebuild their meshes this way.</summary>
    internal void SetOwnedArrays(Vector3[] vertices, Vector4[] tangents, Vector2[] uv, Vector2[] uv2, Color[] colors, int[] indices)
    {
        // The caller must see to it that the lengths agree and the indices are in range. Bounds
        // keeps its earlier value.
        _vertices = vertices;
        _normals = [];
        _tangents = tangents;
        _uv = uv;
        _uv2 = uv2;
        _colors = colors;
        _subMeshes.Clear();
        _subMeshes.Add(indices);
        Changed();
    }

    internal void CopyTopologyFrom(Mesh source)
    {
        // Shares the source's arrays by reference and takes tangents, UVs and colours along with
        // the index lists. Positions, normals, skinning data and bounds are left alone.
        _tangents = source._tangents;
        _uv = source._uv;
        _uv2 = source._uv2;
        _colors = source._colors;
        _subMeshes.Clear();
        foreach (var s in source._subMeshes) _subMeshes.Add(s);
        _topologies.Clear();
        _topologies.AddRange(source._topologies);
        Changed();
    }

    private void Changed() => Version++;

    private T[] Checked<T>(T[]? value)
    {
        // Null or empty clears the data whatever the vertex count; any other length must match it
        // exactly.
        if (value is null || value.Length == 0) return [];
        if (value.Length != _vertices.Length)
            throw new ArgumentException($"Array has {value.Length} entries; the mesh has {_vertices.Length} vertices.");
        return (T[])value.Clone();
    }

    private static T[] Copy<T>(T[]? value) => value is null ? [] : (T[])value.Clone();

    protected override void OnObjectDestroyed()
    {
        // The release goes to the device recorded as owner, which need not be the one now in use.
        // Clearing DeviceData stops a second call from releasing again.
        if (DeviceData is not null) DeviceOwner?.ReleaseMesh(this);
        DeviceData = null;
    }

    protected internal override EngineObject CloneAsset()
    {
        // The clone shares its arrays with this mesh, which works as long as changes replace whole
        // arrays; a write into one in place would show in both. Device data is not carried over,
        // so the clone gets its own upload. Bounds is copied because filling the fields directly
        // skips the recalculation.
        var m = new Mesh { Name = Name };
        m._vertices = _vertices;
        m._normals = _normals;
        m._boneWeights = _boneWeights;
        m._bindPoses = _bindPoses;
        m.CopyTopologyFrom(this);
        m.Bounds = Bounds;
        return m;
    }
}
