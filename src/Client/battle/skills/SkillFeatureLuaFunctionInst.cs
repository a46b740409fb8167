using Engine.Scripting;

namespace Game;

/// <summary>
/// Calls the feature's function of the scripts' "BattleLuaFunction" table with (play parameters,
/// the authored texts, the source instance, this instance, its index), no self; a missing function
/// or table is skipped. Lua errors are not caught. A released instance calls nothing.
/// </summary>
[LuaClass]
public class SkillFeatureLuaFunctionInst : SkillFeatureInst
{
    [LuaHide]
    public SkillFeatureLuaFunctionInst(SkillFeatureLuaFunction feature, int index) : base(feature, index) { }

    [LuaHide]
    public override void performTrigger(SkillFeatureInst? source, SkillPlayParam param)
    {
        if (released) return;
        var feature = (SkillFeatureLuaFunction)data;
        var table = SkillManager.BattleLuaFunction;
        if (table is not null && !string.IsNullOrEmpty(feature.functionName))
            table.CallIfPresent(feature.functionName, param, feature.functionParams, source, this, index);
        ThrowTrigger(SkillFeatureCommonTriggerKey.Triggered, null);
    }
}
