namespace Game;

/// <summary>How a flyer feature launches: all anchors at once, one target after the other, or a chain from target to target.</summary>
[Engine.Scripting.LuaClass]
public enum SkillFlyerLaunchType
{
    Normal = 0,
    OneByOne = 1,
    Chain = 2,
}
