using System.Numerics;
using Engine.Controls;
using Engine.Core;

namespace Game;

/// <summary>
/// The scene-editor camera's orbit: while the right mouse button is held the camera object
/// "CM vcam1" turns about the "CenterPos" object with the mouse (clamped to pitch 10-40 and yaw
/// 90-270 degrees when locked).
/// </summary>
public sealed class CameraRotateAround : Behaviour
{
    private GameObject? virCam;
    private GameObject? CenterPos;
    public bool isLock;

    protected override void Start()
    {
        CenterPos = GameObject.Find("CenterPos");
        virCam = GameObject.Find("CM vcam1");
        if (!virCam)
            Log.Error("请将场景中的相机改名为CM vcam1");
        if (!CenterPos)
            Log.Error("请将场景中的DataHolder下的中心点改名为CenterPos");
    }

    protected override void Update()
    {
        if (!Input.GetMouseButton(1) || !virCam || !CenterPos)
            return;
        var cam = virCam!.Transform;
        var pivot = CenterPos!.Transform.LocalPosition;
        float mx = Input.GetAxis("Mouse X"), my = Input.GetAxis("Mouse Y");
        if (!isLock)
        {
            RotateAround(cam, pivot, Vector3.UnitY, 2f * mx);
            RotateAround(cam, pivot, cam.Right, -2f * my);
            return;
        }
        var e = cam.LocalEulerAngles;
        float pitchStep = -2f * my;
        float pitch = e.X + pitchStep;
        if (pitch > 180f) pitch -= 360f;
        if (pitch > 40f) pitchStep -= pitch - 40f;
        else if (pitch < 10f) pitchStep += 10f - pitch;
        RotateAround(cam, pivot, cam.Right, pitchStep);
        float yawStep = 2f * mx;
        float yaw = e.Y + yawStep;
        if (yaw > 270f) yawStep -= yaw - 270f;
        else if (yaw < 90f) yawStep += 90f - yaw;
        RotateAround(cam, pivot, Vector3.UnitY, yawStep);
    }

    /// <summary>Turns the transform about a world point and axis by degrees, position and rotation alike.</summary>
    internal static void RotateAround(Transform t, Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f || degrees == 0f)
            return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        t.Position = point + Vector3.Transform(t.Position - point, q);
        t.Rotation = Quaternion.Normalize(q * t.Rotation);
    }
}
