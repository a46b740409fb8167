using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Scripting;
using Engine.VirtualCameras;
using Tavrin;

namespace Game;

/// <summary>
/// Plays the feature's clip on the battle camera's legacy animation player and, once it stops,
/// puts the camera back: under the parent it had, with its former local pose and lens field of
/// view. Releasing the instance in the middle of the clip, or acting again before it ended, stops
/// it and puts the camera back the same way; a camera gone in the middle takes the temporary
/// object with it.
/// </summary>
[LuaClass]
public class SkillFeatureCameraAnimInst : SkillFeatureInst
{
    [LuaHide] public GameObject? attachObj;
    [LuaHide] public float fieldOfView;
    [LuaHide] public Vector3 animStartPosition;
    [LuaHide] public Quaternion animStartRotation;
    [LuaHide] public Vector3 animStartScale;

    private Routine? watch;
    private VirtualCamera? camera;
    private Transform? formerParent;
    private AnimationPlayer? animPlayer;
    private string clipName = "";

    [LuaHide]
    public SkillFeatureCameraAnimInst(SkillFeatureCameraAnim feature, int index) : base(feature, index) { }

    [LuaHide]
    public override void performTrigger(SkillFeatureInst? source, SkillPlayParam param)
    {
        if (released) return;
        var feature = (SkillFeatureCameraAnim)data;
        var clip = feature.animClip;
        if (!clip) return;
        var cam = VirtualCameraExtensions.BattleCamera();
        if (cam)
        {
            // Acting again before the last clip ended: that one is put back first, so the pose
            // remembered now is the camera's own and its temporary object is not left behind.
            StopWatch();
            camera = cam;
            var t = cam!.Transform;
            formerParent = t.Parent;
            animStartPosition = t.LocalPosition;
            animStartRotation = t.LocalRotation;
            animStartScale = t.LocalScale;
            fieldOfView = cam.FieldOfView;
            if (feature.posAnchor != SkillPosAnchor.ZeroPoint)
            {
                attachObj = new GameObject("CameraAnimAnchor");
                // A failing anchor script counts as no anchor: the temporary object stays at the origin.
                var anchors = SkillManager.GetAnchorPosOrNone(param, (int)feature.posAnchor, out bool attach);
                if (anchors is { Length: > 0 } && anchors[0])
                    SkillAnchorPlacement.Place(attachObj.Transform, anchors[0], attach, feature.posAnchorOffset);
                t.SetParent(attachObj.Transform, true);
            }
            animPlayer = cam.GetOrAddComponent<AnimationPlayer>();
            clipName = clip!.Name;
            animPlayer.Clip = clip;
            animPlayer.AddClip(clip, clipName);
            animPlayer.Play(clipName);
            watch = Tavrin.Scheduler.RunCoroutine(Watch());
        }
        ThrowTrigger(SkillFeatureCommonTriggerKey.Triggered, null);
    }

    private IEnumerator Watch()
    {
        while (true)
        {
            // A camera gone in the middle takes the temporary object with it.
            if (!camera)
            {
                DropAnchor();
                yield break;
            }
            if (animPlayer && animPlayer!.IsPlaying)
            {
                yield return null;
                continue;
            }
            Restore();
            yield break;
        }
    }

    /// <summary>Stops the clip, takes the camera out of the temporary object back under its former parent, then sets the remembered pose and field of view.</summary>
    private void Restore()
    {
        var cam = camera;
        if (!cam)
        {
            DropAnchor();
            return;
        }
        if (animPlayer && animPlayer!.IsPlaying) animPlayer.Stop();
        var t = cam!.Transform;
        if (((SkillFeatureCameraAnim)data).posAnchor != SkillPosAnchor.ZeroPoint)
        {
            t.SetParent(formerParent ? formerParent : null, true);
            DropAnchor();
        }
        cam.FieldOfView = fieldOfView;
        t.LocalPosition = animStartPosition;
        t.LocalRotation = animStartRotation;
        t.LocalScale = animStartScale;
    }

    private void DropAnchor()
    {
        if (attachObj) EngineObject.Destroy(attachObj);
        attachObj = null;
    }

    [LuaHide]
    public override void Release()
    {
        if (released) return;
        StopWatch();
        base.Release();
    }

    /// <summary>Stops a running watch and does its restore at once.</summary>
    private void StopWatch()
    {
        if (watch is null) return;
        bool running = !watch.IsDone;
        Tavrin.Scheduler.StopRunCoroutine(watch);
        watch = null;
        if (running) Restore();
    }
}
