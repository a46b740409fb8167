using Engine.Scripting;

namespace Game;

/// <summary>A call of a function of the scripts' "BattleLuaFunction" table, with authored texts as parameters.</summary>
[Serializable]
[LuaClass]
public class SkillFeatureLuaFunction : SkillFeature
{
    [LuaHide] public string functionName = "";
    [LuaHide] public string[] functionParams = [];

    public string FunctionName => functionName;

    public string[] FunctionParams => functionParams;
}
