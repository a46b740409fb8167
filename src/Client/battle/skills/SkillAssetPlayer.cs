using System.Collections;
using Engine.Animation;
using Engine.Core;
using Engine.Scripting;
using Tavrin;

namespace Game;

/// <summary>
/// Plays one <see cref="SkillAsset"/> at a time on an actor: makes an instance per feature, turns
/// the animator's events and thrown points into reached points, checks completion each frame and
/// reports it to the scripts after going idle. A forced completion belongs to the play that
/// reached its point. An actor without an animator plays at speed 1 and hears no animator events.
/// </summary>
[LuaClass]
public sealed class SkillAssetPlayer : Behaviour
{
    [LuaHide, NonSerialized] public bool forceCompleted;
    [LuaHide, NonSerialized] public float beginTime;
    [LuaHide, NonSerialized] public SkillAsset? playingAsset;
    [LuaHide, NonSerialized] public SkillPlayParam? param;
    [LuaHide, NonSerialized] public Animator? animator;
    [LuaHide] public readonly Dictionary<string, AnimatorEventHandler> animListeners = new();
    [LuaHide] public readonly Dictionary<string, List<SkillFeatureInst>> featureInsts = new();
    [LuaHide] public readonly Dictionary<string, List<SkillFeatureInst>> featureEndInsts = new();
    [LuaHide] public readonly HashSet<SkillFeatureInst> featureInstHash = new();

    // Counts the plays, so a forced-completion wait only marks the play that started it.
    private int playSerial;
    private Routine? forceCompleteRoutine;

    /// <summary>The object's player, added when missing, looking at the object's own animator.</summary>
    public static SkillAssetPlayer GetOrCreate(GameObject obj)
    {
        var player = obj.GetOrAddComponent<SkillAssetPlayer>();
        player.animator = obj.GetComponent<Animator>();
        return player;
    }

    /// <summary>Whether an asset is playing.</summary>
    [LuaHide]
    public bool IsPlaying => playingAsset is not null;

    /// <summary>Starts a play; false (and nothing changes) while another one runs.</summary>
    public bool Play(SkillAsset source, SkillPlayParam param)
    {
        if (playingAsset is not null) return false;
        playingAsset = source;
        playSerial++;
        bool hasAnimator = IsAlive(animator);
        param.anim = hasAnimator ? animator : null;
        param.defaultAnimSpeed = hasAnimator ? animator!.Speed : 1f;
        this.param = param;
        param.Player = this;
        if (hasAnimator) source.ForeachTriggerPoint(RegisterListener);
        source.ForeachFeature((feature, index) =>
        {
            var inst = SkillFeatureInst.Create(feature, index);
            if (inst is null) return;
            inst.Init();
            inst.player = this;
            Append(featureInsts, feature.TriggerPointKey, inst);
            if (feature.hasEndTrigger) Append(featureEndInsts, feature.EndTriggerPointKey, inst);
            featureInstHash.Add(inst);
        });
        beginTime = Engine.Core.Time.ScaledTime;
        forceCompleted = false;
        OnTriggerPoint(SkillAssetTriggerPoint.BeginPointKey, null, null);
        return true;
    }

    /// <summary>While playing, the asset's trigger points and its features' throw points.</summary>
    public void ForeachTriggerPoint(Action<SkillAssetTriggerPoint> action) => playingAsset?.ForeachTriggerPoint(action);

    /// <summary>Ends the play at once without reporting completion.</summary>
    public void Stop()
    {
        playingAsset = null;
        if (forceCompleteRoutine is not null)
        {
            StopRoutine(forceCompleteRoutine);
            forceCompleteRoutine = null;
        }
        var insts = ListPool<SkillFeatureInst>.Get();
        insts.AddRange(featureInstHash);
        featureInsts.Clear();
        featureEndInsts.Clear();
        featureInstHash.Clear();
        forceCompleted = false;
        foreach (var inst in insts) inst.Release();
        ListPool<SkillFeatureInst>.Release(insts);
    }

