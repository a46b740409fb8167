using Engine.Animation;
using Engine.Core;

namespace Tavrin;

/// <summary>A named animator event with its text parameter, authored inside state behaviours.</summary>
[Serializable]
public struct AnimatorAction
{
    [SerializeField] private string eventName;
    [SerializeField] private string eventParam;

    public AnimatorAction(string eventName, string eventParam)
    {
        this.eventName = eventName;
        this.eventParam = eventParam;
    }

    public readonly string EventName => eventName;

    public readonly string EventParam => eventParam;

    /// <summary>Dispatches the event on the animator's object when it carries a dispatcher (none is added); otherwise nothing.</summary>
    public readonly void TriggerAction(Animator animator, AnimatorStateInfo stateInfo)
    {
        if (animator.GetComponent<AnimatorEventDispatcher>() is { } dispatcher)
            dispatcher.DispatchEvent(eventName, eventParam, stateInfo);
    }
}
