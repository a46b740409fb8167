namespace Engine.UI;

/// <summary>Told when a pointer enters.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
