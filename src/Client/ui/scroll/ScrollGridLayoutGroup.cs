/*
 * Works out each cell's place from its index alone, so a cell needs no object to have a position.
 * Frame derives the line length, used columns and rows and start offsets from the rect, and
 * CellRect turns an index into a rectangle with them. SetLayoutVertical places the active items
 * this way and setItems tests all indices against the viewport with the same rectangles, so what
 * is shown and where it is put agree. Both compute the frame once and pass it to CellRect for each
 * cell.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.UI;

namespace Game;

/// <summary>A virtualised grid of fixed cells filled row by row (or column by column) from a start corner.</summary>
[Engine.Scripting.LuaClass]
public class ScrollGridLayoutGroup : ScrollLayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }

    [SerializeField] protected Corner m_StartCorner = Corner.UpperLeft;
    [SerializeField] protected Axis m_StartAxis = Axis.Horizontal;
    [SerializeField] protected Vector2 m_CellSize = new(100, 100);
    [SerializeField] protected Vector2 m_Spacing = Vector2.Zero;

    public Corner startCorner { get => m_StartCorner; set { if (m_StartCorner != value) { m_StartCorner = value; SetDirty(); } } }
    public Axis startAxis { get => m_StartAxis; set { if (m_StartAxis != value) { m_StartAxis = value; SetDirty(); } } }
    public Vector2 cellSize { get => m_CellSize; set { if (m_CellSize != value) { m_CellSize = value; SetDirty(); } } }
    public Vector2 spacing { get => m_Spacing; set { if (m_Spacing != value) { m_Spacing = value; SetDirty(); } } }

    /// <summary>
    /// n cells need n * cell + (n - 1) * gap, so one extra gap is added before dividing: 320 wide
    /// with cells of 100 and gaps of 10 gives 330 / 110 = 3. The 0.001 absorbs rounding. The result
    /// is at least 1, which keeps later divisions valid; a pitch of 0 or less puts everything on
    /// one line.
    /// </summary>
    private int Fit(float size, int pad, float cell, float gap) =>
        cell + gap <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size - pad + gap + 0.001f) / (cell + gap)));

    /// <summary>Cells per line, used columns and rows, and the start offsets, for the current count and rect.</summary>
    private (int PerLine, int Cols, int Rows, float X, float Y) Frame()
    {
        var r = rectTransform.Rect;
        int across = Fit(r.Width, padding.horizontal, m_CellSize.X, m_Spacing.X);
        int down = Fit(r.Height, padding.vertical, m_CellSize.Y, m_Spacing.Y);
        int count = Math.Max(0, m_ItemCount);
        int perLine, cols, rows;
        // Ten cells with four across use 4 columns and 3 rows, if that many rows fit the height.
        if (m_StartAxis == Axis.Horizontal)
        {
            perLine = across;
            cols = Math.Min(count, across);
            rows = Math.Min(down, (int)Math.Ceiling(count / (double)across));
        }
        else
        {
            perLine = down;
            rows = Math.Min(count, down);
            cols = Math.Min(across, (int)Math.Ceiling(count / (double)down));
        }
        var required = new Vector2(cols * m_CellSize.X + (cols - 1) * m_Spacing.X, rows * m_CellSize.Y + (rows - 1) * m_Spacing.Y);
        return (perLine, cols, rows, GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
    }

    /// <summary>The layout rectangle (x right, y down from the top edge) of an index's cell.</summary>
    public Rect CellRect(int index) => CellRect(index, Frame());

    private Rect CellRect(int i, (int PerLine, int Cols, int Rows, float X, float Y) f)
    {
        int col, row;
        // Index 5 with 4 per line is column 1, row 1; from a right-hand corner with 4 columns it
        // becomes column 4 - 1 - 1 = 2.
        if (m_StartAxis == Axis.Horizontal) { col = i % f.PerLine; row = i / f.PerLine; }
        else { col = i / f.PerLine; row = i % f.PerLine; }
        if (m_StartCorner is Corner.UpperRight or Corner.LowerRight) col = f.Cols - 1 - col;
        if (m_StartCorner is Corner.LowerLeft or Corner.LowerRight) row = f.Rows - 1 - row;
        return new Rect(f.X + (m_CellSize.X + m_Spacing.X) * col, f.Y + (m_CellSize.Y + m_Spacing.Y) * row, m_CellSize.X, m_CellSize.Y);
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // The minimum is a single column, the preferred width that of a roughly square grid.
        SetLayoutInputForAxis(padding.horizontal + m_CellSize.X, CacuSize(m_ItemCount, 0), -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        float v = CacuSize(m_ItemCount, 1);
        SetLayoutInputForAxis(v, v, -1, 1);
    }

    /// <summary>
    /// Across, ten items give ceil(sqrt(10)) = 4 columns. Down, the rows follow from the current
    /// rect width, so the width must be settled first: four across gives 3 rows, and with cells of
    /// 100 and gaps of 10 that is 3 * 110 - 10 = 320 plus padding.
    /// </summary>
    public override float CacuSize(int ic, int axis)
    {
        if (axis == 0)
            return (float)Math.Ceiling(Math.Sqrt(ic)) * (m_CellSize.X + m_Spacing.X) + padding.horizontal - m_Spacing.X;
        int across = Fit(rectTransform.Rect.Width, padding.horizontal, m_CellSize.X, m_Spacing.X);
        return (float)Math.Ceiling(ic / (double)across) * (m_CellSize.Y + m_Spacing.Y) + padding.vertical - m_Spacing.Y;
    }

    /// <summary>
    /// Sets anchors and size only. Positions wait for the vertical step, because Frame needs the
    /// final height as well as the width.
    /// </summary>
    public override void SetLayoutHorizontal()
    {
        foreach (var item in activedItems.Values)
        {
            if (!item) continue;
            item.AnchorMin = item.AnchorMax = new Vector2(0, 1);
            item.SizeDelta = m_CellSize;
        }
    }

    public override void SetLayoutVertical()
    {
        var f = Frame();
        foreach (var (i, item) in activedItems)
        {
            if (!item) continue;
            var c = CellRect(i, f);
            SetChildAlongAxis(item, 0, c.X, m_CellSize.X);
            SetChildAlongAxis(item, 1, c.Y, m_CellSize.Y);
        }
    }

    protected override void setItems()
    {
        if (!IsActiveAndEnabled || !CanRunVisibility) return;
        var v = ViewportInLayoutSpace();
        var f = Frame();
        for (int i = 0; i < m_ItemCount; i++)
        {
            var c = CellRect(i, f);
            // Only the axis along which lines follow each other is tested, so a line is in or out
            // of view as a whole. A cell that just touches the edge counts as in view.
            bool outOfView = m_StartAxis == Axis.Horizontal
                ? c.Y + c.Height < v.Top || c.Y > v.Bottom
                : c.X + c.Width < v.Left || c.X > v.Right;
            Visit(i, outOfView);
        }
    }
}
