namespace Engine.Rendering;

/// <summary>
/// A mesh as a bundle stores it (JSON, ".mesh"): flat number arrays, 3 per position and normal, 4
/// per tangent and colour, 2 per UV, one index list per sub-mesh, 4 bone indices and 4 weights per
/// vertex, 16 numbers per bind pose (row-vector matrix, row by row).
/// </summary>
[Serializable]
public sealed class MeshDocument
{
    public string name = "";
    public float[] vertices = [];
    public float[] normals = [];
    public float[] tangents = [];
    public float[] uv = [];
    public float[] uv2 = [];
    public float[] colors = [];
    public int[][] subMeshes = [];
    public int[] boneIndices = [];
    public float[] boneWeights = [];
    public float[] bindPoses = [];
}
