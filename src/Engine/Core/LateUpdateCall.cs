/*
 * Forwards the pass loop's Invoke to the behaviour's LateUpdate.
 */
namespace Engine.Core;

internal readonly struct LateUpdateCall : IBehaviourCall
{
    public void Invoke(Behaviour b) => b.LateUpdate();
}
