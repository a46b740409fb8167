namespace Engine.UI;

/// <summary>Told when the cancel input arrives while it is selected (raised by code; the event system has no selection of its own).</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
