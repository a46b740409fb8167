using Engine.Core;

namespace Engine.Timeline;

/// <summary>
/// A track bound to an animator (or an object carrying one) whose clips are <see cref="AnimationClipAsset"/>s.
/// Each evaluation poses the animator's object from the weighted clips, over what the animator
/// itself wrote this frame (clip weights below 1 in total blend with that pose).
/// </summary>
[Serializable]
public sealed class AnimationTrack : CutsceneTrack
{
    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => new AnimationTrackMixer();
}
