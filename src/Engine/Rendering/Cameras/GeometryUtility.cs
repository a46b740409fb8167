using System.Numerics;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// View-volume planes of a world-to-clip matrix (row vectors, GL depth -1..1) in the order left,
/// right, bottom, top, near, far, with normals pointing inwards and unit length; and the test of
/// an axis-aligned box against such planes.
/// </summary>
[Engine.Scripting.LuaClass]
public static class GeometryUtility
{
    /// <summary>Writes the six planes into <paramref name="planes"/> (at least six long) without allocating.</summary>
    public static void CalculateFrustumPlanes(Matrix4x4 m, Span<Plane> planes)
    {
        if (planes.Length < 6) throw new ArgumentException("Six planes are needed.", nameof(planes));
        // Clip component j of a row vector is the dot product with column j.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalized(c4 + c1);
        planes[1] = Normalized(c4 - c1);
        planes[2] = Normalized(c4 + c2);
        planes[3] = Normalized(c4 - c2);
        planes[4] = Normalized(c4 + c3);
        planes[5] = Normalized(c4 - c3);
    }

    public static Plane[] CalculateFrustumPlanes(Matrix4x4 worldToProjection)
    {
        var planes = new Plane[6];
        CalculateFrustumPlanes(worldToProjection, planes);
        return planes;
    }

    public static Plane[] CalculateFrustumPlanes(Camera camera) => CalculateFrustumPlanes(camera.WorldToCameraMatrix * camera.ProjectionMatrix);

    /// <summary>False only when the box lies wholly on the outer side of some plane.</summary>
    public static bool TestPlanesAABB(ReadOnlySpan<Plane> planes, Bounds bounds)
    {
        var c = bounds.Center;
        var e = bounds.Extents;
        foreach (var p in planes)
        {
            var n = p.Normal;
            float distance = Vector3.Dot(n, c) + p.D;
            float reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
            if (distance + reach < 0) return false;
        }
        return true;
    }

    private static Plane Normalized(Vector4 v)
    {
        float len = new Vector3(v.X, v.Y, v.Z).Length();
        return len > 0 ? new Plane(v.X / len, v.Y / len, v.Z / len, v.W / len) : new Plane(v.X, v.Y, v.Z, v.W);
    }
}
