/*
 * Computes a grid's layout sizes and places its children by index, with column and row taken from
 * the remainder and quotient of the column count. The horizontal inputs run first because the base
 * call there collects the children. The vertical inputs then read the width already set by the
 * horizontal pass.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Places its children in cells of one size, rows filled left to right from the top; a fixed column count or as many as fit.</summary>
[Engine.Scripting.LuaClass]
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    /// <summary>0: as many columns as fit; above 0: that many columns.</summary>
    public int constraintCount;

    private int Columns()
    {
        if (constraintCount > 0) return constraintCount;
        float width = rectTransform.Rect.Width - padding.horizontal;
        // Adding one spacing to the width makes n cells need n full steps. Width 320, cells 100
        // and spacing 10 give 330 / 110 = 3 columns; the 0.001 keeps an exact fit from rounding
        // down.
        return Math.Max(1, (int)MathF.Floor((width + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // The final width is not set yet at this point, so a roughly square grid is assumed: 7
        // children ask for 3 columns.
        int cols = constraintCount > 0 ? constraintCount : Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(rectChildren.Count)));
        float pref = padding.horizontal + (cellSize.X + spacing.X) * cols - spacing.X;
        // LayoutUtility skips negative values, so -1 means the grid states no flexible size.
        SetLayoutInputForAxis(padding.horizontal + cellSize.X, pref, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        // Rounds up: 7 children in 3 columns give 9 / 3 = 3 rows, and no children give 0.
        int rows = (rectChildren.Count + Columns() - 1) / Columns();
        float h = padding.vertical + (cellSize.Y + spacing.Y) * rows - (rows > 0 ? spacing.Y : 0);
        SetLayoutInputForAxis(h, h, -1, 1);
    }

    public override void SetLayoutHorizontal() => Place(0);
    public override void SetLayoutVertical() => Place(1);

    private void Place(int axis)
    {
        int cols = Columns();
        for (int i = 0; i < rectChildren.Count; i++)
        {
            int col = i % cols, row = i / cols;
            if (axis == 0) SetChildAlongAxis(rectChildren[i], 0, padding.left + (cellSize.X + spacing.X) * col, cellSize.X);
            else SetChildAlongAxis(rectChildren[i], 1, padding.top + (cellSize.Y + spacing.Y) * row, cellSize.Y);
        }
    }
}
