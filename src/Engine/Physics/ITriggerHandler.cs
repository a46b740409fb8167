namespace Engine.Physics;

/// <summary>
/// Behaviours that want trigger contacts implement this: a contact begins when a trigger
/// collider and another collider start to overlap, lasts every physics step while they do and
/// ends when they part or one of them is disabled or destroyed. Both objects' handlers are told.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}
