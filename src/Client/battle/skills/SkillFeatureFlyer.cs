using System.Numerics;
using Engine.Scripting;

namespace Game;

/// <summary>
/// Flyers launched from the anchors of <see cref="posAnchor"/>: all at once, or target by target
/// (<see cref="SkillFlyerLaunchType.OneByOne"/>, <see cref="SkillFlyerLaunchType.Chain"/>)
/// <see cref="launchDelayTime"/> seconds apart. The template's effect pools are held while the
/// asset is registered.
/// </summary>
[Serializable]
[LuaClass]
public class SkillFeatureFlyer : SkillFeature
{
    [LuaHide] public SkillFlyerAsset? flyer;
    [LuaHide] public SkillPosAnchor posAnchor;
    [LuaHide] public Vector3 posAnchorOffset;
    [LuaHide] public SkillFlyerLaunchType launchType;
    [LuaHide] public float launchDelayTime;

    public SkillFlyerAsset? Flyer => flyer;

    public SkillPosAnchor PosAnchor => posAnchor;

    public Vector3 PosAnchorOffset => posAnchorOffset;

    public SkillFlyerLaunchType LaunchType => launchType;

    public float LaunchDelayTime => launchDelayTime;

    [LuaHide]
    public override void OnInit()
    {
        inited = true;
        if (flyer) flyer!.Setup();
    }

    [LuaHide]
    public override void OnDispose()
    {
        if (flyer) flyer!.Unsetup();
    }
}
