namespace Engine.Animation;

/// <summary>
/// A way out of a state: taken in the first update in which all its conditions hold and, with an
/// exit time, the state's normalized time has reached it (a looping state with an exit time below
/// 1 passes it once per cycle). The destination starts at <see cref="Offset"/> (normalized) and
/// fades in over <see cref="Duration"/>: a fraction of the source state's length, or seconds with
/// <see cref="HasFixedDuration"/>; 0 switches at once. Triggers among the conditions are cleared
/// when it is taken.
/// </summary>
public sealed class AnimatorStateTransition
{
    public AnimatorStateTransition(AnimatorState destination) => DestinationState = destination;

    public AnimatorState DestinationState { get; set; }
    public List<AnimatorCondition> Conditions { get; } = new();
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
    public float Offset { get; set; }
    public float Duration { get; set; }
    public bool HasFixedDuration { get; set; }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }
}
