namespace Game;

/// <summary>The run-time instance of a <see cref="SkillFeatureMaterial"/>.</summary>
[Engine.Scripting.LuaClass]
public class SkillFeatureMaterialInst : SkillFeatureInst
{
    [Engine.Scripting.LuaHide]
    public SkillFeatureMaterialInst(SkillFeatureMaterial feature, int index) : base(feature, index) { }
}
