using System.Numerics;
using Engine.Controls;
using Engine.Core;
using Engine.Scripting;
using Engine.VirtualCameras;

namespace Game;

/// <summary>
/// Feeds the free-look camera's zoom from a two-finger pinch: installed as the virtual cameras'
/// input-axis provider when it starts, it answers only "Mouse ScrollWheel" (0.09 per pixel the
/// fingers spread, negative when they close); every other axis reads 0.
/// </summary>
[LuaClass]
public sealed class FreeLookCameraMgr : Behaviour
{
    [LuaHide] public float DoubleTouchLastDis;
    private bool blockWheel;
    private Func<string, float>? installed;

    protected override void Start()
    {
        installed = GetInputAxis;
        CameraInput.GetInputAxis = installed;
    }

    /// <summary>A destroyed manager hands the axes back to the engine's input.</summary>
    protected override void OnDestroy()
    {
        if (installed is not null && ReferenceEquals(CameraInput.GetInputAxis, installed))
            CameraInput.GetInputAxis = CameraInput.Default;
    }

    public void SetBlock(bool block) => blockWheel = block;

    [LuaHide]
    public float GetInputAxis(string axisName)
    {
        var rig = GetComponent<FreeLookCamera>();
        if (!rig || !rig!.Follow || blockWheel || axisName != "Mouse ScrollWheel")
            return 0f;
        if (Input.TouchCount != 2 || (Input.GetTouch(0).Phase != TouchPhase.Moved && Input.GetTouch(1).Phase != TouchPhase.Moved))
        {
            DoubleTouchLastDis = 0f;
            return 0f;
        }
        var p0 = Input.GetTouch(0).Position;
        var p1 = Input.GetTouch(1).Position;
        if (p0.LengthSquared() < 9.99999944e-11f || p1.LengthSquared() < 9.99999944e-11f)
            return 0f;
        float dist = Vector2.Distance(p0, p1);
        float last = DoubleTouchLastDis;
        DoubleTouchLastDis = dist;
        return last == 0f ? 0f : (dist - last) * 0.09f;
    }
}
