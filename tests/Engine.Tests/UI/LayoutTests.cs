/*
 * Checks the positions and sizes that layout groups, a grid and a size fitter give to their
 * elements. A test builds a group on a canvas, adds children that carry only preferred sizes, and
 * steps a frame, during which the layout is computed. Results are read from the children's rect
 * transforms as distances from the group's left and top edges. Changes made after a step show up
 * only if they mark the group for a new layout, which the padding test relies on.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests : IDisposable
{
    private readonly TestKit.FrameDriver _driver;
    private readonly Canvas _canvas;

    public LayoutTests()
    {
        (_driver, _) = UIKit.Start();
        _canvas = UIKit.Canvas();
    }

    public void Dispose() => _driver.Dispose();

    /// <summary>
    /// The child gets no size of its own, so what a test reads back was written by the layout. The
    /// grid test passes -1 for sizes it leaves unset.
    /// </summary>
    private static RectTransform Child(Component parent, float prefW, float prefH, float flexW = -1)
    {
        var go = new GameObject("c");
        var rt = go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent.Transform, false);
        var le = go.AddComponent<LayoutElement>();
        le.preferredWidth = prefW;
        le.preferredHeight = prefH;
        le.flexibleWidth = flexW;
        return rt;
    }

    private static float Left(RectTransform r) => r.AnchoredPosition.X - r.SizeDelta.X * r.Pivot.X;
    /// <summary>
    /// Turns the upward y into a distance down from the top: the pivot's position plus the part of
    /// the height above the pivot, negated. It holds for children anchored to the parent's upper
    /// left.
    /// </summary>
    private static float Top(RectTransform r) => -(r.AnchoredPosition.Y + r.SizeDelta.Y * (1 - r.Pivot.Y));

    [Theory]
    [InlineData(false, TextAnchor.UpperLeft, 10f, 50f, 65f, 100f)]
    [InlineData(true, TextAnchor.UpperLeft, 10f, 112.5f, 127.5f, 162.5f)]
    [InlineData(false, TextAnchor.UpperCenter, 72.5f, 50f, 127.5f, 100f)]
    [InlineData(false, TextAnchor.UpperRight, 135f, 50f, 190f, 100f)]
    public void HorizontalGroupSizesAndPlacesChildren(bool expand, TextAnchor align, float x0, float w0, float x1, float w1)
    {
        // Of 300 units the padding leaves 280, and the children with spacing take 50 + 5 + 100 =
        // 155, so 125 are free. Expanding gives each child 62.5 more; centring shifts the row by
        // 62.5 to 72.5, and right alignment by 125 to 135.
        var group = UIKit.Add<HorizontalLayoutGroup>("g", _canvas, 0, 0, 300, 100);
        group.padding = new RectOffset(10, 10, 10, 10);
        group.spacing = 5;
        group.childForceExpandWidth = expand;
        group.childForceExpandHeight = false;
        group.childAlignment = align;
        var a = Child(group, 50, 20);
        var b = Child(group, 100, 30);
        _driver.Step();
        Assert.Equal((x0, w0, x1, w1), (Left(a), a.SizeDelta.X, Left(b), b.SizeDelta.X));
        Assert.Equal(10f, Top(a));
        Assert.Equal(20f, a.SizeDelta.Y);
    }

    [Fact]
    public void ReplacingThePaddingLaysTheGroupOutAgainAndTheSameOffsetDoesNot()
    {
        var group = UIKit.Add<VerticalLayoutGroup>("g", _canvas, 0, 0, 200, 100);
        group.childForceExpandHeight = false;
        var a = Child(group, 50, 20);
        _driver.Step();
        Assert.Equal(0f, Top(a));
        group.padding = new RectOffset(0, 0, 12, 0);
        _driver.Step();
        Assert.Equal(12f, Top(a));
        var held = group.padding;
        held.top = 30; // the same offset edited in place is not seen until something else marks the group
        // Assigning the object already held does not mark the group, so the frame keeps the 12 and
        // ignores the 30.
        group.padding = held;
        _driver.Step();
        Assert.Equal(12f, Top(a));
        // Null is accepted and lays out like zero padding.
        group.padding = null!;
        _driver.Step();
        Assert.Equal(0f, Top(a));
    }

    [Fact]
    public void VerticalGroupWithAFitterTakesItsChildrensHeight()
    {
        var group = UIKit.Add<VerticalLayoutGroup>("g", _canvas, 0, 0, 200, 10);
        group.spacing = 4;
        group.childForceExpandHeight = false;
        var fitter = group.GameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = FitMode.PreferredSize;
        var a = Child(group, 10, 20);
        var b = Child(group, 10, 30);
        _driver.Step();
        // 20 + 4 + 30 = 54, replacing the height of 10 the group was created with; the second
        // child starts at 20 + 4 = 24.
        Assert.Equal(54f, group.rectTransform.Rect.Height);
        Assert.Equal((0f, 24f), (Top(a), Top(b)));
        Assert.Equal(200f, a.SizeDelta.X); // expands across the column
    }

    [Fact]
    public void GridFillsRowsOfFixedColumns()
    {
        var grid = UIKit.Add<GridLayoutGroup>("g", _canvas, 0, 0, 300, 300);
        grid.cellSize = new Vector2(40, 30);
        grid.spacing = new Vector2(5, 6);
        grid.constraintCount = 2;
        var cells = Enumerable.Range(0, 3).Select(_ => Child(grid, -1, -1)).ToArray();
        _driver.Step();
        // Columns advance by 40 + 5 = 45 and rows by 30 + 6 = 36; with two columns the third cell
        // wraps to the second row.
        Assert.Equal([(0f, 0f), (45f, 0f), (0f, 36f)], cells.Select(c => (Left(c), Top(c))));
        Assert.Equal(new Vector2(40, 30), cells[2].SizeDelta);
    }

    [Fact]
    public void TextPreferredSizeDrivesAFitter()
    {
        var text = UIKit.Add<Text>("t", _canvas, 0, 0, 10, 10);
        text.font = Font.CreateFixedMetric();
        text.fontSize = 20;
        text.text = "abcd";
        var fitter = text.GameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = FitMode.PreferredSize;
        fitter.verticalFit = FitMode.PreferredSize;
        _driver.Step();
        // With this font at size 20 each of the four characters is 10 wide, and one line is 20
        // high.
        Assert.Equal(new Vector2(40, 20), text.rectTransform.Rect.Size);
    }
}
