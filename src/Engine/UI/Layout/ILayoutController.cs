namespace Engine.UI;

/// <summary>Something that sets rectangles from layout sizes, parents before children.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
