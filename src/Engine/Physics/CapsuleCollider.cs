using System.Numerics;
using Engine.Maths;

namespace Engine.Physics;

/// <summary>
/// A capsule: a segment along one local axis (0 X, 1 Y, 2 Z) with a radius; <see cref="Height"/>
/// is the whole length including both caps. The radius scales with the larger of the two other
/// axes' world scale, the height with the axis's own.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Engine.Core.SerializeField] private Vector3 center;
    [Engine.Core.SerializeField] private float radius = 0.5f;
    [Engine.Core.SerializeField] private float height = 2f;
    [Engine.Core.SerializeField] private int direction = 1;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }
    public float Height { get => height; set { height = value; ShapeChanged(); } }
    public int Direction { get => direction; set { direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    /// <summary>The segment's two ends and the radius, in world space.</summary>
    public void GetWorldSegment(out Vector3 a, out Vector3 b, out float worldRadius)
    {
        var scale = Vector3.Abs(Transform.LossyScale);
        int axis = Math.Clamp(direction, 0, 2);
        float axisScale = scale[axis];
        float otherScale = axis switch { 0 => MathF.Max(scale.Y, scale.Z), 1 => MathF.Max(scale.X, scale.Z), _ => MathF.Max(scale.X, scale.Y) };
        worldRadius = MathF.Abs(radius) * otherScale;
        float halfSegment = MathF.Max(0f, MathF.Abs(height) * axisScale * 0.5f - worldRadius);
        var c = Transform.TransformPoint(center);
        var localAxis = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
        var worldAxis = Transform.TransformDirection(localAxis);
        a = c - worldAxis * halfSegment;
        b = c + worldAxis * halfSegment;
    }

    public override Bounds Bounds
    {
        get
        {
            GetWorldSegment(out var a, out var b, out float r);
            return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
        }
    }

    internal override bool IntersectRay(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        GetWorldSegment(out var a, out var b, out float r);
        if (!ShapeMath.RayCapsule(origin, dir, a, b, r, out float t) || t > maxDistance) return false;
        hit.Distance = t;
        hit.Point = origin + dir * t;
        var axisPoint = ShapeMath.ClosestOnSegment(a, b, hit.Point);
        var n = hit.Point - axisPoint;
        hit.Normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -dir;
        hit.TriangleIndex = -1;
        return true;
    }
}
