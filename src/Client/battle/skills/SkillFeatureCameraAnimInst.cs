namespace Game;

/// <summary>The run-time instance of a <see cref="SkillFeatureCameraAnim"/>.</summary>
[Engine.Scripting.LuaClass]
public class SkillFeatureCameraAnimInst : SkillFeatureInst
{
    [Engine.Scripting.LuaHide]
    public SkillFeatureCameraAnimInst(SkillFeatureCameraAnim feature, int index) : base(feature, index) { }
}
