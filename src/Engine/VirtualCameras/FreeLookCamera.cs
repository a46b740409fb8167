using System.Numerics;
using Engine.Core;

namespace Engine.VirtualCameras;

/// <summary>
/// A virtual camera orbiting its follow target on three rings (top, middle, bottom: a height
/// above the target and a radius each). The X axis turns it around the target (degrees per unit
/// of axis value), the Y axis moves it between the rings (0 bottom, 0.5 middle, 1 top), the zoom
/// axis scales the rings. Axes are read by name through <see cref="CameraInput"/>.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class FreeLookCamera : VirtualCamera
{
    public float TopHeight = 4.5f, TopRadius = 1.75f;
    public float MiddleHeight = 2.5f, MiddleRadius = 4f;
    public float BottomHeight = 0.4f, BottomRadius = 1.3f;

    public string XAxisName = "Mouse X";
    public string YAxisName = "Mouse Y";
    public string ZoomAxisName = "Mouse ScrollWheel";
    public float XAxisSpeed = 300f;
    public float YAxisSpeed = 2f;
    public float ZoomSpeed = 1f;
    public float MinZoom = 0.5f, MaxZoom = 2f;

    /// <summary>Orbit angle in degrees (0: behind the target, looking along +Z).</summary>
    public float XAxisValue;
    /// <summary>Ring position, 0..1.</summary>
    public float YAxisValue = 0.5f;
    /// <summary>Scale of the rings.</summary>
    public float Zoom = 1f;

    protected override Vector3 PlaceWithFollow(Transform follow, float deltaTime)
    {
        XAxisValue += CameraInput.Read(XAxisName) * XAxisSpeed * deltaTime;
        XAxisValue %= 360f;
        YAxisValue = Math.Clamp(YAxisValue + CameraInput.Read(YAxisName) * YAxisSpeed * deltaTime, 0f, 1f);
        Zoom = Math.Clamp(Zoom - CameraInput.Read(ZoomAxisName) * ZoomSpeed, MinZoom, MaxZoom);
        return follow.Position + RigOffset();
    }

    /// <summary>The offset from the follow target for the current axis values.</summary>
    public Vector3 RigOffset()
    {
        float height, radius;
        if (YAxisValue >= 0.5f)
        {
            float t = (YAxisValue - 0.5f) * 2f;
            height = MiddleHeight + (TopHeight - MiddleHeight) * t;
            radius = MiddleRadius + (TopRadius - MiddleRadius) * t;
        }
        else
        {
            float t = YAxisValue * 2f;
            height = BottomHeight + (MiddleHeight - BottomHeight) * t;
            radius = BottomRadius + (MiddleRadius - BottomRadius) * t;
        }
        var around = Quaternion.CreateFromAxisAngle(Vector3.UnitY, XAxisValue * MathF.PI / 180f);
        return Vector3.Transform(new Vector3(0, height, -radius), around) * Zoom;
    }

    /// <summary>Without a look-at target the rig looks at its follow target.</summary>
    protected override Transform? LookTarget => LookAt ? LookAt : Follow;
}
