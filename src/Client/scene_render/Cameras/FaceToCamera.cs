using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Vitrel;

namespace Game;

/// <summary>
/// A billboard: each frame its chosen axis points at the camera that renders its layer (or
/// against that camera's view direction). The cameras are scanned at most once a second of
/// real time for all billboards together; a billboard keeps its camera while it stays usable.
/// </summary>
public sealed class FaceToCamera : Behaviour
{
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    private static readonly List<AutoFreeComponent<Camera>> camList = new();
    private static float freshCameraInterval = 1.0f;
    private static float lastCameraFreshTime = -1.0f;

    private Transform? m_Tran;
    private AutoFreeComponent<Transform> camHold;
    private AutoFreeComponent<Camera> camComHold;
    public Axis axis = Axis.Z;
    public bool faceToFace;

    protected override void Start() => m_Tran = Transform;

    protected override void LateUpdate()
    {
        var c = ChooseCamera();
        if (c is null)
            return;
        var tran = m_Tran ?? Transform;
        var dir = faceToFace ? c.Position - tran.Position : -c.Forward;
        if (dir.LengthSquared() < 1e-12f)
            return;
        dir = Vector3.Normalize(dir);
        switch (axis)
        {
            case Axis.X: tran.Right = dir; break;
            case Axis.Y: tran.Up = dir; break;
            default: tran.Forward = dir; break;
        }
    }

    private static bool Usable(Camera? cam) => cam && cam!.IsActiveAndEnabled;

    private Transform? ChooseCamera()
    {
        var held = camComHold.Get();
        if (Usable(held))
            return camHold.Get() ?? held!.Transform;

        float now = Time.RealtimeSinceStartup;
        if (now - lastCameraFreshTime > freshCameraInterval || now < lastCameraFreshTime)
        {
            camList.Clear();
            foreach (var cam in FindObjectsOfType<Camera>(includeInactive: true))
                if (cam.GameObject.ActiveInHierarchy)
                    camList.Add(new AutoFreeComponent<Camera>(cam));
            lastCameraFreshTime = now;
        }
        int layer = GameObject.Layer;
        for (int i = 0; i < camList.Count; i++)
        {
            var holder = camList[i];
            var cam = holder.Get();
            camList[i] = holder;
            if (!Usable(cam) || (cam!.CullingMask & (1 << layer)) == 0)
                continue;
            camComHold.Set(cam);
            camHold.Set(cam.Transform);
            return cam.Transform;
        }
        return camHold.Get();
    }

    /// <summary>Forgets the shared scan (a fresh world in tests).</summary>
    internal static void ResetScan()
    {
        camList.Clear();
        lastCameraFreshTime = -1.0f;
    }
}
