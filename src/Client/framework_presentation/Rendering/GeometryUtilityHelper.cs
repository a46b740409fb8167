using System.Numerics;
using Engine.Rendering;

namespace Tavrin;

/// <summary>View-volume planes written into the caller's array of six, without allocating where the engine allows it.</summary>
public static class GeometryUtilityHelper
{
    private delegate void PlaneExtractor(Matrix4x4 worldToProjection, Span<Plane> planes);

    private static readonly PlaneExtractor? internalExtractor = GeometryUtility.CalculateFrustumPlanes;

    /// <summary>The planes of a camera: projection after world-to-camera (row vectors: view times projection).</summary>
    public static void ExtractPlanes(Plane[] planes, Camera camera) =>
        ExtractPlanes(planes, camera.WorldToCameraMatrix * camera.ProjectionMatrix);

    public static void ExtractPlanes(Plane[] planes, Matrix4x4 worldToProjectionMatrix)
    {
        if (internalExtractor is not null)
        {
            internalExtractor(worldToProjectionMatrix, planes);
            return;
        }
        var made = GeometryUtility.CalculateFrustumPlanes(worldToProjectionMatrix);
        Array.Copy(made, planes, 6);
    }
}
