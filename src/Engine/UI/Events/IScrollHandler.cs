namespace Engine.UI;

/// <summary>Told when a scroll wheel over the object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
