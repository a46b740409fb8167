namespace Engine.UI;

/// <summary>
/// Told when a canvas on its object or above it is enabled, disabled, moved to another parent or
/// switches its sorting override (active and enabled behaviours only).
/// </summary>
public interface ICanvasHierarchyHandler
{
    void OnCanvasHierarchyChanged();
}
