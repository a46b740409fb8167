namespace Engine.UI;

/// <summary>Told when it stops being the selected object (raised by code; the event system has no selection of its own).</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}
