/*
 * Lets BehaviourList.Run invoke FixedUpdate through a struct instead of a delegate.
 */
namespace Engine.Core;

internal readonly struct FixedUpdateCall : IBehaviourCall
{
    public void Invoke(Behaviour b) => b.FixedUpdate();
}
