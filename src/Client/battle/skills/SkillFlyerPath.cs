namespace Game;

/// <summary>The path description of a flyer, steered by the scripts.</summary>
[Serializable]
[Engine.Scripting.LuaClass]
public class SkillFlyerPath
{
}
