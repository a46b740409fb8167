using Engine.Core;

/// <summary>
/// The battle-entry effect: stands where the main virtual camera stands and keeps the screen's
/// motion blur on while it is enabled.
/// </summary>
[Engine.Scripting.LuaClass]
public class BattleEnterEffect : Behaviour
{
    public GameObject? targetCamera;
    public MotionBlurEffects? motionBlur;

    protected override void Start() => FollowCamera();

    protected override void OnEnable()
    {
        FollowCamera();
        if (motionBlur) motionBlur!.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (motionBlur) motionBlur!.Enabled = false;
    }

    private void FollowCamera()
    {
        targetCamera = GameObject.FindWithTag("MainVirtualCamera");
        if (!targetCamera) return;
        Transform.Rotation = targetCamera!.Transform.Rotation;
        Transform.Position = targetCamera.Transform.Position;
    }
}
