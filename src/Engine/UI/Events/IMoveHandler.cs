namespace Engine.UI;

/// <summary>Told when a move input arrives while it is selected (raised by code; the event system has no selection of its own).</summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
