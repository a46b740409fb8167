namespace Engine.UI;

/// <summary>Marks the handler interfaces of UI events.</summary>
public interface IEventSystemHandler { }
