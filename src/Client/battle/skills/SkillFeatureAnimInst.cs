namespace Game;

/// <summary>The run-time instance of a <see cref="SkillFeatureAnim"/>.</summary>
[Engine.Scripting.LuaClass]
public class SkillFeatureAnimInst : SkillFeatureInst
{
    [Engine.Scripting.LuaHide]
    public SkillFeatureAnimInst(SkillFeatureAnim feature, int index) : base(feature, index) { }
}
