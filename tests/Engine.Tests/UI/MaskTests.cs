/*
 * Checks the two ways of clipping UI: stencil masks, which show in the stencil state of the
 * recorded draws, and rectangle masks, which hand a clip rectangle to the elements below them.
 * Stencil and draw tests step a frame and read the null device. The rectangle tests also follow
 * how clippable elements find, join and leave their mask as the hierarchy changes, much of which
 * takes effect without a frame. Canvas space has its origin at the canvas centre, so expected
 * rectangles are offset by half the screen.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class MaskTests : IDisposable
{
    private readonly TestKit.FrameDriver _driver;
    private readonly NullGraphicsDevice _device;

    public MaskTests() => (_driver, _device) = UIKit.Start();

    public void Dispose() => _driver.Dispose();

    [Fact]
    public void NestedStencilMasksWriteIncrementReadAndUnwind()
    {
        var canvas = UIKit.Canvas();
        var outer = UIKit.Add<RawImage>("outer", canvas, 0, 0, 200, 200);
        outer.GameObject.AddComponent<Mask>();
        var inner = UIKit.Add<RawImage>("inner", outer, 10, 10, 100, 100);
        // A hidden mask graphic must still write the stencil, so its draw stays in the list with a
        // colour mask of 0.
        inner.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var leaf = UIKit.Add<RawImage>("leaf", inner, 10, 10, 50, 50);
        _driver.Step();

        Assert.Equal(2, leaf.StencilDepth);
        var states = UIKit.UiDraws(_device).Select(d => (d.State.StencilComp, d.State.StencilRef, d.State.StencilPass, d.State.ColorMask)).ToList();
        // In order: outer writes 1, inner raises it to 2 where it finds 1, and the leaf draws
        // where it finds 2. Then inner lowers its area back to 1 and outer zeroes the rest, each
        // after its children, so later graphics start from an empty stencil.
        Assert.Equal(
        [
            (CompareFunction.Always, 1, StencilOp.Replace, 15),
            (CompareFunction.Equal, 1, StencilOp.IncrementSaturate, 0),
            (CompareFunction.Equal, 2, StencilOp.Keep, 15),
            (CompareFunction.Equal, 2, StencilOp.DecrementSaturate, 0),
            (CompareFunction.Always, 0, StencilOp.Zero, 0),
        ], states);
    }

    [Fact]
    public void RectMaskClipsCullsAndRefusesRaycastsOutside()
    {
        var canvas = UIKit.Canvas();
        var clipRt = UIKit.Rect("clip", canvas, 100, 100, 100, 100);
        var mask = clipRt.GameObject.AddComponent<RectMask2D>();
        mask.softness = new Vector2(4, 4);
        // Covers 150..250 on screen against a clip of 100..200, so it is cut but not culled. The
        // other image starts at 400, misses the clip entirely and is not drawn, which leaves the
        // single draw.
        var inside = UIKit.Add<RawImage>("in", clipRt, 50, 50, 100, 100);
        var outside = UIKit.Add<RawImage>("out", clipRt, 300, 300, 10, 10);
        _driver.Step();

        var draws = UIKit.UiDraws(_device);
        var d = Assert.Single(draws);
        Assert.Contains(UIShaders.ClipRectKeyword, d.Keywords);
        // Canvas space has its origin at the screen centre (320, 180).
        Assert.Equal(new Vector4(-220, -80, -120, 20), d.Values["_ClipRect"].Value.Vector);
        Assert.Equal(4f, d.Values["_ClipSoftness"].Value.Vector.X);
        Assert.True(outside.canvasRenderer.cull);
        Assert.False(inside.canvasRenderer.cull);
        Assert.True(inside.Raycast(new Vector2(160, 160), null));
        // The point (220, 220) is inside the image but outside the mask, so the mask has to refuse
        // the hit.
        Assert.False(inside.Raycast(new Vector2(220, 220), null));
    }

    [Fact]
    public void NestedRectMasksIntersect()
    {
        var canvas = UIKit.Canvas();
        var a = UIKit.Rect("a", canvas, 0, 0, 100, 100);
        a.GameObject.AddComponent<RectMask2D>();
        var b = UIKit.Rect("b", a, 50, 50, 100, 100);
        var mb = b.GameObject.AddComponent<RectMask2D>();
        // Before the first canvas stage the canvas is 100 x 100 around its centre: a spans -50..50, b 0..100.
        Assert.Equal(Rect.MinMax(0, 0, 50, 50), mb.ClipRectIn(canvas.Transform));
    }

    [Fact]
    public void StencilCopiesAreSharedAndGivenBack()
    {
        // The count is static and may already include copies from elsewhere, so the test compares
        // against it and not against zero.
        int before = StencilMaterial.Count;
        var m1 = StencilMaterial.Add(UIShaders.DefaultMaterial, 1, StencilOp.Keep, CompareFunction.Equal);
        var m2 = StencilMaterial.Add(UIShaders.DefaultMaterial, 1, StencilOp.Keep, CompareFunction.Equal);
        Assert.Same(m1, m2);
        StencilMaterial.Remove(m1);
        // Both Add calls returned one shared copy, so it must outlive the first Remove and be
        // destroyed by the second. An engine object converts to false once destroyed.
        Assert.True(m2);
        StencilMaterial.Remove(m2);
        Assert.False(m2);
        Assert.Equal(before, StencilMaterial.Count);
    }

    /// <summary>A clippable that follows the mask the lookup finds, as renderers clipped by UI masks do.</summary>
    private sealed class Follower : Behaviour, IClippable
    {
        /// <summary>
        /// The mask this element is registered with, or null; it changes only in
        /// RecalculateClipping, together with the registration.
        /// </summary>
        public RectMask2D? Parent;
        public readonly List<(Rect Rect, bool Valid)> Rects = new();
        public GameObject gameObject => GameObject;
        public RectTransform rectTransform => GameObject.GetComponent<RectTransform>()!;
        /// <summary>
        /// Looks up the nearest mask and moves the registration when it differs. An inactive
        /// element gets null and therefore just leaves its old mask. The early return keeps
        /// repeated calls from registering twice.
        /// </summary>
        public void RecalculateClipping()
        {
            var m = IsActiveAndEnabled ? RectMask2D.FindFor(this) : null;
            if (m == Parent) return;
            Parent?.RemoveClippable(this);
            Parent = m;
            m?.AddClippable(this);
        }
        public void SetClipRect(Rect clipRect, bool validRect) => Rects.Add((clipRect, validRect));
        public void SetClipSoftness(Vector2 softness) { }
        public void Cull(Rect clipRect, bool validRect) { }
        protected internal override void OnEnable() => RecalculateClipping();
        protected internal override void OnDisable() => RecalculateClipping();
    }

    [Fact]
    public void ClippablesFollowTheNearestRectMaskAsMasksComeGoAndMove()
    {
        var canvas = UIKit.Canvas();
        var outerRt = UIKit.Rect("outer", canvas, 0, 0, 200, 200);
        var outer = outerRt.GameObject.AddComponent<RectMask2D>();
        var innerRt = UIKit.Rect("inner", outerRt, 10, 10, 50, 50);
        var f = UIKit.Rect("f", innerRt, 0, 0, 10, 10).GameObject.AddComponent<Follower>();
        f.GameObject.AddComponent<RectMask2D>();   // a mask on the element itself does not clip it
        // The element registered while it was being enabled, so no frame is needed before this
        // check.
        Assert.Same(outer, f.Parent);

        var inner = innerRt.GameObject.AddComponent<RectMask2D>();   // enabled: the clippables below recalculate
        Assert.Same(inner, f.Parent);
        Assert.Equal([(IClippable)f], inner.Clippables);
        Assert.Empty(outer.Clippables);
        _driver.Step();
        var (rect, valid) = f.Rects[^1];
        Assert.True(valid);
        Assert.Equal(new Rect(-310, -170, 50, 50), rect);   // the inner rectangle in the root canvas's space

        inner.Enabled = false;
        Assert.Same(outer, f.Parent);
        inner.Enabled = true;

        // Moved out from under the outer mask, then below a nested canvas that sorts by itself.
        innerRt.Transform.SetParent(canvas.Transform, false);
        outerRt.Transform.SetParent(innerRt.Transform, false);
        f.Transform.SetParent(outerRt.Transform, false);
        Assert.Same(outer, f.Parent);
        var sorting = outerRt.GameObject.AddComponent<Canvas>();
        sorting.OverrideSorting = true;
        f.RecalculateClipping();
        Assert.Same(outer, f.Parent);       // the canvas sits on the mask's own object
        var between = UIKit.Rect("between", outerRt, 0, 0, 10, 10);
        // A canvas with its own sorting between the element and the mask ends the search, so no
        // mask is found; on the mask's own object it did not.
        between.GameObject.AddComponent<Canvas>().OverrideSorting = true;
        f.Transform.SetParent(between.Transform, false);
        f.RecalculateClipping();
        Assert.Null(f.Parent);

        // A collapsed mask still hands out its rectangle, marked not valid.
        f.Transform.SetParent(innerRt.Transform, false);
        f.RecalculateClipping();
        // The element now sits under the inner mask again, and the empty rectangle reaches it in
        // the next frame.
        innerRt.SizeDelta = Vector2.Zero;
        _driver.Step();
        Assert.False(f.Rects[^1].Valid);
    }
}
