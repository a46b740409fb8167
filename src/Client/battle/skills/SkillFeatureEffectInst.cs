using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>
/// Spawns the feature's pooled effect at each anchor. Each effect goes back to its pool on its own
/// "end" time; with <c>endEventComplete</c> the first to end completes the instance, and an
/// action that left no effect to wait for (none spawned, or none whose time event has an "end")
/// completes it at once.
/// </summary>
[LuaClass]
public class SkillFeatureEffectInst : SkillFeatureInst
{
    private const string NoEndMessage = "SkillFeatureEffectInst:Trigger ERROR:战斗特效{0}必须挂有TimeEvent并添加end事件，否则无法正常回收";

    [LuaHide]
    public SkillFeatureEffectInst(SkillFeatureEffect feature, int index) : base(feature, index) { }

    [LuaHide]
    public override void performTrigger(SkillFeatureInst? source, SkillPlayParam param)
    {
        var feature = (SkillFeatureEffect)data;
        var anchors = SkillManager.GetAnchorPosOrNone(param, (int)feature.posAnchor, out bool attach) ?? [];
        bool holdUntilEnd = feature.endEventComplete;
        if (holdUntilEnd) started = true;
        int awaitedEnds = 0;
        var pools = GameObjectPool.Singleton();
        if (EngineObject.IsAlive(pools))
        {
            var id = ResManager.EffectIdToAssetId(feature.effectId);
            foreach (var anchor in anchors)
            {
                var effect = pools.Get(id, null, true);
                if (!EngineObject.IsAlive(effect)) break;
                if (EngineObject.IsAlive(anchor)) SkillAnchorPlacement.Place(effect.Transform, anchor, attach, feature.posAnchorOffset);
                var timeEvent = effect.GetComponent<TimeEvent>();
                if (!EngineObject.IsAlive(timeEvent))
                {
                    Log.Error(string.Format(NoEndMessage, effect.Name));
                    continue;
                }
                // An effect whose time event has no "end" never ends: reported like one without a time event, and not waited for.
                if (timeEvent.HasEvent("end")) awaitedEnds++;
                else Log.Error(string.Format(NoEndMessage, effect.Name));
                timeEvent.SetTimeEvent((key, _) =>
                {
                    if (key != "end") return;
                    if (holdUntilEnd) Terminate();
                    if (EngineObject.IsAlive(pools)) pools.Release(effect);
                });
            }
        }
        if (holdUntilEnd && awaitedEnds == 0) Terminate();
        ThrowTrigger(SkillFeatureCommonTriggerKey.Triggered, null);
    }
}
