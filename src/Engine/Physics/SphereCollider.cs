/*
 * Derives a world-space sphere from the object's transform on each call, so nothing is cached
 * here: Bounds and IntersectRay use the same centre and WorldRadius, and the setters report a
 * change through ShapeChanged.
 */
using System.Numerics;
using Engine.Maths;

namespace Engine.Physics;

/// <summary>A sphere given by its centre in local space and its radius, scaled by the largest world scale axis.</summary>
public sealed class SphereCollider : Collider
{
    [Engine.Core.SerializeField] private Vector3 center;
    [Engine.Core.SerializeField] private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    private float WorldRadius
    {
        get
        {
            var scale = Vector3.Abs(Transform.LossyScale);
            // Uneven scale still gives a sphere: radius 0.5 with scale (1, -3, 2) becomes 1.5.
            return MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        }
    }

    public override Bounds Bounds => new(Transform.TransformPoint(center), new Vector3(2f * WorldRadius));

    internal override bool IntersectRay(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var c = Transform.TransformPoint(center);
        // RaySphere expects a unit direction, which makes t a world distance, and reports no hit
        // for a ray starting inside.
        if (!ShapeMath.RaySphere(origin, direction, c, WorldRadius, out float t) || t > maxDistance) return false;
        hit.Distance = t;
        hit.Point = origin + direction * t;
        hit.Normal = Vector3.Normalize(hit.Point - c);
        hit.TriangleIndex = -1;
        return true;
    }
}
