namespace Game;

/// <summary>The run-time instance of a <see cref="SkillFeatureAudioPlay"/>.</summary>
[Engine.Scripting.LuaClass]
public class SkillFeatureAudioPlayInst : SkillFeatureInst
{
    [Engine.Scripting.LuaHide]
    public SkillFeatureAudioPlayInst(SkillFeatureAudioPlay feature, int index) : base(feature, index) { }
}
