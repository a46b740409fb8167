using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>
/// A skill's projectile. The component on an authored flyer template launches clones of it; each
/// clone lives under the resident root, hands its path to the scripts when it begins, calls the
/// scripts' path function every frame with its time, reports hit points as hit events, raises its
/// events' effect triggers, and destroys itself when it finishes: on a hit with
/// <see cref="hitFinish"/>, on its path end or the feature's termination with
/// <see cref="pathEndFinish"/>, or once <see cref="keepTime"/> has passed. Clones outlive the play.
/// </summary>
[LuaClass]
public class SkillFlyerAsset : Behaviour
{
    [NonSerialized] public float time;
    [NonSerialized] public SkillPlayParam? skillParam;
    public SkillFlyerPath path = new();
    public float keepTime;
    public bool pathEndFinish;
    public bool hitFinish;
    public SkillFlyerEffectTrigger[]? effects;
    public bool dontHit;
    [NonSerialized] public bool delayFinish;
    [NonSerialized] public bool isFirstFrame;
    [NonSerialized] public SkillFeatureInst? featureInst;
    [NonSerialized, LuaHide] public Dictionary<SkillFlyerEvent, List<SkillFlyerTrigger>> triggerDic = new();

    private bool begun;
    private bool finished;

    /// <summary>The flyer has finished (it is gone or going at the end of this frame).</summary>
    [LuaHide] public bool IsFinished => finished || !this;

    public void Setup()
    {
        if (effects is null) return;
        foreach (var e in effects) e?.Setup();
    }

    public void Unsetup()
    {
        if (effects is null) return;
        foreach (var e in effects) e?.Unsetup();
    }

    /// <summary>A clone of this template under the resident root at that pose, flying for the given play.</summary>
    public SkillFlyerAsset Launch(Vector3 pos, Quaternion rot, SkillPlayParam param, SkillFeatureInst? featureInst)
    {
        var obj = Instantiate(GameObject);
        var resident = ResidentObjectManager.Singleton();
        if (IsAlive(resident)) resident!.ResidentObject(obj);
        var clone = obj.GetComponent<SkillFlyerAsset>()!;
        clone.Init(pos, rot, param, featureInst);
        return clone;
    }

    private void Init(Vector3 pos, Quaternion rot, SkillPlayParam param, SkillFeatureInst? inst)
    {
        Transform.Position = pos;
        Transform.Rotation = rot;
        skillParam = param;
        featureInst = inst;
        path ??= new SkillFlyerPath();
        path.Tran = Transform;
        path.OnHitPointDel = OnHitPoint;
        path.OnEndDel = OnPathEnd;
        delayFinish = false;
        isFirstFrame = true;
    }

    /// <summary>Reports a hit on every target and, with <see cref="pathEndFinish"/>, finishes at the next step.</summary>
    public void Terminate()
    {
        OnHitPoint(0);
        if (pathEndFinish) delayFinish = true;
    }

    protected override void Start() => Begin();

    private void Begin()
    {
        if (begun || IsHiddenFromHierarchy) return;
        begun = true;
        time = 0f;
        if (effects is not null)
        {
            foreach (var trigger in effects)
            {
                if (trigger is null) continue;
                if (!triggerDic.TryGetValue(trigger.eveType, out var list))
                    triggerDic[trigger.eveType] = list = ListPool<SkillFlyerTrigger>.Get();
                list.Add(trigger);
                trigger.skillParam = skillParam;
            }
        }
        // A failing path script leaves this flyer without a path; its begin effects still come.
        if (skillParam is not null)
        {
            try { SkillManager.BeginFlyerPath(path, skillParam, featureInst!); }
            catch (Exception e) { Log.Exception(e); }
        }
        Raise(SkillFlyerEvent.Begin);
    }

    protected override void Update()
    {
        if (finished) return;
        if (isFirstFrame)
        {
            time = 0f;
            isFirstFrame = false;
        }
        else time += Engine.Core.Time.DeltaTime;
        if (delayFinish || (keepTime > 0f && time >= keepTime))
        {
            finished = true;
            Raise(SkillFlyerEvent.Finish);
            GameObject.SetActive(false);
            Destroy(GameObject);
            path.UpdatePathDel = null;
            return;
        }
        path.UpdatePathDel?.Invoke(time);
    }

    // A finished flyer has given its effects back: late calls from the scripts change nothing.
    private void OnHitPoint(int idx)
    {
        if (dontHit || skillParam is null || finished) return;
        if (idx <= 0)
        {
            foreach (int target in skillParam.targetIdxs) SkillManager.SendHit(skillParam.originIdx, target);
            Raise(SkillFlyerEvent.HitPoint);
            if (skillParam.behiterIdx.Length > 0) Raise(SkillFlyerEvent.Hit);
        }
        else
        {
            SkillManager.SendHit(skillParam.originIdx, idx);
            Raise(SkillFlyerEvent.HitPoint);
            if (Array.IndexOf(skillParam.behiterIdx, idx) >= 0) Raise(SkillFlyerEvent.Hit);
        }
    }

    private void OnPathEnd()
    {
        if (pathEndFinish && !finished) delayFinish = true;
    }

    private void Raise(SkillFlyerEvent e)
    {
        if (triggerDic.TryGetValue(e, out var list))
        {
            foreach (var trigger in list)
            {
                if (trigger.delay > 0f)
                {
                    if (IsActiveAndEnabled) StartRoutine(DelayedTrigger(trigger));
                }
                else
                {
                    // One effect failing (its anchor script, say) leaves the others and the finish to come.
                    try { trigger.Trigger(); }
                    catch (Exception error) { Log.Exception(error); }
                }
            }
        }
        if ((e == SkillFlyerEvent.HitPoint || e == SkillFlyerEvent.Hit) && hitFinish) delayFinish = true;
    }

    private static IEnumerator DelayedTrigger(SkillFlyerTrigger trigger)
    {
        yield return new WaitForSeconds(trigger.delay);
        trigger.Trigger();
    }

    protected override void OnDestroy()
    {
        if (IsHiddenFromHierarchy) return;
        foreach (var list in triggerDic.Values) ListPool<SkillFlyerTrigger>.Release(list);
        triggerDic.Clear();
        if (effects is null) return;
        foreach (var e in effects) e?.Dispose();
    }

    private bool IsHiddenFromHierarchy => (GameObject.HideFlags & HideFlags.HideInHierarchy) != 0;
}
