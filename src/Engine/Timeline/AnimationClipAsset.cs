using Engine.Animation;
using Engine.Core;

namespace Engine.Timeline;

/// <summary>The clip kind of animation tracks: an animation clip, which may be read and replaced (before or between plays).</summary>
[Serializable]
public sealed class AnimationClipAsset : ClipAsset
{
    public AnimationClip? clip;

    public override ClipCaps ClipCaps => ClipCaps.Blending;

    public override PlayableBehaviour? CreatePlayable(PlayableGraph graph, GameObject owner) => new AnimationClipPlayable(this);
}
