using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Game;

/// <summary>
/// A flyer curve for the battle scripts: a symmetric arc in a local frame (x along the chord, y
/// the bulge, z the plane normal) plus an optional straight segment, either after the arc
/// (<c>isInPoint</c>: the arc starts at the in point) or before it (the arc ends at the out
/// point). <see cref="GetPos"/> follows a sine arc; <see cref="GetDir"/> is the tangent of the
/// parabola of the same height, as the scripts have always used it. Degenerate input gives
/// finite values: a singular frame inverts to zero, a zero slope or arc speed gives slope 0 and
/// no straight segment.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class CurveParabola
{
    private const float NormalizeMin = 1e-5f;
    private const float EqualSq = 9.99999944e-11f;

    private float straightPer;
    private bool isInPoint;
    private Vector3 straightPosL0;
    private Vector3 straightPosL1;
    private Vector3 parabolaBeginPosL;
    private Matrix4 l2wMatri;
    private float offsetYLocal;
    private Vector3 v0;

    /// <summary>From the in point with its flight direction to the out point with its arrival direction.</summary>
    public CurveParabola(Vector3 inPos, Vector3 inDir, Vector3 outPos, Vector3 outDir)
    {
        var p = Normalize(inDir);
        var q = Normalize(outDir);
        var x = Normalize(-p - q);
        var n = Normalize(Vector3.Cross(p, q));
        var y = Normalize(Vector3.Cross(n, x));
        var m = Normalize(Vector3.Cross(x, inPos - outPos));

        Vector3 rayOrigin, rayDir, planePoint, planeNormal;
        isInPoint = (m - n).LengthSquared() < EqualSq;
        if (isInPoint)
        {
            rayOrigin = inPos; rayDir = -x; planePoint = outPos; planeNormal = Vector3.Cross(n, q);
        }
        else
        {
            rayOrigin = outPos; rayDir = x; planePoint = inPos; planeNormal = Vector3.Cross(n, p);
        }
        Vector3 o;
        rayDir = Normalize(rayDir);
        if (Raycast(rayOrigin, rayDir, planePoint, planeNormal, out float e))
            o = rayOrigin + rayDir * (e * 0.5f);
        else
        {
            Log.Error("Plane ray cast failed");
            o = Vector3.Zero;
        }

        l2wMatri = Matrix4.FromFrame(x, y, n, o);
        var w = l2wMatri.Inverse;
        Vector3 d;
        float k;
        if (isInPoint)
        {
            parabolaBeginPosL = w.MultiplyPoint(inPos);
            d = w.MultiplyVector(p);
            straightPosL0 = new Vector3(-parabolaBeginPosL.X, parabolaBeginPosL.Y, parabolaBeginPosL.Z);
            straightPosL1 = w.MultiplyPoint(outPos);
            k = Slope(d.Y, d.X);
        }
        else
        {
            parabolaBeginPosL = -w.MultiplyPoint(outPos);
            d = w.MultiplyVector(q);
            straightPosL0 = w.MultiplyPoint(inPos);
            straightPosL1 = parabolaBeginPosL;
            k = -Slope(d.Y, d.X);
        }
        v0.X = -2f * parabolaBeginPosL.X;
        v0.Y = k * v0.X;
        offsetYLocal = v0.Y * 0.25f;
        straightPer = v0.X == 0f ? 0f : Finite((straightPosL1.X - straightPosL0.X) / v0.X);
    }

    /// <summary>
    /// An arc from the in point to the out point in the plane through both and
    /// <paramref name="crossPlanePoint"/>, bulging toward it, <paramref name="heightScale"/> times
    /// half the chord high.
    /// </summary>
    public CurveParabola(Vector3 inPos, Vector3 outPos, Vector3 crossPlanePoint, float heightScale)
    {
        float l = (inPos - outPos).Length();
        var x = Normalize(inPos - outPos);
        var n = Normalize(Vector3.Cross(crossPlanePoint - outPos, crossPlanePoint - inPos));
        var y = Normalize(Vector3.Cross(n, x));
        var o = (inPos + outPos) * 0.5f;
        l2wMatri = Matrix4.FromFrame(x, y, n, o);
        isInPoint = true;
        var w = l2wMatri.Inverse;
        offsetYLocal = l * 0.5f * heightScale;
        parabolaBeginPosL = w.MultiplyPoint(inPos);
        straightPosL0 = w.MultiplyPoint(outPos);
        straightPosL1 = parabolaBeginPosL;
        straightPer = 0f;
        v0.X = -2f * parabolaBeginPosL.X;
        v0.Y = 4f * offsetYLocal;
    }

    /// <summary>Local to world.</summary>
    public Matrix4 L2wMatrix => l2wMatri;

    /// <summary>World position at <paramref name="per"/> (0 start, 1 end of the whole curve; not clamped on the arc).</summary>
    [Engine.Scripting.LuaLeaf]
    public Vector3 GetPos(float per)
    {
        Vector3 local;
        if (OnStraight(per, out float t, out float s))
            local = straightPosL0 + (straightPosL1 - straightPosL0) * s;
        else
        {
            float u = isInPoint ? t : t - straightPer;
            local = new Vector3(parabolaBeginPosL.X * (1f - 2f * u), offsetYLocal * MathF.Sin(3.1415927f * u), 0f);
        }
        return l2wMatri.MultiplyPoint(local);
    }

    /// <summary>World direction at <paramref name="per"/>, not normalised.</summary>
    [Engine.Scripting.LuaLeaf]
    public Vector3 GetDir(float per)
    {
        Vector3 local;
        if (OnStraight(per, out float t, out _))
            local = straightPosL1 - straightPosL0;
        else
        {
            float u = isInPoint ? t : t - straightPer;
            local = new Vector3(v0.X, (1f - 2f * u) * v0.Y, 0f);
        }
        return l2wMatri.MultiplyVector(local);
    }

    /// <summary>Flight time at <paramref name="speed"/>; 0 for a speed of 0 or less.</summary>
    [Engine.Scripting.LuaLeaf]
    public float TotalTime(float speed)
    {
        if (!(speed > 0f)) return 0f;
        float d = (straightPosL1 - straightPosL0).Length() / speed;
        if (straightPer == 0f) return d;
        return Finite(d / (straightPer / (straightPer + 1f)));
    }

    private bool OnStraight(float per, out float t, out float s)
    {
        t = (straightPer + 1f) * per;
        s = 0f;
        bool straight;
        if (isInPoint && t > 1f)
        {
            straight = true;
            s = straightPer == 0f ? 1f : (t - 1f) / straightPer;
        }
        else if (!isInPoint && t < straightPer)
        {
            straight = true;
            s = straightPer == 0f ? 0f : t / straightPer;
        }
        else straight = false;
        if (straight) s = s < 0f ? 0f : s > 1f ? 1f : s;
        return straight;
    }

    private static float Slope(float dy, float dx) => dx == 0f ? 0f : Finite(dy / dx);

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    internal static Vector3 Normalize(Vector3 v)
    {
        float len = v.Length();
        return len > NormalizeMin ? v / len : Vector3.Zero;
    }

    /// <summary>
    /// Casts the ray (origin, unit direction) on the plane through <paramref name="point"/>;
    /// fails with distance 0 when parallel, and succeeds only in front of the origin.
    /// </summary>
    private static bool Raycast(Vector3 origin, Vector3 dir, Vector3 point, Vector3 normal, out float e)
    {
        var n = Normalize(normal);
        float distance = -Vector3.Dot(n, point);
        float a = Vector3.Dot(dir, n);
        if (MathF.Abs(a) < 8f * float.Epsilon)
        {
            e = 0f;
            return false;
        }
        e = (-Vector3.Dot(n, origin) - distance) / a;
        return e > 0f;
    }
}
