/*
 * Turns each trigger of a hit feature into SendHit calls from the play's playerIdx, which the base
 * class's trigger routine starts through performTrigger once the delay is over.
 */
namespace Game;

/// <summary>
/// Sends the feature's hit events through <see cref="SkillManager.OnHitEventTrigger"/>, then throws
/// <c>Triggered</c>; a failing hit script loses only its own event.
/// </summary>
[Engine.Scripting.LuaClass]
public class SkillFeatureHitEventInst : SkillFeatureInst
{
    [Engine.Scripting.LuaHide]
    public SkillFeatureHitEventInst(SkillFeatureHitEvent feature, int index) : base(feature, index) { }

    [Engine.Scripting.LuaHide]
    public override void performTrigger(SkillFeatureInst? source, SkillPlayParam param)
    {
        var targets = param.targetIdxs;
        switch (((SkillFeatureHitEvent)data).triggerMode)
        {
            case SkillFeatureHitEvent.Mode.Self:
                SkillManager.SendHit(param.playerIdx, param.playerIdx);
                break;
            case SkillFeatureHitEvent.Mode.One:
                // The index is held to the last entry: with 3 targets, index 1 hits targets[1] and
                // index 5 hits targets[2]. An empty array sends nothing.
                if (targets.Length > 0) SkillManager.SendHit(param.playerIdx, targets[index < targets.Length ? index : targets.Length - 1]);
                break;
            case SkillFeatureHitEvent.Mode.AllTarget:
                foreach (int target in targets) SkillManager.SendHit(param.playerIdx, target);
                break;
        }
        // Reached in None mode and with no targets too, so features chained to this point still
        // start.
        ThrowTrigger(SkillFeatureCommonTriggerKey.Triggered, null);
    }
}
