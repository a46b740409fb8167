using System.Collections;
using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>
/// Launches the feature's flyers and counts as complete once it has acted and all of them are
/// gone. Terminating it makes every flyer still flying report a hit on all its targets (and finish,
/// with <c>pathEndFinish</c>). Releasing it gives its list back and stops the target-by-target
/// launches; a late launch or terminate after that does nothing.
/// </summary>
[LuaClass]
public class SkillFeatureFlyerInst : SkillFeatureInst
{
    /// <summary>Flyers launched so far.</summary>
    public int TotalFlyerCount { get; set; }

    [LuaHide] public List<SkillFlyerAsset>? flyers;

    private readonly List<Routine> launchRoutines = new();

    [LuaHide]
    public SkillFeatureFlyerInst(SkillFeatureFlyer feature, int index) : base(feature, index) { }

    private SkillFeatureFlyer Feature => (SkillFeatureFlyer)data;

    [LuaHide]
    public override void Init()
    {
        base.Init();
        StopLaunches();
        if (flyers is not null) ListPool<SkillFlyerAsset>.Release(flyers);
        flyers = ListPool<SkillFlyerAsset>.Get();
        TotalFlyerCount = 0;
    }

    [LuaHide]
    public override void performTrigger(SkillFeatureInst? source, SkillPlayParam param)
    {
        if (released) return;
        // An instance acting over and over keeps only what is still going: finished flyers count
        // for nothing in completion or termination, and finished launches have nothing to stop.
        flyers?.RemoveAll(f => !f);
        launchRoutines.RemoveAll(r => r.IsDone);
        switch (Feature.launchType)
        {
            case SkillFlyerLaunchType.OneByOne:
            case SkillFlyerLaunchType.Chain:
                var handle = Vitrel.Scheduler.RunCoroutine(LaunchEach(param, Feature.launchType == SkillFlyerLaunchType.Chain));
                if (handle is not null && !handle.IsDone) launchRoutines.Add(handle);
                break;
            default:
                LaunchAt(param);
                break;
        }
        ThrowTrigger(SkillFeatureCommonTriggerKey.Triggered, null);
    }

    /// <summary>One target at a time, <c>launchDelayTime</c> apart (also after the last).</summary>
    private IEnumerator LaunchEach(SkillPlayParam param, bool chain)
    {
        var targets = param.targetIdxs;
        for (int i = 0; i < targets.Length; i++)
        {
            if (released) yield break;
            int target = targets[i];
            int hits = 0;
            foreach (int b in param.behiterIdx) if (b == target) hits++;
            var hit = new int[hits];
            if (hits > 0) Array.Fill(hit, target);
            int acting = chain && i > 0 ? targets[i - 1] : param.playerIdx;
            var one = new SkillPlayParam(acting, [target], hit, chain ? param.playerIdx : -1) { SkillId = param.SkillId };
            LaunchAt(one);
            yield return new WaitForSeconds(Feature.launchDelayTime);
        }
    }

    private void LaunchAt(SkillPlayParam param)
    {
        if (released || flyers is null) return;
        var template = Feature.flyer;
        if (!template) return;
        // A failing anchor script launches nothing for these parameters; later targets still fly.
        var anchors = SkillManager.GetAnchorPosOrNone(param, (int)Feature.posAnchor, out _);
        if (anchors is null) return;
        foreach (var anchor in anchors)
        {
            if (!anchor) continue;
            var clone = template!.Launch(anchor.TransformPoint(Feature.posAnchorOffset), anchor.Rotation, param, this);
            flyers.Add(clone);
            TotalFlyerCount++;
        }
    }

    /// <summary>Acted, and every flyer is gone.</summary>
    [LuaHide]
    public override bool IsComplete()
    {
        if (!base.IsComplete()) return false;
        if (flyers is null) return true;
        foreach (var f in flyers)
            if (f) return false;
        return true;
    }

    /// <summary>Marks the instance ended; the flyers still flying report their hits and, with <c>pathEndFinish</c>, finish.</summary>
    public override void Terminate()
    {
        terminated = true;
        if (released || flyers is null) return;
        // A copy: a hit script may make this instance act again, which edits the list.
        foreach (var f in flyers.ToArray())
            if (f && !f.IsFinished) f.Terminate();
    }

    [LuaHide]
    public override void Release()
    {
        if (released) return;
        base.Release();
        StopLaunches();
        if (flyers is not null) ListPool<SkillFlyerAsset>.Release(flyers);
        flyers = null;
    }

    private void StopLaunches()
    {
        foreach (var r in launchRoutines) Vitrel.Scheduler.StopRunCoroutine(r);
        launchRoutines.Clear();
    }
}
