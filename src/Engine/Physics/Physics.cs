using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Engine.Physics;

/// <summary>
/// Ray casts into the current world's enabled colliders, filtered by the layer of each
/// collider's object. A ray without direction, with a non-positive or not-a-number length hits
/// nothing. Rays hit triggers while <see cref="QueriesHitTriggers"/> is set.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public static bool QueriesHitTriggers { get; set; } = true;

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        if (!UsableRay(origin, direction, maxDistance)) return false;
        return PhysicsScene.Get().Raycast(origin, Vector3.Normalize(direction), maxDistance, layerMask, QueriesHitTriggers, out hit);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>Every collider the ray meets within the distance, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        if (!UsableRay(origin, direction, maxDistance)) return [];
        var hits = new List<RaycastHit>();
        PhysicsScene.Get().RaycastAll(origin, Vector3.Normalize(direction), maxDistance, layerMask, QueriesHitTriggers, hits);
        return hits.ToArray();
    }

    /// <summary>The enabled colliders whose world boxes overlap the box.</summary>
    public static Collider[] OverlapBounds(Bounds bounds, int layerMask = Physics.AllLayers)
    {
        var result = new List<Collider>();
        PhysicsScene.Get().Overlap(bounds, layerMask, result);
        return result.ToArray();
    }

    public const int AllLayers = -1;

    internal static bool UsableRay(Vector3 origin, Vector3 direction, float maxDistance)
    {
        float len2 = direction.LengthSquared();
        return len2 > 1e-20f && float.IsFinite(len2) && float.IsFinite(origin.X + origin.Y + origin.Z) && maxDistance > 0f && !float.IsNaN(maxDistance);
    }
}