    public void OnTriggerPoint(SkillAssetTriggerPoint triggerPoint, SkillFeatureInst? source, SkillPlayParam? overrideParam) =>
        OnTriggerPoint(triggerPoint.Key, source, overrideParam);

    /// <summary>
    /// A point was reached: a forced completion may start waiting, the instances it starts are
    /// triggered (with <paramref name="overrideParam"/> in place of the play's when given) and
    /// the instances it ends are ended. While idle it only resets the player.
    /// </summary>
    public void OnTriggerPoint(string pointKey, SkillFeatureInst? source, SkillPlayParam? overrideParam)
    {
        pointKey ??= "";
        var asset = playingAsset;
        if (asset is null)
        {
            Stop();
            return;
        }
        if (asset.isForceComplete && pointKey == asset.forceCompleteTriggerData.eventName)
            forceCompleteRoutine = StartRoutine(ForceComplete(playSerial, asset.forceCompleteTriggerData.delayTime));
        int serial = playSerial;
        var usedParam = overrideParam ?? param!;
        if (featureInsts.TryGetValue(pointKey, out var starts))
            for (int i = 0; i < starts.Count && serial == playSerial; i++) starts[i].Trigger(source, usedParam);
        if (featureEndInsts.TryGetValue(pointKey, out var ends))
            for (int i = 0; i < ends.Count && serial == playSerial; i++) ends[i].TriggerEnd();
    }

    private IEnumerator ForceComplete(int serial, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (serial == playSerial && playingAsset is not null) forceCompleted = true;
    }

    private void RegisterListener(SkillAssetTriggerPoint point)
    {
        if (point.type != SkillAssetTriggerPoint.Type.Anim) return;
        string eventName = point.param1;
        if (animListeners.ContainsKey(eventName)) return;
        var handler = animator!.ListenEvent(eventName, (p, _) => OnAnimEvent(eventName, p));
        animListeners[eventName] = handler;
    }

    private void OnAnimEvent(string eventName, string eventParam)
    {
        var asset = playingAsset;
        if (asset is null) return;
        var keys = ListPool<string>.Get();
        asset.ForeachTriggerPoint(point =>
        {
            if (point.type == SkillAssetTriggerPoint.Type.Anim && point.param1 == eventName &&
                (string.IsNullOrEmpty(point.param2) || point.param2 == eventParam))
                keys.Add(point.Key);
        });
        foreach (var key in keys)
        {
            if (!ReferenceEquals(playingAsset, asset)) break;
            OnTriggerPoint(key, null, null);
        }
        ListPool<string>.Release(keys);
    }

    /// <summary>Forced (unless the play ignores it), else past the asset's time and every instance complete.</summary>
    [LuaHide]
    public bool IsComplete()
    {
        if (playingAsset is null) return false;
        if (forceCompleted && param is { IsIgnoreForceComplete: false }) return true;
        if (playingAsset.time > 0f && Engine.Core.Time.ScaledTime - beginTime < playingAsset.time) return false;
        foreach (var inst in featureInstHash)
            if (!inst.IsComplete()) return false;
        return true;
    }

    protected override void Update()
    {
        if (playingAsset is null || !IsComplete()) return;
        Stop();
        SkillManager.OnSkillPlayComplete(this);
    }

    protected override void OnDisable()
    {
        if (playingAsset is not null) Stop();
    }

    protected override void OnDestroy()
    {
        if (IsAlive(animator))
            foreach (var (name, handler) in animListeners) animator!.UnlistenEvent(name, handler);
        animListeners.Clear();
        if (playingAsset is not null) Stop();
    }

    private static void Append(Dictionary<string, List<SkillFeatureInst>> map, string key, SkillFeatureInst inst)
    {
        key ??= "";
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<SkillFeatureInst>();
        list.Add(inst);
    }
}
