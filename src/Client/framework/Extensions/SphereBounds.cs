/*
 * Tests a sphere against another sphere or an axis-aligned box by comparing squared distances, so
 * no square root is needed; touching counts as intersecting.
 */
using System.Numerics;
using Engine.Maths;

namespace Tavrin;

/// <summary>A bounding sphere with intersection tests.</summary>
public struct SphereBounds
{
    public SphereBounds(Vector3 center, float radius)
    {
        Center = center;
        Radius = radius;
    }

    public Vector3 Center { get; set; }

    public float Radius { get; set; }

    public readonly bool Intersects(SphereBounds other)
    {
        float reach = Radius + other.Radius;
        return Vector3.DistanceSquared(Center, other.Center) <= reach * reach;
    }

    /// <summary>True when the box holds the centre (bounds included) or lies within the radius of it.</summary>
    public readonly bool Intersects(Bounds box)
    {
        Vector3 min = box.Min, max = box.Max;
        if (Center.X >= min.X && Center.X <= max.X && Center.Y >= min.Y && Center.Y <= max.Y && Center.Z >= min.Z && Center.Z <= max.Z)
            return true;
        // Sums the squared gaps per axis, which is the squared distance to the box's nearest
        // point: gaps 3, 4 and 0 give 25, so radius 5 just reaches.
        float distance = AxisDistance(Center.X, min.X, max.X) + AxisDistance(Center.Y, min.Y, max.Y) + AxisDistance(Center.Z, min.Z, max.Z);
        return distance <= Radius * Radius;
    }

    /// <summary>
    /// Squared gap between c and the range min..max, 0 when c lies inside it.
    /// </summary>
    private static float AxisDistance(float c, float min, float max)
    {
        if (c < min)
            return (c - min) * (c - min);
        if (c > max)
            return (c - max) * (c - max);
        return 0f;
    }
}
