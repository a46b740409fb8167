using System.Numerics;
using Engine.Maths;

namespace Engine.Physics;

/// <summary>A box given by its centre and size in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [Engine.Core.SerializeField] private Vector3 center;
    [Engine.Core.SerializeField] private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    /// <summary>The box's eight corners moved to world space, wrapped in an axis-aligned box.</summary>
    public override Bounds Bounds => ShapeMath.TransformBox(center - size * 0.5f, center + size * 0.5f, Transform.LocalToWorldMatrix);

    internal override bool IntersectRay(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var toWorld = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return false;
        var lo = Vector3.Transform(origin, toLocal);
        var ld = Vector3.TransformNormal(direction, toLocal);
        var half = Vector3.Abs(size) * 0.5f;
        // Parameters along the local ray equal world distances: the map is affine and the world direction is unit.
        if (!ShapeMath.RayBox(lo, ld, center - half, center + half, out float t, out var localNormal)) return false;
        if (t > maxDistance) return false;
        hit.Distance = t;
        hit.Point = origin + direction * t;
        hit.Normal = ShapeMath.NormalToWorld(localNormal, toLocal);
        hit.TriangleIndex = -1;
        return true;
    }
}
