using System.Numerics;
using Engine.Core;
using Engine.Animation;
using Engine.Maths;

namespace Engine.VirtualCameras;

/// <summary>
/// A camera placement the brain on the real camera may follow: the live one is the enabled
/// virtual camera with the highest priority (the one enabled last among equals). With a follow
/// target it sits at the target plus <see cref="FollowOffset"/> (world axes); with a look-at
/// target it turns toward it plus <see cref="LookAtOffset"/>; otherwise it keeps its own
/// transform, which it updates either way, so it can also be moved by hand.
/// </summary>
[Engine.Scripting.LuaClass]
public class VirtualCamera : Behaviour, IPropertyAnimationTarget
{
    /// <summary>The animated name of the lens field of view (clips may also name the field itself).</summary>
    public const string LensFieldOfView = "Lens.FieldOfView";

    private static int enableCounter;

    public int Priority = 10;
    public Transform? Follow;
    public Transform? LookAt;
    public Vector3 FollowOffset;
    public Vector3 LookAtOffset;
    public float FieldOfView = 60f;

    /// <summary>An optional shake applied after placement; without one, the object's <see cref="CameraNoiseStage"/> is used.</summary>
    [NonSerialized] public ICameraNoise? Noise;

    internal int EnableOrder;

    /// <summary>The placement worked out at the last update.</summary>
    public CameraState State { get; protected set; }

    protected internal override void OnEnable()
    {
        EnableOrder = ++enableCounter;
        VirtualCameraRegistry.Add(this);
    }

    protected internal override void OnDisable() => VirtualCameraRegistry.Remove(this);

    /// <summary>Works out the placement for this frame (the brain calls it for the live camera).</summary>
    public void UpdateState(float deltaTime)
    {
        var t = Transform;
        var pos = Follow ? PlaceWithFollow(Follow!, deltaTime) : t.Position;
        var rot = t.Rotation;
        var lookTarget = LookTarget;
        if (lookTarget)
        {
            var look = lookTarget!.Position + LookAtOffset;
            if ((look - pos).LengthSquared() > 1e-10f)
                rot = Mathx.LookRotation(Vector3.Normalize(look - pos));
        }
        t.Position = pos;
        t.Rotation = rot;
        var noise = Noise ?? (GetComponent<CameraNoiseStage>() is { } stage && stage ? stage : null);
        noise?.Apply(ref pos, ref rot, (float)Time.ScaledTime, deltaTime);
        State = new CameraState { Position = pos, Rotation = rot, FieldOfView = FieldOfView };
    }

    /// <summary>What the camera turns toward: the look-at target.</summary>
    protected virtual Transform? LookTarget => LookAt;

    /// <summary>The position given the follow target; the free-look rig orbits instead.</summary>
    protected virtual Vector3 PlaceWithFollow(Transform follow, float deltaTime) => follow.Position + FollowOffset;

    bool IPropertyAnimationTarget.TryGetAnimatedFloat(string property, out float value)
    {
        value = FieldOfView;
        return string.Equals(property, LensFieldOfView, StringComparison.OrdinalIgnoreCase);
    }

    bool IPropertyAnimationTarget.TrySetAnimatedFloat(string property, float value)
    {
        if (!string.Equals(property, LensFieldOfView, StringComparison.OrdinalIgnoreCase)) return false;
        FieldOfView = value;
        return true;
    }
}
