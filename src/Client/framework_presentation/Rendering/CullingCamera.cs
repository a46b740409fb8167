using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavrin;

namespace Hollowmere;

/// <summary>
/// Culls the registered renderer wrappers for its camera: before the camera culls, the wrappers
/// whose boxes are all outside its view are hidden; after it has drawn they show again.
/// </summary>
[DisallowMultipleComponent]
public sealed class CullingCamera : Behaviour, ICameraPreCullHandler, IPostRenderHandler
{
    private Camera? camera;
    private readonly Plane[] planes = new Plane[6];

    protected override void Awake() => camera = GetComponent<Camera>();

    public void OnPreCull(Camera cam)
    {
        if (camera is null) return;
        GeometryUtilityHelper.ExtractPlanes(planes, camera);
        CullingManager.Instance.CullingRenderers(planes);
    }

    public void OnPostRender(Camera cam) => CullingManager.Instance.RestoreRenderers();
}
