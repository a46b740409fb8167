using Engine.Scripting;

namespace Game;

/// <summary>Plays or cross-fades an animator state of the actor at the play's speed times <see cref="animSpeedScale"/>.</summary>
[Serializable]
[LuaClass]
public class SkillFeatureAnim : SkillFeature
{
    [LuaHide] public string animName = "";
    [LuaHide] public float animSpeedScale = 1f;
    [LuaHide] public bool completeImmediately;
    [LuaHide] public float crossFadeTime;

    public string AnimName => animName;

    public float AnimSpeedScale => animSpeedScale;

    public bool CompleteImmediately => completeImmediately;

    public float CrossFadeTime => crossFadeTime;
}
