using System.Numerics;

namespace Game;

/// <summary>
/// Flyers launched from the anchors of <see cref="posAnchor"/>: all at once, or target by target
/// (<see cref="SkillFlyerLaunchType.OneByOne"/>, <see cref="SkillFlyerLaunchType.Chain"/>)
/// <see cref="launchDelayTime"/> seconds apart. The template's effect pools are held while the
/// asset is registered.
/// </summary>
[Serializable]
public class SkillFeatureFlyer : SkillFeature
{
    public SkillFlyerAsset? flyer;
    public SkillPosAnchor posAnchor;
    public Vector3 posAnchorOffset;
    public SkillFlyerLaunchType launchType;
    public float launchDelayTime;

    public SkillFlyerAsset? Flyer => flyer;

    public SkillPosAnchor PosAnchor => posAnchor;

    public Vector3 PosAnchorOffset => posAnchorOffset;

    public SkillFlyerLaunchType LaunchType => launchType;

    public float LaunchDelayTime => launchDelayTime;

    public override void OnInit()
    {
        inited = true;
        if (flyer) flyer!.Setup();
    }

    public override void OnDispose()
    {
        if (flyer) flyer!.Unsetup();
    }
}
