using System.Numerics;
using Engine.Maths;

namespace Engine.Physics;

/// <summary>Ray and box arithmetic shared by the collider shapes and the navigation mesh.</summary>
internal static class ShapeMath
{
    public static Bounds TransformBox(Vector3 min, Vector3 max, Matrix4x4 m)
    {
        var bounds = new Bounds(Vector3.Transform(min, m), Vector3.Zero);
        for (int i = 1; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            bounds.Encapsulate(Vector3.Transform(corner, m));
        }
        return bounds;
    }

    /// <summary>A local normal to world space (inverse transpose), unit length.</summary>
    public static Vector3 NormalToWorld(Vector3 localNormal, Matrix4x4 toLocal)
    {
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        return n.LengthSquared() > 0 ? Vector3.Normalize(n) : localNormal;
    }

    /// <summary>Entry parameter of a ray into a box, with the face normal; false when it misses or starts inside.</summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1; float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < min[i] || oi > max[i]) return false;
                continue;
            }
            float t1 = (min[i] - oi) / di, t2 = (max[i] - oi) / di;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = s; }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        if (axis < 0 || tMin < 0f) return false; // inside, or behind
        t = tMin;
        var n = Vector3.Zero; n[axis] = sign;
        normal = n;
        return true;
    }

    /// <summary>First crossing of a ray into a sphere; false when it misses or starts inside.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0;
        var oc = o - c;
        float c2 = Vector3.Dot(oc, oc) - r * r;
        if (c2 <= 0f) return false;
        float b = Vector3.Dot(oc, d);
        if (b > 0f) return false;
        float h = b * b - c2;
        if (h < 0f) return false;
        t = -b - MathF.Sqrt(h);
        return t >= 0f;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= 1e-12f) return a;
        float s = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * s;
    }

    /// <summary>First crossing of a ray into a capsule (segment a-b, radius r); false when it misses or starts inside.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        t = 0;
        if (Vector3.DistanceSquared(ClosestOnSegment(a, b, o), o) <= r * r) return false;
        var ba = b - a;
        float baba = Vector3.Dot(ba, ba);
        if (baba <= 1e-12f) return RaySphere(o, d, a, r, out t);
        var oa = o - a;
        float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = Vector3.Dot(oa, oa);
        float qa = baba - bard * bard;
        float best = float.PositiveInfinity;
        if (qa > 1e-12f)
        {
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            float h = qb * qb - qa * qc;
            if (h >= 0f)
            {
                float tc = (-qb - MathF.Sqrt(h)) / qa;
                float y = baoa + tc * bard;
                if (tc >= 0f && y > 0f && y < baba) best = tc;
            }
        }
        if (RaySphere(o, d, a, r, out float ta)) best = MathF.Min(best, ta);
        if (RaySphere(o, d, b, r, out float tb)) best = MathF.Min(best, tb);
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        return true;
    }

    /// <summary>Two-sided ray/triangle crossing (parameter along the ray); false for a miss, a parallel ray or a degenerate triangle.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 v0, Vector3 v1, Vector3 v2, out float t)
    {
        t = 0;
        var e1 = v1 - v0; var e2 = v2 - v0;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        float scale = e1.LengthSquared() * e2.LengthSquared();
        if (!(MathF.Abs(det) > 1e-12f * MathF.Sqrt(MathF.Max(scale, 1e-30f)) * d.Length())) return false;
        float inv = 1f / det;
        var s = o - v0;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }
}
