/*
 * Checks a mesh document's flat arrays and regroups them into the vectors, colours, weights and
 * matrices a mesh takes. The vertex count comes from the positions alone, and each other
 * per-vertex array must be empty or agree with it. Read parses the document and picks the name,
 * Build does the conversion, and Group handles the plain per-vertex arrays.
 */
using System.Numerics;
using Engine.Content;
using Engine.Maths;
using Engine.Serialization;

namespace Engine.Rendering;

/// <summary>Mesh documents (".mesh") become meshes.</summary>
internal sealed class MeshAssetReader : IAssetReader
{
    public string Kind => "Mesh";
    public Type AssetType => typeof(Mesh);
    public IReadOnlyList<string> Extensions { get; } = [".mesh"];
    public bool NeedsMainThread => true;

    public object Read(AssetSource source)
    {
        var doc = AssetDocuments.Parse<MeshDocument>(source);
        try
        {
            return Build(doc, string.IsNullOrEmpty(doc.name) ? source.ShortName : doc.name);
        }
        catch (ArgumentException e)
        {
            // Argument errors raised while building are reported as bad data, keeping only their
            // message; the InvalidDataExceptions thrown by Build are not argument errors and pass
            // through unchanged.
            throw new InvalidDataException(e.Message);
        }
    }

    internal static Mesh Build(MeshDocument d, string name)
    {
        if (d.vertices.Length % 3 != 0) throw new InvalidDataException("vertices must hold 3 numbers per vertex");
        // Twelve numbers give 4 vertices, so normals must then hold 0 or 12 numbers and tangents 0
        // or 16.
        int n = d.vertices.Length / 3;
        var mesh = new Mesh { Name = name };
        mesh.Vertices = Group(d.vertices, 3, n, "vertices", a => new Vector3(a[0], a[1], a[2]));
        mesh.Normals = Group(d.normals, 3, n, "normals", a => new Vector3(a[0], a[1], a[2]));
        mesh.Tangents = Group(d.tangents, 4, n, "tangents", a => new Vector4(a[0], a[1], a[2], a[3]));
        mesh.Uv = Group(d.uv, 2, n, "uv", a => new Vector2(a[0], a[1]));
        mesh.Uv2 = Group(d.uv2, 2, n, "uv2", a => new Vector2(a[0], a[1]));
        mesh.Colors = Group(d.colors, 4, n, "colors", a => new Color(a[0], a[1], a[2], a[3]));
        // Skinning data is optional, but filling either array makes both required at full length:
        // 2 vertices need 8 indices and 8 weights.
        if (d.boneIndices.Length > 0 || d.boneWeights.Length > 0)
        {
            if (d.boneIndices.Length != n * 4 || d.boneWeights.Length != n * 4)
                throw new InvalidDataException("boneIndices and boneWeights must hold 4 entries per vertex");
            var weights = new BoneWeight[n];
            for (int i = 0; i < n; i++)
            {
                // Vertex 1 starts at entry 4 and uses entries 4 to 7 of both arrays, pairing each
                // index with the weight at the same position.
                int o = i * 4;
                weights[i] = new BoneWeight(d.boneIndices[o], d.boneWeights[o], d.boneIndices[o + 1], d.boneWeights[o + 1],
                    d.boneIndices[o + 2], d.boneWeights[o + 2], d.boneIndices[o + 3], d.boneWeights[o + 3]);
            }
            mesh.BoneWeights = weights;
        }
        // Poses are counted from their own array, not from the vertices: 32 numbers give 2 poses,
        // and an empty array gives none.
        if (d.bindPoses.Length % 16 != 0) throw new InvalidDataException("bindPoses must hold 16 numbers per pose");
        var poses = new Matrix4x4[d.bindPoses.Length / 16];
        for (int i = 0; i < poses.Length; i++)
        {
            var p = d.bindPoses.AsSpan(i * 16, 16);
            poses[i] = new Matrix4x4(p[0], p[1], p[2], p[3], p[4], p[5], p[6], p[7], p[8], p[9], p[10], p[11], p[12], p[13], p[14], p[15]);
        }
        mesh.BindPoses = poses;
        // The count is set before the triangle lists so that each index s has a sub-mesh to go to.
        // A document without lists still gets one sub-mesh, and a null list becomes an empty one.
        mesh.SubMeshCount = Math.Max(1, d.subMeshes.Length);
        for (int s = 0; s < d.subMeshes.Length; s++) mesh.SetTriangles(d.subMeshes[s] ?? [], s);
        return mesh;
    }

    /// <summary>
    /// Cuts a flat array into one item per vertex; an empty array means the attribute is absent and
    /// gives an empty result.
    /// </summary>
    private static T[] Group<T>(float[] flat, int size, int vertices, string field, Func<float[], T> make)
    {
        if (flat.Length == 0) return [];
        if (flat.Length != vertices * size) throw new InvalidDataException($"{field} must hold {size} numbers per vertex ({vertices} vertices)");
        var result = new T[vertices];
        // One scratch array serves all vertices and is overwritten on each turn, so make must take
        // the numbers out and not keep the array.
        var part = new float[size];
        for (int i = 0; i < vertices; i++)
        {
            Array.Copy(flat, i * size, part, 0, size);
            result[i] = make(part);
        }
        return result;
    }
}
