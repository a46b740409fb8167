namespace Engine.UI;

/// <summary>The data every UI event carries: the event system and whether a handler used it.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => this.eventSystem = eventSystem;

    public EventSystem? eventSystem { get; }
    public bool used { get; private set; }

    public void Use() => used = true;
    public void Reset() => used = false;
}
