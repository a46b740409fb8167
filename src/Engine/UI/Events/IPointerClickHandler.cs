namespace Engine.UI;

/// <summary>Told when a press and release over the same object, not cancelled by a drag.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
