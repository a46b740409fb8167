/*
 * Performs animator calls from a cutscene, such as cross-fades, state plays and parameter writes.
 * Each kind is a pair: a behaviour that holds the settings and may override Action, and an empty
 * clip class that closes AnimatorControlClip<T> over it. The track creates the mixer, each clip
 * creates a copy of its template for the graph, and the mixer's ProcessFrame finds the animator
 * and calls Action on the inputs with enough weight. They share actionSet, cleared when a playable
 * is created and set by the mixer, which is what limits an action to one run. Nothing here undoes
 * an action when its clip ends.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Timeline;

/// <summary>A cutscene track bound to an animator whose clips each perform one animator action once per graph.</summary>
[Serializable]
public sealed class AnimatorControlTrack : CutsceneTrack
{
    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => new AnimatorControlMixerBehaviour();
}

/// <summary>Base of the animator action clip kinds; none of them blends.</summary>
[Serializable]
public abstract class AnimatorControlClip : ClipAsset
{
}

/// <summary>An animator action clip whose playables are copies of its <c>template</c>.</summary>
[Serializable]
public abstract class AnimatorControlClip<T> : AnimatorControlClip where T : AnimatorControlBehaviour, new()
{
    public T template = new();

    public override PlayableBehaviour? CreatePlayable(PlayableGraph graph, GameObject owner) => CopyTemplate(template);
}

/// <summary>One animator action and whether this graph's copy has performed it.</summary>
[Serializable]
public class AnimatorControlBehaviour : PlayableBehaviour
{
    public bool actionSet;

    /// <summary>
    /// The flag is a public field of a serializable template, so a copy could start with it set;
    /// clearing it here lets each new playable act.
    /// </summary>
    public override void OnPlayableCreate(Playable playable) => actionSet = false;

    /// <summary>
    /// Does nothing by default; a kind that does not override it is still marked as performed.
    /// </summary>
    public virtual void Action(Animator animator) { }
}

/// <summary>
/// Runs, in input order, the action of each clip whose weight passes 0.5 and that has not acted
/// in this graph, on the bound animator (or the animator of the bound object).
/// </summary>
[Serializable]
public sealed class AnimatorControlMixerBehaviour : PlayableBehaviour
{
    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        // A bound object is searched on itself only, not in its children.
        var animator = playerData switch
        {
            Animator a => a,
            GameObject g => g.GetComponent<Animator>(),
            _ => null,
        };
        // Leaves before any clip is marked, so clips stay pending and can still act in a later
        // frame that has an animator.
        if (animator is null || !animator) return;
        for (int i = 0; i < playable.InputCount; i++)
        {
            // Exactly 0.5 is not enough, while 0.51 is. Written as a negated test, it also skips a
            // NaN weight.
            if (!(playable.GetInputWeight(i) > 0.5f)) continue;
            if (playable.GetInputBehaviour<AnimatorControlBehaviour>(i) is not { actionSet: false } b) continue;
            // Marked before the call, so an action that throws is logged once and not tried again
            // each frame; the catch lets the later inputs act.
            b.actionSet = true;
            try { b.Action(animator); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

[Serializable]
public sealed class AnimatorControlBehaviourCrossFadeAnimator : AnimatorControlBehaviour
{
    public string AnimationStateName = "";
    public float TransitionDuration = 1f;
    public int Layer = -1;
    /// <summary>
    /// Not serialized, so authored data cannot set it; the call gets negative infinity unless code
    /// assigns another value.
    /// </summary>
    [NonSerialized] public float NormalizedTime = float.NegativeInfinity;

    /// <summary>
    /// The fallback covers a null name, which loaded data can hold despite the non-nullable type.
    /// </summary>
    public override void Action(Animator animator) => animator.CrossFade(AnimationStateName ?? "", TransitionDuration, Layer, NormalizedTime);
}

[Serializable]
public sealed class CrossFadeAnimatorAnimatorControlClip : AnimatorControlClip<AnimatorControlBehaviourCrossFadeAnimator>
{
}

[Serializable]
public sealed class AnimatorControlBehaviourLookAtTarget : AnimatorControlBehaviour
{
}

[Serializable]
public sealed class LookAtTargetAnimatorControlClip : AnimatorControlClip<AnimatorControlBehaviourLookAtTarget>
{
}

[Serializable]
public sealed class AnimatorControlBehaviourPlayAnimatorState : AnimatorControlBehaviour
{
    public string StateName = "";
    public int Layer = -1;
    [NonSerialized] public float Normalizedtime = float.NegativeInfinity;

    public override void Action(Animator animator) => animator.Play(StateName ?? "", Layer, Normalizedtime);
}

[Serializable]
public sealed class PlayAnimatorStateAnimatorControlClip : AnimatorControlClip<AnimatorControlBehaviourPlayAnimatorState>
{
}

[Serializable]
public sealed class AnimatorControlBehaviourSetBool : AnimatorControlBehaviour
{
    public string BoolName = "";
    public bool Value;

    /// <summary>
    /// The value stays after the clip. If two clips write the same name in one frame, the later
    /// input wins.
    /// </summary>
    public override void Action(Animator animator) => animator.SetBool(BoolName ?? "", Value);
}

[Serializable]
public sealed class SetBoolAnimatorControlClip : AnimatorControlClip<AnimatorControlBehaviourSetBool>
{
}

[Serializable]
public sealed class AnimatorControlBehaviourSetFloat : AnimatorControlBehaviour
{
    public string FloatName = "";
    public float Value;

    /// <summary>
    /// Clip weight decides only whether this runs and does not scale the value: Value 2 at weight
    /// 0.6 writes 2.
    /// </summary>
    public override void Action(Animator animator) => animator.SetFloat(FloatName ?? "", Value);
}

[Serializable]
public sealed class SetFloatAnimatorControlClip : AnimatorControlClip<AnimatorControlBehaviourSetFloat>
{
}

[Serializable]
public sealed class AnimatorControlBehaviourSetInteger : AnimatorControlBehaviour
{
    public string IntegerName = "";
    public int Value;

    public override void Action(Animator animator) => animator.SetInteger(IntegerName ?? "", Value);
}

[Serializable]
public sealed class SetIntegerAnimatorControlClip : AnimatorControlClip<AnimatorControlBehaviourSetInteger>
{
}

[Serializable]
public sealed class AnimatorControlBehaviourSetTrigger : AnimatorControlBehaviour
{
    public string TriggerName = "";

    /// <summary>
    /// Relies on the mixer's flag: without it the trigger would be set again in each frame the clip
    /// has weight.
    /// </summary>
    public override void Action(Animator animator) => animator.SetTrigger(TriggerName ?? "");
}

[Serializable]
public sealed class SetTriggerAnimatorControlClip : AnimatorControlClip<AnimatorControlBehaviourSetTrigger>
{
}

[Serializable]
public sealed class AnimatorControlBehaviourSetLayerWeight : AnimatorControlBehaviour
{
    public int LayerIndex;
    public float Weight;

    /// <summary>
    /// Weight is the animator layer's weight, not the clip's input weight that the mixer tests.
    /// </summary>
    public override void Action(Animator animator) => animator.SetLayerWeight(LayerIndex, Weight);
}

[Serializable]
public sealed class SetLayerWeightAnimatorControlClip : AnimatorControlClip<AnimatorControlBehaviourSetLayerWeight>
{
}
