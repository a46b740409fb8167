using System.Numerics;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Conversions between screen points (pixels, origin bottom-left) and points on a rectangle's
/// plane. Without a camera (overlay canvases) world space is screen space.
/// </summary>
[Engine.Scripting.LuaClass]
public static class RectTransformUtility
{
    /// <summary>The world point on the rectangle's plane under a screen point; false when the ray misses the plane.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = Vector3.Zero;
        Ray ray = camera is not null
            ? camera.ScreenPointToRay(new Vector3(screenPoint, 0))
            : new Ray(new Vector3(screenPoint, -100000f), Vector3.UnitZ);
        var t = rect.Transform;
        var normal = Vector3.Normalize(t.TransformDirection(Vector3.UnitZ));
        var origin = t.Position;
        float denom = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-8f) return false;
        float dist = Vector3.Dot(origin - ray.Origin, normal) / denom;
        if (dist < 0) return false;
        worldPoint = ray.Origin + ray.Direction * dist;
        return true;
    }

    /// <summary>The point in the rectangle's local space under a screen point; false when the ray misses its plane.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) return false;
        var local = rect.Transform.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local)) return false;
        var r = rect.Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    /// <summary>The screen point of a world point (pixels; with no camera the point itself).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }
}
