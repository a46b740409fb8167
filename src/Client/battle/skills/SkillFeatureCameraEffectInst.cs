namespace Game;

/// <summary>The run-time instance of a <see cref="SkillFeatureCameraEffect"/>.</summary>
[Engine.Scripting.LuaClass]
public class SkillFeatureCameraEffectInst : SkillFeatureInst
{
    [Engine.Scripting.LuaHide]
    public SkillFeatureCameraEffectInst(SkillFeatureCameraEffect feature, int index) : base(feature, index) { }
}
