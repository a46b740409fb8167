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
        set => center = value;
    }

    public Vector3 Size
    {
        get => size;
        set => size = value;
    }

    /// <summary>The box's eight corners moved to world space, wrapped in an axis-aligned box.</summary>
    public override Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var half = size * 0.5f;
            var first = Vector3.Transform(center - half, m);
            var bounds = new Bounds(first, Vector3.Zero);
            for (int i = 1; i < 8; i++)
            {
                var corner = new Vector3(
                    (i & 1) == 0 ? -half.X : half.X,
                    (i & 2) == 0 ? -half.Y : half.Y,
                    (i & 4) == 0 ? -half.Z : half.Z);
                bounds.Encapsulate(Vector3.Transform(center + corner, m));
            }
            return bounds;
        }
    }
}
