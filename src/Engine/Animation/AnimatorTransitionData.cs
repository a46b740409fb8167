namespace Engine.Animation;

/// <summary>A transition of a state document; <see cref="destination"/> names a state of the same layer.</summary>
[Serializable]
public sealed class AnimatorTransitionData
{
    public string destination = "";
    public bool hasExitTime;
    public float exitTime = 1f;
    public float offset;
    public float duration;
    public bool hasFixedDuration;
    public AnimatorConditionData[] conditions = [];
}
