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
    private bool hiding;

    protected override void Awake() => camera = GetComponent<Camera>();

    public void OnPreCull(Camera cam)
    {
        if (camera is null) return;
        GeometryUtilityHelper.ExtractPlanes(planes, camera);
        hiding = true;
        CullingManager.Instance.CullingRenderers(planes);
    }

    public void OnPostRender(Camera cam)
    {
        hiding = false;
        CullingManager.Instance.RestoreRenderers();
    }

    // Switched off or destroyed while its camera's render is under way, its post-render never
    // comes: what it hid is shown again at once rather than staying hidden.
    protected override void OnDisable()
    {
        if (!hiding) return;
        hiding = false;
        CullingManager.Instance.RestoreRenderers();
    }
}
