namespace Game;

/// <summary>The moments of a flyer's life that its effect triggers hang on.</summary>
[Engine.Scripting.LuaClass]
public enum SkillFlyerEvent
{
    Begin = 0,
    HitPoint = 1,
    Hit = 2,
    Finish = 3,
}
