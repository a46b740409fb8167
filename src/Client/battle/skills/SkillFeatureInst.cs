using System.Collections;
using System.Text;
using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>
/// Base of the run-time instances, one per feature per play, owned by the playing
/// <see cref="SkillAssetPlayer"/>. Reaching the feature's start point triggers it: after the
/// feature's delay (0 or less: the end of the current frame) it acts once and may throw further
/// points, keyed by the feature's class name, the point key and its index. Each trigger waits on
/// a routine of its own, so two triggers before the first action act twice and the instance is
/// complete only once neither waits. A released instance ignores late triggers and late ends.
/// </summary>
[LuaClass]
public class SkillFeatureInst
{
    private static readonly StringBuilder s_KeyBuilder = new(64);

    /// <summary>The end-of-frame wait shared by every instance.</summary>
    protected static readonly WaitForEndOfFrame s_WaitForEndOfFrame = Vitrel.Scheduler.WaitForEndOfFrame;

    [LuaHide] public int index;
    public SkillAssetPlayer? player;
    [LuaHide] public SkillFeature data;
    [LuaHide] public bool released;
    [LuaHide] public bool triggered;
    [LuaHide] public bool started;
    [LuaHide] public bool terminated;
    [LuaHide] public readonly string triggerKey;

    // The trigger routines started and not yet acted (handles kept so a release can stop them).
    private readonly List<Routine> pendingTriggers = new();
    private int pendingCount;

    [LuaHide]
    public SkillFeatureInst(SkillFeature feature, int index)
    {
        data = feature;
        this.index = index;
        triggerKey = feature.GetType().Name;
    }

    public int Index => index;

    /// <summary>True while a trigger waits to act.</summary>
    [LuaHide]
    public bool HasPendingTrigger => pendingCount > 0;

    /// <summary>
    /// The instance of the first kind, in the order Effect, HitEvent, Flyer, Anim, CameraEffect,
    /// LuaFunction, Material, AudioPlay, CameraAnim, that the feature is; null (logged) for any other.
    /// </summary>
    public static SkillFeatureInst? Create(SkillFeature feature, int index)
    {
        switch (feature)
        {
            case SkillFeatureEffect f: return new SkillFeatureEffectInst(f, index);
            case SkillFeatureHitEvent f: return new SkillFeatureHitEventInst(f, index);
            case SkillFeatureFlyer f: return new SkillFeatureFlyerInst(f, index);
            case SkillFeatureAnim f: return new SkillFeatureAnimInst(f, index);
            case SkillFeatureCameraEffect f: return new SkillFeatureCameraEffectInst(f, index);
            case SkillFeatureLuaFunction f: return new SkillFeatureLuaFunctionInst(f, index);
            case SkillFeatureMaterial f: return new SkillFeatureMaterialInst(f, index);
            case SkillFeatureAudioPlay f: return new SkillFeatureAudioPlayInst(f, index);
            case SkillFeatureCameraAnim f: return new SkillFeatureCameraAnimInst(f, index);
        }
        Log.Error("Unknown feature:" + feature?.GetType().Name);
        return null;
    }

    /// <summary>Makes the instance fresh for a play.</summary>
    [LuaHide]
    public virtual void Init()
    {
        StopPending();
        released = false;
        triggered = false;
        started = false;
        terminated = false;
    }

    /// <summary>Holds the instance incomplete until <see cref="Terminate"/>.</summary>
    public void Start() => started = true;

    public virtual void Terminate() => terminated = true;

    /// <summary>Triggered, started as often as terminated, and no trigger waiting.</summary>
    [LuaHide]
    public virtual bool IsComplete() => triggered && started == terminated && pendingCount == 0;

    /// <summary>The start point was reached: acts after the feature's delay, unless it needs a hit and the play has none.</summary>
    [LuaHide]
    public void Trigger(SkillFeatureInst? source, SkillPlayParam param)
    {
        if (released) return;
        triggered = true;
        if (data.triggerIfHit && (param.behiterIdx is null || param.behiterIdx.Length == 0)) return;
        pendingTriggers.RemoveAll(r => r.IsDone);
        pendingCount++;
        var handle = Vitrel.Scheduler.RunCoroutine(TriggerRoutine(source, param, data.DelayTime));
        if (handle is null) pendingCount--;
        else if (!handle.IsDone) pendingTriggers.Add(handle);
    }

    private IEnumerator TriggerRoutine(SkillFeatureInst? source, SkillPlayParam param, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        else yield return s_WaitForEndOfFrame;
        pendingCount--;
        if (released) yield break;
        if (data.hasEndTrigger) started = true;
        performTrigger(source, param);
    }

    /// <summary>The end point was reached: terminates after the end delay (dropped when released by then), or at once.</summary>
    public void TriggerEnd()
    {
        if (released) return;
        float delay = data.EndDelayTime;
        if (delay > 0f) Vitrel.Scheduler.RunCoroutine(EndRoutine(delay));
        else Terminate();
    }

    private IEnumerator EndRoutine(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (!released) Terminate();
    }

    /// <summary>
    /// Throws the key made of the class name, <paramref name="pointKey"/> and the index: every
    /// throw point of the feature whose key begins that text is reached on the player.
    /// </summary>
    public void ThrowTrigger(string pointKey, SkillPlayParam? overrideParam)
    {
        if (!data.hasThrowTriggerPoints || data.throwTriggerPoints is null) return;
        s_KeyBuilder.ConcatFormat("{0}{1}{2}", triggerKey, pointKey, index);
        string realKey = s_KeyBuilder.ToString();
        s_KeyBuilder.GarbageFreeClear();
        foreach (var point in data.throwTriggerPoints)
        {
            if (point is null) continue;
            string key = point.Key;
            if (realKey.StartsWith(key, StringComparison.Ordinal)) player?.OnTriggerPoint(key, this, overrideParam);
        }
    }

    /// <summary>The kind's action; <paramref name="source"/> threw the point (null for animator events and the start).</summary>
    [LuaHide]
    public virtual void performTrigger(SkillFeatureInst? source, SkillPlayParam param) { }

    /// <summary>Once: marks the instance released and stops every waiting trigger.</summary>
    [LuaHide]
    public virtual void Release()
    {
        if (released) return;
        released = true;
        StopPending();
    }

    private void StopPending()
    {
        foreach (var handle in pendingTriggers) Vitrel.Scheduler.StopRunCoroutine(handle);
        pendingTriggers.Clear();
        pendingCount = 0;
    }
}
