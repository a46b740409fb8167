namespace Engine.UI;

/// <summary>Told when a pointer leaves.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
