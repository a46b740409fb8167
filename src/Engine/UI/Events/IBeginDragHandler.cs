namespace Engine.UI;

/// <summary>Told when a drag starts (the pointer moved past the threshold).</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
