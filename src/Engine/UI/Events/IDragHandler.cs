namespace Engine.UI;

/// <summary>Told when a each drag step.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
