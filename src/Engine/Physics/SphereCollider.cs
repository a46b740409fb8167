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
        set => center = value;
    }

    public float Radius
    {
        get => radius;
        set => radius = value;
    }

    public override Bounds Bounds
    {
        get
        {
            var scale = Vector3.Abs(Transform.LossyScale);
            float r = MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
            return new Bounds(Transform.TransformPoint(center), new Vector3(2f * r));
        }
    }
}
