using System.Numerics;
using Engine.Rendering;
using Engine.Scripting;

namespace Game;

/// <summary>A copy of the actor left on site (the imposter) drawn with a skill material, instead of or over its own.</summary>
[Serializable]
[LuaClass]
public class SkillFeatureMaterial : SkillFeature
{
    [LuaClass("SkillFeatureMaterial.GenerateType")]
    public enum GenerateType
    {
        OnSite = 0,
    }

    [LuaClass("SkillFeatureMaterial.ChangeType")]
    public enum ChangeType
    {
        Replace = 0,
        Add = 1,
    }

    [LuaHide] public Material? material;
    [LuaHide] public GenerateType generateType;
    [LuaHide] public ChangeType changeType;
    [LuaHide] public bool customPos;
    [LuaHide] public SkillPosAnchor posAnchor;
    [LuaHide] public Vector3 posAnchorOffset;

    public Material? Material => material;

    public GenerateType GenType => generateType;

    public ChangeType ChgType => changeType;

    public bool CustomPos => customPos;

    public SkillPosAnchor PosAnchor => posAnchor;

    public Vector3 PosAnchorOffset => posAnchorOffset;
}
