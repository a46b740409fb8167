using Engine.Animation;
using Engine.Core;

namespace Engine.Timeline;

/// <summary>
/// Poses an animation track's bound object: the active clips are written one after another, each
/// blended by its weight over the running total (with the pose already there counting for what
/// the weights leave of 1), which gives the weighted mean of the clips and the animator's pose.
/// </summary>
[Serializable]
internal sealed class AnimationTrackMixer : PlayableBehaviour
{
    [NonSerialized] private ClipBinder? _binder;
    [NonSerialized] private GameObject? _root;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        var root = playerData switch
        {
            Animator a => a.GameObject,
            GameObject g => g,
            _ => null,
        };
        if (root is null || !root) return;
        if (!ReferenceEquals(root, _root))
        {
            _root = root;
            _binder = new ClipBinder(root);
        }
        float total = 0;
        for (int i = 0; i < playable.InputCount; i++)
            if (playable.GetInputBehaviour<AnimationClipPlayable>(i)?.Clip is not null) total += Math.Max(0, playable.GetInputWeight(i));
        if (total <= 0) return;
        float running = Math.Max(0, 1 - total);
        for (int i = 0; i < playable.InputCount; i++)
        {
            float w = Math.Max(0, playable.GetInputWeight(i));
            if (w <= 0 || playable.GetInputBehaviour<AnimationClipPlayable>(i)?.Clip is not { } clip || !clip) continue;
            running += w;
            float time = (float)Math.Clamp(playable.GetInput(i).Time, 0, clip.Length);
            _binder!.Bind(clip).Apply(time, w / running);
        }
    }
}
