namespace Engine.UI;

/// <summary>Something with layout sizes: min, preferred and flexible per axis, computed children first.</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>Higher priorities win when several elements on an object give a size.</summary>
    int layoutPriority { get; }
}
