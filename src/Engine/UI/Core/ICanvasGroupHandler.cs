namespace Engine.UI;

/// <summary>
/// Told when a canvas group on its object or above it is enabled, disabled or changes its alpha
/// or its parent-group setting (active and enabled behaviours only).
/// </summary>
public interface ICanvasGroupHandler
{
    void OnCanvasGroupChanged();
}
