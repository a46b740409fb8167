/*
 * Runs the shared row-or-column code as a row, so widths add up and the height follows the largest
 * child.
 */
namespace Engine.UI;

/// <summary>Places its children in a row, left to right.</summary>
[Engine.Scripting.LuaClass]
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Refills rectChildren, which the sums here and the later steps of the pass go through, so
        // it must come first.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}
