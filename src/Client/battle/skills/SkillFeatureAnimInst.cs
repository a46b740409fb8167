using System.Collections;
using Engine.Animation;
using Engine.Core;
using Engine.Scripting;
using Tavrin;

namespace Game;

/// <summary>
/// Plays (through the scripts) or cross-fades the feature's state at the play's speed times the
/// feature's scale, and counts as done at once, after the cross-fade, or at the animator event
/// "end" whose parameter is the state's name. Release puts the speed back, drops the listener and
/// stops what still waits. Without an animator it does no animator work and is done at once.
/// </summary>
[LuaClass]
public class SkillFeatureAnimInst : SkillFeatureInst
{
    [LuaHide] public bool animPlayCom;
    [LuaHide] public AnimatorEventHandler? animEndEvent;
    [LuaHide] public Animator? anim;
    [LuaHide] public float defaultAnimSpeed = 1f;
    private Routine? crossFadeWait;

    [LuaHide]
    public SkillFeatureAnimInst(SkillFeatureAnim feature, int index) : base(feature, index) { }

    [LuaHide]
    public override void Init()
    {
        base.Init();
        animPlayCom = false;
        animEndEvent = null;
        anim = null;
        crossFadeWait = null;
    }

    [LuaHide]
    public override bool IsComplete() => animPlayCom && base.IsComplete();

    [LuaHide]
    public override void performTrigger(SkillFeatureInst? source, SkillPlayParam param)
    {
        var feature = (SkillFeatureAnim)data;
        var previousAnimator = anim;
        defaultAnimSpeed = param.defaultAnimSpeed;
        if (!EngineObject.IsAlive(param.anim))
        {
            animPlayCom = true;
            ThrowTrigger(SkillFeatureCommonTriggerKey.Triggered, null);
            return;
        }
        var animator = anim = param.anim!;
        animator.Speed = defaultAnimSpeed * feature.animSpeedScale;
        if (feature.crossFadeTime <= 0f)
        {
            // A failing animation script counts as an unset one: nothing is played and the action goes on.
            try { SkillManager.PlayAnim(animator, feature.animName); }
            catch (Exception e) { Log.Exception(e); }
            if (feature.completeImmediately)
            {
                animPlayCom = true;
                ThrowTrigger(SkillFeatureCommonTriggerKey.Triggered, null);
                return;
            }
        }
        else
        {
            animator.CrossFade(feature.animName, feature.crossFadeTime);
            crossFadeWait = Tavrin.Scheduler.RunCoroutine(CrossFadeWait(feature.crossFadeTime, feature.completeImmediately));
            if (feature.completeImmediately)
            {
                ThrowTrigger(SkillFeatureCommonTriggerKey.Triggered, null);
                return;
            }
        }
        string state = feature.animName;
        AnimatorEventHandler? handler = null;
        handler = (eventParam, _) =>
        {
            if (eventParam != state) return;
            if (EngineObject.IsAlive(animator)) animator.UnlistenEvent("end", handler!);
            if (ReferenceEquals(animEndEvent, handler)) animEndEvent = null;
            animPlayCom = true;
        };
        // A second action of the instance waits for the same end: its listener takes the place of
        // the first one, so Release leaves none behind on the animator.
        if (animEndEvent is not null && EngineObject.IsAlive(previousAnimator)) previousAnimator.UnlistenEvent("end", animEndEvent);
        animEndEvent = animator.ListenEvent("end", handler);
        ThrowTrigger(SkillFeatureCommonTriggerKey.Triggered, null);
    }

    private IEnumerator CrossFadeWait(float seconds, bool completes)
    {
        yield return new WaitForSeconds(seconds);
        if (completes) animPlayCom = true;
        crossFadeWait = null;
    }

    [LuaHide]
    public override void Release()
    {
        if (released) return;
        base.Release();
        if (crossFadeWait is not null)
        {
            Tavrin.Scheduler.StopRunCoroutine(crossFadeWait);
            crossFadeWait = null;
        }
        if (!EngineObject.IsAlive(anim)) return;
        anim.Speed = defaultAnimSpeed;
        if (animEndEvent is not null)
        {
            anim.UnlistenEvent("end", animEndEvent);
            animEndEvent = null;
        }
    }
}
