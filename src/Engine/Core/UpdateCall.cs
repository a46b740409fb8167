/*
 * Calls Update on the behaviours that World.Step runs through UpdateList.
 */
namespace Engine.Core;

internal readonly struct UpdateCall : IBehaviourCall
{
    public void Invoke(Behaviour b) => b.Update();
}
