namespace Engine.UI;

/// <summary>Told when each frame while it is the selected object (raised by code; the event system has no selection of its own).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
