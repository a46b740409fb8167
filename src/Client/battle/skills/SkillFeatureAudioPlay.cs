using Engine.Scripting;

namespace Game;

/// <summary>A two-dimensional effect sound through the game's audio front end.</summary>
[Serializable]
[LuaClass]
public class SkillFeatureAudioPlay : SkillFeature
{
    [LuaHide] public string audioItem = "";

    public string AudioItem => audioItem;
}
