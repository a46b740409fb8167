using Engine.Animation;
using Engine.Core;

namespace Tavrin;

/// <summary>
/// Fires authored actions at normalized times of its state: each event once per cycle of a
/// looping state (at most once per entry of one that does not loop), restarting at every entry.
/// </summary>
[Serializable]
public sealed class AnimatorTimelineBehaviour : StateMachineBehaviour
{
    [SerializeField] private TimelineEvent[]? timelineEvents;

    public TimelineEvent[]? TimelineEvents => timelineEvents;

    /// <summary>Replaces the authored events (for code that builds controllers).</summary>
    internal void SetEvents(TimelineEvent[]? events) => timelineEvents = events;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (timelineEvents is null) return;
        foreach (var e in timelineEvents)
        {
            if (e is not null) e.TriggeredTime = -1f;
        }
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (timelineEvents is null) return;
        float t = stateInfo.NormalizedTime;
        foreach (var e in timelineEvents)
        {
            if (e is null) continue;
            // Once per entry on a state that does not loop, also for an event that fired at time 0.
            if (!stateInfo.Loop && e.TriggeredTime >= 0f) continue;
            if (t - e.TriggeredTime < 1f) continue;
            float cycleStart = e.TriggeredTime > 0f ? MathF.Ceiling(e.TriggeredTime) : 0f;
            if (t - cycleStart < e.NormalizedTime) continue;
            e.Action.TriggerAction(animator, stateInfo);
            e.TriggeredTime = e.NormalizedTime >= 1f ? MathF.Floor(t) : t;
        }
    }

    /// <summary>An action at a normalized state time, with the mark of its last firing (-1 before the first).</summary>
    [Serializable]
    public sealed class TimelineEvent
    {
        [SerializeField] private float normalizedTime;
        [SerializeField] private AnimatorAction action;
        [SerializeField] private float triggeredTime = -1f;

        public TimelineEvent() { }

        public TimelineEvent(float normalizedTime, AnimatorAction action)
        {
            this.normalizedTime = normalizedTime;
            this.action = action;
        }

        public float NormalizedTime { get => normalizedTime; set => normalizedTime = value; }

        public AnimatorAction Action { get => action; set => action = value; }

        public float TriggeredTime { get => triggeredTime; set => triggeredTime = value; }
    }
}
