namespace Engine.UI;

/// <summary>Told when it becomes the selected object (raised by code; the event system has no selection of its own).</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}
