namespace Game;

/// <summary>The run-time instance of a <see cref="SkillFeatureLuaFunction"/>.</summary>
[Engine.Scripting.LuaClass]
public class SkillFeatureLuaFunctionInst : SkillFeatureInst
{
    [Engine.Scripting.LuaHide]
    public SkillFeatureLuaFunctionInst(SkillFeatureLuaFunction feature, int index) : base(feature, index) { }
}
