namespace Engine.UI;

/// <summary>A component told when its object's rectangle changes size.</summary>
public interface IRectDimensionsHandler
{
    void OnRectTransformDimensionsChange();
}
