using Engine.Animation;

namespace Engine.Timeline;

/// <summary>The playable of an animation clip: reads its asset's clip at each evaluation, so a replaced clip plays at once.</summary>
[Serializable]
public sealed class AnimationClipPlayable : PlayableBehaviour
{
    [NonSerialized] private readonly AnimationClipAsset? _asset;

    public AnimationClipPlayable() { }

    internal AnimationClipPlayable(AnimationClipAsset asset) => _asset = asset;

    public AnimationClip? Clip => _asset?.clip;
}
