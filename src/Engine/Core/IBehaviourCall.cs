namespace Engine.Core;

/// <summary>One update callback, as a struct so the pass loop is specialised per callback.</summary>
internal interface IBehaviourCall
{
    void Invoke(Behaviour b);
}
