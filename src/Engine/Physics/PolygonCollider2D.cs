using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A flat polygon in its object's local x/y plane (points after <see cref="offset"/>), asked
/// whether a world point lies inside it. It takes no part in the 3D physics scene.
/// </summary>
public sealed class PolygonCollider2D : Behaviour
{
    public Vector2 offset;
    public Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>Whether the world point, taken into the object's local plane, lies inside the polygon (even-odd rule).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!IsActiveAndEnabled || points is not { Length: >= 3 }) return false;
        var local = Transform.InverseTransformPoint(new Vector3(point, Transform.Position.Z));
        float x = local.X - offset.X, y = local.Y - offset.Y;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
