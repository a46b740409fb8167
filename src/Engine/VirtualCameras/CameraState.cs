using System.Numerics;

namespace Engine.VirtualCameras;

/// <summary>Where a virtual camera wants the real camera: position, rotation, vertical field of view.</summary>
public struct CameraState
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float FieldOfView;

    /// <summary>Position and field of view linear, rotation spherical, by <paramref name="t"/> in 0..1.</summary>
    public static CameraState Lerp(CameraState a, CameraState b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new CameraState
        {
            Position = Vector3.Lerp(a.Position, b.Position, t),
            Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, t),
            FieldOfView = a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t,
        };
    }
}
