namespace Engine.Animation;

/// <summary>
/// Code attached to an animator state: called when the state is entered, on each update while it
/// is current, and when it is left. Each animator runs its own copy, made from the authored
/// fields of the one on the controller.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>Called once when the animator that runs this copy is destroyed.</summary>
    public virtual void OnDestroy() { }
}
