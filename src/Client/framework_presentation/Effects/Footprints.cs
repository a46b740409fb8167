using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Tavrin;

/// <summary>
/// One mesh of footprint decals: a ring buffer of flat quads laid on the ground, each textured
/// with one cell of a print atlas and carrying its fade timing in uv2 (x: the level time its fade
/// starts, y: the fade's length) for the material's shader. The oldest print is overwritten when
/// the buffer is full.
/// </summary>
[RequireComponent(typeof(MeshFilter))]
[RequireComponent(typeof(MeshRenderer))]
public sealed class Footprints : Behaviour
{
    private static Logger? s_logger;
    private static Logger logger => s_logger ??= LogSystem.GetLogger("Footprints");

    private static Footprints? instance;

    public int maxFootprints = 256;
    public float groundOffset = 0.02f;
    public int printRow = 2;
    public int printColumn = 4;

    [NonSerialized] private Mesh? mesh;
    [NonSerialized] private Vector3[] vertices = [];
    [NonSerialized] private Vector3[] normals = [];
    [NonSerialized] private Vector2[] uvs = [];
    [NonSerialized] private Vector2[] uv2s = [];
    [NonSerialized] private int[] triangles = [];
    [NonSerialized] private readonly Vector3[] quad = new Vector3[4];
    [NonSerialized] private Vector2[] atlasUVs = [];
    [NonSerialized] private int nextSlot;

    /// <summary>The live component.</summary>
    public static Footprints? Instance => instance;

    /// <summary>The slot the next print goes to.</summary>
    public int NextSlot => nextSlot;

    /// <summary>The prints' mesh ("Footprints Mesh").</summary>
    public Mesh? PrintMesh => mesh;

    protected override void Awake()
    {
        int n = Math.Max(0, maxFootprints);
        vertices = new Vector3[4 * n];
        normals = new Vector3[4 * n];
        uvs = new Vector2[4 * n];
        uv2s = new Vector2[4 * n];
        triangles = new int[6 * n];

        var filter = GameObject.GetComponent<MeshFilter>()!;
        if (!filter.SharedMesh) filter.SharedMesh = new Mesh();
        mesh = filter.SharedMesh!;
        mesh.Name = "Footprints Mesh";

        int rows = Math.Max(0, printRow), columns = Math.Max(0, printColumn);
        atlasUVs = new Vector2[4 * rows * columns];
        float cw = 1f / columns, ch = 1f / rows;
        for (int row = 0; row < rows; row++)
            for (int column = 0; column < columns; column++)
            {
                int c = 4 * (row * columns + column);
                float left = column * cw, bottom = row * ch;
                atlasUVs[c] = new Vector2(left + cw, bottom);
                atlasUVs[c + 1] = new Vector2(left, bottom);
                atlasUVs[c + 2] = new Vector2(left + cw, bottom + ch);
                atlasUVs[c + 3] = new Vector2(left, bottom + ch);
            }

        if (instance is not null && instance)
            Log.Error("Assertion failed: a second Footprints woke while one is live.");
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Lays one print centred on <paramref name="pos"/>: <paramref name="size"/>.x wide along
    /// <paramref name="rht"/>, .y long along <paramref name="fwd"/> (the directions' lengths scale
    /// it), textured with atlas cell <paramref name="printIndex"/>, left and right exchanged when
    /// <paramref name="mirror"/>; it fades over <paramref name="fadeout"/> seconds after
    /// <paramref name="duration"/>.
    /// </summary>
    public void AddFootprint(Vector3 pos, Vector3 fwd, Vector3 rht, Vector2 size, int printIndex, bool mirror, float duration, float fadeout)
    {
        if (printIndex < 0 || 4L * printIndex >= atlasUVs.Length)
        {
            logger.LogWarning("The print index is out of the range: {0}", printIndex);
            return;
        }
        if (vertices.Length == 0 || mesh is null) return;

        var f = fwd * size.Y;
        var r = rht * size.X;
        quad[0] = pos + f / 2 - r / 2;
        quad[1] = pos + f / 2 + r / 2;
        quad[2] = pos - f / 2 - r / 2;
        quad[3] = pos - f / 2 + r / 2;

        int s = nextSlot, v = 4 * s, a = 4 * printIndex;
        var lift = Vector3.UnitY * groundOffset;
        for (int k = 0; k < 4; k++)
        {
            vertices[v + k] = quad[k] + lift;
            normals[v + k] = Vector3.UnitY;
        }
        if (mirror)
        {
            for (int k = 0; k < 4; k++) uvs[v + k] = atlasUVs[a + k];
        }
        else
        {
            uvs[v] = atlasUVs[a + 1];
            uvs[v + 1] = atlasUVs[a];
            uvs[v + 2] = atlasUVs[a + 3];
            uvs[v + 3] = atlasUVs[a + 2];
        }
        var fade = new Vector2(Time.TimeSinceLevelLoad + duration, fadeout);
        for (int k = 0; k < 4; k++) uv2s[v + k] = fade;

        int t = 6 * s;
        triangles[t] = v;
        triangles[t + 1] = v + 1;
        triangles[t + 2] = v + 2;
        triangles[t + 3] = v + 2;
        triangles[t + 4] = v + 1;
        triangles[t + 5] = v + 3;

        nextSlot = s + 1 == vertices.Length / 4 ? 0 : s + 1;

        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Triangles = triangles;
        mesh.Uv = uvs;
        mesh.Uv2 = uv2s;
        mesh.RecalculateBounds();
    }
}
