namespace Game;

/// <summary>The run-time instance of a <see cref="SkillFeatureEffect"/>.</summary>
[Engine.Scripting.LuaClass]
public class SkillFeatureEffectInst : SkillFeatureInst
{
    [Engine.Scripting.LuaHide]
    public SkillFeatureEffectInst(SkillFeatureEffect feature, int index) : base(feature, index) { }
}
