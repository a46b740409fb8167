using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Scripting;
using Engine.VirtualCameras;

namespace Game;

/// <summary>
/// Shakes the battle camera under a temporary root object and afterwards puts the camera back
/// as a root object where it was without the offset. The shake runs to its end even when the
/// play is released; a camera gone in the middle takes the temporary object with it.
/// </summary>
[LuaClass]
public class SkillFeatureCameraEffectInst : SkillFeatureInst
{
    [LuaHide] public GameObject? attachObj;
    [LuaHide] public float shakeTimer;
    [LuaHide] public Vector3 shakeStartPosition;

    [LuaHide]
    public SkillFeatureCameraEffectInst(SkillFeatureCameraEffect feature, int index) : base(feature, index) { }

    [LuaHide]
    public override void performTrigger(SkillFeatureInst? source, SkillPlayParam param)
    {
        if (released) return;
        var feature = (SkillFeatureCameraEffect)data;
        if (feature.type == SkillFeatureCameraEffect.Type.Shake && param.behiterIdx.Length > 0)
        {
            var camera = SkillManager.GetVirtualCameraDel?.Invoke();
            if (camera)
            {
                var attach = new GameObject("CameraShake");
                camera!.Transform.SetParent(attach.Transform, true);
                attachObj = attach;
                shakeTimer = 0f;
                shakeStartPosition = attach.Transform.LocalPosition;
                Tavrin.Scheduler.RunCoroutine(Shake(camera, attach, feature));
            }
        }
        ThrowTrigger(SkillFeatureCommonTriggerKey.Triggered, null);
    }

    private IEnumerator Shake(VirtualCamera camera, GameObject attach, SkillFeatureCameraEffect feature)
    {
        while (true)
        {
            if (!camera)
            {
                if (attach) EngineObject.Destroy(attach);
                yield break;
            }
            if (shakeTimer <= feature.shakeDuration)
            {
                float value = feature.shakeCurve?.Evaluate(shakeTimer * feature.shakeSpeed) ?? 0f;
                if (attach) attach.Transform.LocalPosition = shakeStartPosition + feature.shakeDirectionStrength * value;
                shakeTimer += Time.DeltaTime;
                yield return null;
                continue;
            }
            var t = camera.Transform;
            var local = t.LocalPosition;
            t.SetParent(null, true);
            if (attach) EngineObject.Destroy(attach);
            t.LocalPosition = local;
            yield break;
        }
    }
}
