using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>
/// A camera clip played on the battle camera, where it stands (<see cref="SkillPosAnchor.ZeroPoint"/>)
/// or under a temporary object placed at the first anchor of <see cref="posAnchor"/>. The clip is
/// loaded while the asset is registered; a failed load leaves the feature prepared with no clip.
/// </summary>
[Serializable]
[LuaClass]
public class SkillFeatureCameraAnim : SkillFeature
{
    [LuaHide] public string animName = "";
    [LuaHide] public SkillPosAnchor posAnchor = SkillPosAnchor.ZeroPoint;
    [LuaHide] public Vector3 posAnchorOffset;
    [NonSerialized, LuaHide] public AnimationClip? animClip;

    public AnimationClip? AnimClip
    {
        get => animClip;
        set => animClip = value;
    }

    public string AnimName => animName;

    public SkillPosAnchor PosAnchor => posAnchor;

    public Vector3 PosAnchorOffset => posAnchorOffset;

    [LuaHide]
    public override void OnInit()
    {
        inited = false;
        ResManager.LoadObject(animName ?? "", typeof(AnimationClip), (obj, _) =>
        {
            animClip = obj as AnimationClip;
            inited = true;
        });
    }

    [LuaHide]
    public override void OnDispose() => animClip = null;
}
