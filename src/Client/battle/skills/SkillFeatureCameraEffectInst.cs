using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Scripting;
using Engine.VirtualCameras;

namespace Game;

/// <summary>
/// Shakes the battle camera under a temporary root object and afterwards puts the camera back
/// as a root object where it was without the offset. The shake runs to its end even when the
/// play is released; a camera gone in the middle takes the temporary object with it. A shake
/// starting while another holds the camera takes it over from its rest position.
/// </summary>
[LuaClass]
public class SkillFeatureCameraEffectInst : SkillFeatureInst
{
    [LuaHide] public GameObject? attachObj;
    [LuaHide] public float shakeTimer;
    [LuaHide] public Vector3 shakeStartPosition;

    // The temporary objects of the shakes running now: a shake that starts while another holds
    // the camera takes it over at its rest position, and the earlier one then leaves it alone.
    private static readonly HashSet<GameObject> running = new();

    [LuaHide]
    public SkillFeatureCameraEffectInst(SkillFeatureCameraEffect feature, int index) : base(feature, index) { }

    [LuaHide]
    public override void performTrigger(SkillFeatureInst? source, SkillPlayParam param)
    {
        if (released) return;
        var feature = (SkillFeatureCameraEffect)data;
        if (feature.type == SkillFeatureCameraEffect.Type.Shake && param.behiterIdx.Length > 0)
        {
            var camera = VirtualCameraExtensions.BattleCamera();
            if (camera)
            {
                var attach = new GameObject("CameraShake");
                var t = camera!.Transform;
                var holder = t.Parent ? t.Parent!.GameObject : null;
                running.RemoveWhere(o => !o);
                bool takeOver = holder is not null && running.Contains(holder);
                // Without the earlier shake's offset, which lives in its (root, unrotated) object's position.
                var rest = takeOver ? t.Position - holder!.Transform.Position : default;
                t.SetParent(attach.Transform, true);
                if (takeOver) t.Position = rest;
                running.Add(attach);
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
                running.Remove(attach);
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
            running.Remove(attach);
            var t = camera.Transform;
            // A later shake that took the camera over puts it back itself.
            if (attach && t.Parent == attach.Transform)
            {
                var local = t.LocalPosition;
                t.SetParent(null, true);
                t.LocalPosition = local;
            }
            if (attach) EngineObject.Destroy(attach);
            yield break;
        }
    }
}
