namespace Engine.Animation;

/// <summary>
/// A way out of a state: taken in the first update in which all its conditions hold and, with an
/// exit time, the state's normalized time has reached it (a looping state with an exit time below
/// 1 passes it once per cycle). Transitions switch at once; the destination starts at
/// <see cref="Offset"/> (normalized). Triggers among the conditions are cleared when it is taken.
/// </summary>
public sealed class AnimatorStateTransition
{
    public AnimatorStateTransition(AnimatorState destination) => DestinationState = destination;

    public AnimatorState DestinationState { get; set; }
    public List<AnimatorCondition> Conditions { get; } = new();
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
    public float Offset { get; set; }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }
}
