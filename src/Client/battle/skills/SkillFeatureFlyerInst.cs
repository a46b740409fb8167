namespace Game;

/// <summary>The run-time instance of a <see cref="SkillFeatureFlyer"/>.</summary>
[Engine.Scripting.LuaClass]
public class SkillFeatureFlyerInst : SkillFeatureInst
{
    [Engine.Scripting.LuaHide]
    public SkillFeatureFlyerInst(SkillFeatureFlyer feature, int index) : base(feature, index) { }
}
