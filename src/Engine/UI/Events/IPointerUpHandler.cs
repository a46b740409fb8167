namespace Engine.UI;

/// <summary>Told when a button that went down over the object comes up.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
