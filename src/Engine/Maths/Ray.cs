using System.Numerics;

namespace Engine.Maths;

/// <summary>A half-line from an origin along a unit direction.</summary>
public struct Ray
{
    public Vector3 Origin;
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction) { Origin = origin; _direction = Normalized(direction); }

    public Vector3 Direction { get => _direction; set => _direction = Normalized(value); }

    public Vector3 GetPoint(float distance) => Origin + _direction * distance;

    /// <summary>Distance along the ray to the plane, false when parallel to it or the plane lies behind.</summary>
    public bool Intersect(Plane plane, out float distance)
    {
        float denom = Vector3.Dot(plane.Normal, _direction);
        distance = 0f;
        if (MathF.Abs(denom) < 1e-9f) return false;
        distance = -(Vector3.Dot(plane.Normal, Origin) + plane.D) / denom;
        return distance >= 0f;
    }

    private static Vector3 Normalized(Vector3 v) => v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.Zero;

    public override string ToString() => $"Origin: {Origin}, Dir: {_direction}";
}
