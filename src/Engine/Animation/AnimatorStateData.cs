/*
 * Serializable description of one state; everything except the clip starts non-null, and speed
 * starts at 1.
 */
namespace Engine.Animation;

[Serializable]
public sealed class AnimatorStateData
{
    public string name = "";
    public AnimationClip? clip;
    public float speed = 1f;
    public bool loop;
    public string tag = "";
    public AnimatorTransitionData[] transitions = [];
    public StateBehaviourData[] behaviours = [];
}
