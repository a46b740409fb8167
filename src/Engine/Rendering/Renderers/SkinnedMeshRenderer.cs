/*
 * Deforms a mesh on the CPU by blending bone matrices, and hands the result to the renderer in
 * world space. Bounds, drawing and baking all go through Skin, which does the work on the first
 * call in a frame and returns the same mesh for the rest of it. Baking then takes the world-space
 * arrays Skin left behind back into the object's space.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// Draws a mesh bent by bones: each vertex follows up to four bones by its weights, from the
/// mesh's bind poses to the bones' current places. Skinning runs on the CPU once per frame drawn.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _skinned;
    private int _skinnedFrame = -1;
    private Vector3[] _v = [];
    private Vector3[] _n = [];

    [SerializeField] private Mesh? sharedMesh;
    [SerializeField] private Transform?[] bones = [];
    [SerializeField] private Transform? rootBone;

    public Mesh? SharedMesh { get => sharedMesh; set => sharedMesh = value; }
    public Transform?[] Bones { get => bones; set => bones = value; }
    public Transform? RootBone { get => rootBone; set => rootBone = value; }

    public override Bounds Bounds
    {
        get
        {
            var m = Skin();
            return m is null ? new Bounds(Transform.Position, Vector3.Zero) : m.Bounds;
        }
    }

    internal override Mesh? PrepareDraw(out Matrix4x4 objectToWorld)
    {
        // Skin has already put the vertices in world space, so the object's own matrix must not be
        // applied again.
        objectToWorld = Matrix4x4.Identity;
        return Skin();
    }

    /// <summary>
    /// Writes the current pose into <paramref name="into"/>, positions and normals relative to this
    /// renderer's object (UVs, colours and sub-meshes copied from the shared mesh).
    /// </summary>
    public void BakeMesh(Mesh into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var skinned = Skin();
        if (skinned is null) return;
        var toLocal = Transform.WorldToLocalMatrix;
        // Fresh arrays are needed because _v and _n hold the world-space pose that the cached mesh
        // was built from.
        var v = new Vector3[_v.Length];
        var n = new Vector3[_n.Length];
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Transform(_v[i], toLocal);
        for (int i = 0; i < n.Length; i++) n[i] = SafeNormal(Vector3.TransformNormal(_n[i], toLocal));
        into.Clear();
        into.SetSkinned(v, n);
        into.CopyTopologyFrom(SharedMesh!);
    }

    /// <summary>Skins the shared mesh into world space, once per frame.</summary>
    private Mesh? Skin()
    {
        var src = SharedMesh;
        if (!src) return null;
        int frame = World.Current.FrameCount;
        // Bones moved after the first call in a frame show up only in the next frame's pose.
        if (_skinned is not null && _skinnedFrame == frame) return _skinned;
        _skinnedFrame = frame;

        var verts = src!.VerticesSpan;
        var normals = src.NormalsSpan;
        var weights = src.BoneWeightsSpan;
        var binds = src.BindPosesSpan;
        int count = verts.Length;
        if (_v.Length != count) _v = new Vector3[count];
        if (_n.Length != normals.Length) _n = new Vector3[normals.Length];

        var skin = new Matrix4x4[binds.Length];
        var fallback = Transform.LocalToWorldMatrix;
        for (int b = 0; b < binds.Length; b++)
        {
            var bone = b < Bones.Length ? Bones[b] : null;
            // Row vectors make the left matrix act first: mesh space to bone space, then bone to
            // world. A bind pose without a usable bone follows this object instead.
            skin[b] = bone ? binds[b] * bone!.LocalToWorldMatrix : fallback;
        }

        for (int i = 0; i < count; i++)
        {
            Matrix4x4 m;
            // Weights count only when there is exactly one entry per vertex; otherwise the mesh
            // moves rigidly with its object.
            if (weights.Length == count && skin.Length > 0)
            {
                var w = weights[i];
                // Weights 0.75 and 0.25 give 0.75 of one matrix plus 0.25 of the other. Nothing
                // rescales the sum, so weights should total 1.
                m = Part(skin, w.BoneIndex0, w.Weight0) + Part(skin, w.BoneIndex1, w.Weight1) + Part(skin, w.BoneIndex2, w.Weight2) + Part(skin, w.BoneIndex3, w.Weight3);
            }
            else
            {
                m = fallback;
            }
            _v[i] = Vector3.Transform(verts[i], m);
            if (i < normals.Length) _n[i] = SafeNormal(Vector3.TransformNormal(normals[i], m));
        }

        if (_skinned is null)
        {
            _skinned = new Mesh { Name = src.Name + " (Skinned)" };
            _skinned.CopyTopologyFrom(src);
        }
        else if (_skinned.SubMeshes.Count != src.SubMeshes.Count || _skinned.VertexCount != count)
        {
            _skinned.CopyTopologyFrom(src);
        }
        _skinned.SetSkinned(_v, _n);
        return _skinned;
    }

    /// <summary>
    /// The unsigned cast turns -1 into 4294967295, so one comparison rejects indices below and
    /// above the range; those add a zero matrix.
    /// </summary>
    private static Matrix4x4 Part(Matrix4x4[] skin, int index, float weight) =>
        weight == 0f || (uint)index >= (uint)skin.Length ? default : skin[index] * weight;

    /// <summary>
    /// Normalizing a zero vector would give NaN, so lengths up to about 0.000001 pass through
    /// unchanged.
    /// </summary>
    private static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : n;

    /// <summary>
    /// The skinned mesh is created by this component, so it is destroyed here; the shared mesh is
    /// left alone.
    /// </summary>
    internal override void OnComponentDestroyed()
    {
        base.OnComponentDestroyed();
        if (_skinned is not null) DestroyImmediate(_skinned);
    }
}
