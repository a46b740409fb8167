/*
 * Checks how a rect transform gets its rectangle and local position from anchors, pivot, size and
 * parent, and how canvas scaling carries these to the screen. Most tests use a parent of 200 x 100
 * with its pivot in the centre, so its corners lie at (-100, -50) and (100, 50). Those results are
 * read at once, without stepping a frame. Tests that need the canvas to match the 800 x 600 screen
 * step the driver first.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests : IDisposable
{
    private readonly TestKit.FrameDriver _driver;

    public RectTransformTests() => (_driver, _) = UIKit.Start(800, 600);

    public void Dispose() => _driver.Dispose();

    private static RectTransform Parent()
    {
        var go = new GameObject("parent");
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(200, 100);
        return rt;
    }

    /// <summary>
    /// The rectangle is relative to the child's own pivot, the position to the parent's. In the
    /// second row the anchor corner (-100, -50) plus (10, 5) gives (-90, -45). In the third the
    /// anchors span the whole parent, so the size is added to it: 200 - 20 = 180 by 100 - 10 = 90.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPos, sizeDelta -> rect, local position
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(50, 20), new Rect(-25, -10, 50, 20), new(0, 0) },
        { new(0, 0), new(0, 0), new(0, 0), new(10, 5), new(50, 20), new Rect(0, 0, 50, 20), new(-90, -45) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-20, -10), new Rect(-90, -45, 180, 90), new(0, 0) },
        { new(1, 1), new(1, 1), new(1, 1), new(-5, -5), new(30, 30), new Rect(-30, -30, 30, 30), new(95, 45) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 0), new(0, 40), new Rect(-100, 0, 200, 40), new(0, -50) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RectAndPositionFollowAnchorsPivotAndSize(Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 pos, Vector2 size, Rect rect, Vector2 local)
    {
        var parent = Parent();
        var go = new GameObject("child");
        var rt = go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent.Transform, false);
        rt.AnchorMin = amin; rt.AnchorMax = amax; rt.Pivot = pivot; rt.SizeDelta = size; rt.AnchoredPosition = pos;

        Assert.Equal(rect, rt.Rect);
        Assert.Equal(local, new Vector2(go.Transform.LocalPosition.X, go.Transform.LocalPosition.Y));
    }

    [Fact]
    public void ParentResizeMovesStretchedChildrenAndTellsThem()
    {
        var parent = Parent();
        var go = new GameObject("child");
        var rt = go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent.Transform, false);
        rt.AnchorMin = new Vector2(1, 0); rt.AnchorMax = new Vector2(1, 1); rt.Pivot = new Vector2(1, 0.5f); rt.SizeDelta = new Vector2(20, 0);
        // Added after the child is set up, so it counts the parent's resize alone: one notice,
        // though width and height both change.
        var counter = go.AddComponent<DimensionCounter>();
        parent.SizeDelta = new Vector2(400, 50);

        // The child hangs on the parent's right edge, which moves from 100 to 200. Its width stays
        // 20, while its height stretches to the new 50.
        Assert.Equal(new Rect(-20, -25, 20, 50), rt.Rect);
        Assert.Equal(200f, go.Transform.LocalPosition.X);
        Assert.Equal(1, counter.Count);
        Assert.Equal(Vector2.Zero, rt.AnchoredPosition);
    }

    [Fact]
    public void LocalPositionSetOnTheTransformReadsBackAsAnchoredPosition()
    {
        var parent = Parent();
        var rt = UIKit.Rect("r", parent, 0, 0, 10, 10);
        rt.Transform.LocalPosition = new Vector3(-50, -20, 3);
        // Measured from the parent's lower left corner at (-100, -50): -50 + 100 = 50 and -20 + 50
        // = 30.
        Assert.Equal(new Vector2(50, 30), rt.AnchoredPosition);
        Assert.Equal(3f, rt.AnchoredPosition3D.Z);
    }

    [Fact]
    public void WorldCornersAndScreenPointsOnAnOverlayCanvas()
    {
        var canvas = UIKit.Canvas();
        var rt = UIKit.Rect("r", canvas, 100, 50, 40, 20);
        _driver.Step();
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // On an overlay canvas without scaling one world unit is one pixel, so the corners equal
        // the screen coordinates: lower left (100, 50), upper right (140, 70).
        Assert.Equal(new Vector3(100, 50, 0), corners[0]);
        Assert.Equal(new Vector3(140, 70, 0), corners[2]);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(110, 60), null, out var local));
        Assert.Equal(new Vector2(10, 10), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(139, 69), null));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(141, 69), null));
    }

    /// <summary>
    /// Columns are mode, constant factor, match, an unused number, screen width and height, and the
    /// expected factor, against a reference of 800 x 600. At 1600 x 600 the width ratio is 2 and
    /// the height ratio 1: match 0 takes the first, 1 the second, and 0.5 their geometric mean, the
    /// square root of 2, where a plain average would give 1.5.
    /// </summary>
    public static TheoryData<ScaleMode, float, float, float, int, int, float> ScalerCases => new()
    {
        { ScaleMode.ConstantPixelSize, 2f, 0, 0, 800, 600, 2f },
        { ScaleMode.ScaleWithScreenSize, 1, 0, 0, 1600, 600, 2f },
        { ScaleMode.ScaleWithScreenSize, 1, 1, 0, 1600, 600, 1f },
        { ScaleMode.ScaleWithScreenSize, 1, 0.5f, 0, 1600, 1200, 2f },
        { ScaleMode.ScaleWithScreenSize, 1, 0.5f, 0, 1600, 600, 1.4142135f },
    };

    [Theory]
    [MemberData(nameof(ScalerCases))]
    public void ScalerFactorFromModeAndReference(ScaleMode mode, float constant, float match, float _, int w, int h, float expected)
    {
        var canvas = UIKit.Canvas();
        var s = canvas.GameObject.AddComponent<CanvasScaler>();
        s.uiScaleMode = mode; s.scaleFactor = constant; s.matchWidthOrHeight = match; s.referenceResolution = new Vector2(800, 600);
        Assert.Equal(expected, s.FactorFor(w, h), 4);
    }

    [Fact]
    public void ScaledOverlayCanvasCoversTheScreenInItsUnits()
    {
        var canvas = UIKit.Canvas();
        var s = canvas.GameObject.AddComponent<CanvasScaler>();
        s.uiScaleMode = ScaleMode.ScaleWithScreenSize; s.referenceResolution = new Vector2(400, 300);
        _driver.Step();
        // 800 / 400 and 600 / 300 are both 2, so the width or height preference does not matter
        // here.
        Assert.Equal(2f, canvas.ScaleFactor);
        Assert.Equal(new Vector2(400, 300), canvas.RectTransform.Rect.Size);
        var rt = UIKit.Rect("r", canvas, 10, 10, 10, 10);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // The offset of 10 canvas units becomes 20 pixels at the scale of 2.
        Assert.Equal(new Vector3(20, 20, 0), corners[0]);
    }

    private sealed class DimensionCounter : Behaviour, IRectDimensionsHandler
    {
        public int Count;
        public void OnRectTransformDimensionsChange() => Count++;
    }
}
