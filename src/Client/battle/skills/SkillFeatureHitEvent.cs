using Engine.Scripting;

namespace Game;

/// <summary>Hit events to the scripts: none, one per target, one for the target at the instance's index, or the actor itself.</summary>
[Serializable]
[LuaClass]
public class SkillFeatureHitEvent : SkillFeature
{
    [LuaClass("SkillFeatureHitEvent.Mode")]
    public enum Mode
    {
        None = 0,
        AllTarget = 1,
        One = 2,
        Self = 3,
    }

    [LuaHide] public Mode triggerMode;

    public Mode TriggerMode => triggerMode;
}
