/*
 * Turns a drag on the content into a target position and eases the content there. Geometry drives
 * everything: updatePagesPos derives beginPos and pageCount from the rectangles, rebuilds the
 * toggles, then lets freshPage choose a page. LateUpdate repeats that check before it samples the
 * drag speed or glides, so either step works with current positions. OnDrag writes the content
 * position directly, OnEndDrag hands over to freshPage, and ScrollToPage or a toggle only moves
 * targetPos, leaving the motion to LateUpdate.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>
/// Pages a content rectangle through a view along one axis: dragged with an elastic resistance
/// beyond the first and last page, then glided to the page where the flick would come to rest.
/// Page k sits at <c>beginPos + pageSize * direction * k</c>; page 0 is centred in the view.
/// Optional indicator toggles are cloned from a template, one per page.
/// </summary>
[Engine.Scripting.LuaClass]
public class ScrollRectPage : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [Engine.Scripting.LuaClass("Game.ScrollRectPage.PageChangedEvent")]
    public sealed class PageChangedEvent : UIEvent<int> { }

    /// <summary>The page geometry inputs along the axis, to see when they change.</summary>
    public struct PagesPosCache
    {
        public float contentSize, contentPivot, contentAnchorMax, contentAnchorMin, viewSize;

        public void Set(float cs, float cp, float caMax, float caMin, float vs) =>
            (contentSize, contentPivot, contentAnchorMax, contentAnchorMin, viewSize) = (cs, cp, caMax, caMin, vs);

        /// <summary>
        /// Compares exactly, without tolerance, and stores the new values when any differs, so a
        /// second call with the same inputs returns false.
        /// </summary>
        public bool CheckChanged(float cs, float cp, float caMax, float caMin, float vs)
        {
            if (contentSize == cs && contentPivot == cp && contentAnchorMax == caMax && contentAnchorMin == caMin && viewSize == vs) return false;
            Set(cs, cp, caMax, caMin, vs);
            return true;
        }
    }

    public int axis;
    public RectTransform? viewRect;
    public RectTransform? contentRect;
    public float pageSize;
    public int adjustSpeed;
    public bool inverse;
    public Toggle? pageToggle;
    public float pagingSensitivity;
    public bool autoPageCount;

    [System.NonSerialized] private bool isDragging;
    [System.NonSerialized] private float beginPos;
    [System.NonSerialized] private int pageCount;
    [System.NonSerialized] private float targetPos;
    [System.NonSerialized] private Vector2 pointerStartLocalCursor, contentStartPosition;
    [System.NonSerialized] private PagesPosCache posParamCache;
    [System.NonSerialized] private List<Toggle>? pageToggles;
    /// <summary>
    /// float.MaxValue means there is no earlier sample, so the next drag frame only records its
    /// position and computes no speed.
    /// </summary>
    [System.NonSerialized] private float lastPos = float.MaxValue;
    [System.NonSerialized] private int curPage;
    [System.NonSerialized] private readonly PageChangedEvent onPageChanged = new();
    [System.NonSerialized] private float curSpeed;

    /// <summary>
    /// The sign by which the content's coordinate changes from one page to the next. With inverse
    /// off it is -1 horizontally (content moves left) and 1 vertically (content moves up); inverse
    /// flips both.
    /// </summary>
    private float Direction => (axis == 0) == inverse ? 1 : -1;
    private float PagePos(int k) => beginPos + pageSize * Direction * k;
    private static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private float Position => Along(contentRect!.AnchoredPosition, axis);

    private void SetPosition(float p)
    {
        var ap = contentRect!.AnchoredPosition;
        if (axis == 0) ap.X = p; else ap.Y = p;
        contentRect.AnchoredPosition = ap;
    }

    public PageChangedEvent OnPageChanged => onPageChanged;
    public int CurrentPage => curPage;
    [Engine.Scripting.LuaHide] public float TargetPos => targetPos;
    [Engine.Scripting.LuaHide] public float BeginPos => beginPos;

    public int TotalePageCount
    {
        get => pageCount;
        set
        {
            // With autoPageCount on, the count comes from the content's size alone and assignments
            // are ignored.
            if (autoPageCount || value == pageCount || contentRect is null) return;
            pageCount = value;
            var sd = contentRect.SizeDelta;
            var r = contentRect.Rect;
            // The rectangle's size along the axis becomes pageSize * value.
            float want = pageSize * value, now = axis == 0 ? r.Width : r.Height;
            // Adding the difference rather than the wanted size keeps this correct when the
            // anchors are stretched and SizeDelta is not the size itself.
            if (axis == 0) sd.X += want - now; else sd.Y += want - now;
            contentRect.SizeDelta = sd;
            updatePagesPos(true);
        }
    }

    public void ScrollToPage(int page)
    {
        // Out-of-range pages are clamped: with 3 pages, asking for page 3 gives page 2.
        // onPageChanged is not raised on this path, only in freshPage.
        if (pageCount <= 0) return;
        curPage = Math.Clamp(page, 0, pageCount - 1);
        targetPos = PagePos(curPage);
        selectPageToggles(curPage);
    }

    public void ScrollToNextPage() => ScrollToPage(curPage + 1);
    public void ScrollToPrevPage() => ScrollToPage(curPage - 1);

    /// <summary>Recomputes the page positions and count (with <paramref name="cachCheck"/>, only when an input changed).</summary>
    public void updatePagesPos(bool cachCheck)
    {
        if (viewRect is null || !viewRect || contentRect is null || !contentRect) return;
        float p = Along(contentRect.Pivot, axis);
        float cs = axis == 0 ? contentRect.Rect.Width : contentRect.Rect.Height;
        float vs = axis == 0 ? viewRect.Rect.Width : viewRect.Rect.Height;
        float aMax = Along(contentRect.AnchorMax, axis), aMin = Along(contentRect.AnchorMin, axis);
        // The cache holds sizes, pivot and anchors but not pageSize, axis or inverse; passing
        // false recomputes whatever the cache says.
        if (cachCheck) { if (!posParamCache.CheckChanged(cs, p, aMax, aMin, vs)) return; }
        else posParamCache.Set(cs, p, aMax, aMin, vs);
        // The first two terms centre the whole content in the view, allowing for pivot and
        // anchors; the last shifts it until page 0 is centred. Horizontally with inverse off,
        // pivot and anchors 0, content 300, view 100 and pageSize 100: -150 + 50 + 100 = 0, so the
        // pages sit at 0, -100 and -200.
        beginPos = (p - 0.5f) * cs + vs * (0.5f - (aMin + p * (aMax - aMin))) + (pageSize / 2 - cs / 2) * Direction;
        // A partly filled last page counts as a page: 250 / 100 gives 3.
        pageCount = pageSize > 0 ? (int)MathF.Ceiling(cs / pageSize) : 0;
        // Speed measured under the old geometry is dropped, so freshPage below picks the page
        // nearest to the present position. The toggles come first because freshPage switches one
        // of them on.
        lastPos = float.MaxValue;
        curSpeed = 0;
        freshPageToggles();
        freshPage();
    }

    private float ViewSize => viewRect is null ? 0 : axis == 0 ? viewRect.Rect.Width : viewRect.Rect.Height;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != 0 || !IsActiveAndEnabled || viewRect is null || contentRect is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out pointerStartLocalCursor))
            pointerStartLocalCursor = Vector2.Zero;
        contentStartPosition = contentRect.AnchoredPosition;
        isDragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != 0 || !IsActiveAndEnabled || viewRect is null || contentRect is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var local)) return;
        // Measured from the start of the drag, not from the last frame, so the elastic resistance
        // is applied once to the raw position and does not compound.
        var position = contentStartPosition + (local - pointerStartLocalCursor);
        SetPosition(DragPosition(Along(position, axis)));
    }

    /// <summary>A dragged position along the axis with the elastic resistance beyond the page range.</summary>
    public float DragPosition(float pos)
    {
        // The signed distance from first to last page. With fewer than two pages it is one unit,
        // which keeps the division below from dividing by zero.
        float span = pageCount >= 2 ? pageSize * Direction * (pageCount - 1) : Direction;
        // Maps the page range to -0.5..0.5 whatever the sign of span; o is then the part outside
        // it, and 0 within it.
        float x = (pos - beginPos) / span - 0.5f;
        float o = x - Math.Clamp(x, -0.5f, 0.5f);
        if (o == 0) return pos;
        float d = o * span, vs = ViewSize;
        // pos - d is the nearest end of the range, and the added stretch approaches but does not
        // reach the view size. With view 100, beginPos 0 and three pages towards -200, dragging to
        // 50 gives d = 50 and a result of about 21.6.
        return pos - d + MathF.Sign(d) * vs * (1 - 1 / (1 + MathF.Abs(d) * 0.55f / vs));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != 0) return;
        // Cleared without asking whether the component is active, so a drag that ends after it was
        // disabled does not leave the glide blocked.
        isDragging = false;
        freshPage();
    }

    protected override void LateUpdate()
    {
        if (contentRect is null || !contentRect) return;
        updatePagesPos(true);
        // Unscaled time keeps the glide running while the game's time scale is 0. Its step is
        // clamped to the whole remaining distance, so a long frame lands on the target instead of
        // overshooting.
        float dt = Time.UnscaledDeltaTime;
        float pos = Position;
        if (isDragging)
        {
            // Smooths the speed by moving it towards this frame's value by a share of dt * 10: 20%
            // at dt = 0.02. A single jerky frame thus has limited effect on the flick.
            if (lastPos != float.MaxValue && dt > 0) curSpeed += ((pos - lastPos) / dt - curSpeed) * dt * 10;
            lastPos = pos;
        }
        else if (MathF.Abs(pos - targetPos) > 0.00001f)
            SetPosition(pos + (targetPos - pos) * Math.Clamp(dt * adjustSpeed, 0, 1));
    }

    /// <summary>Picks the page nearest to where the content would come to rest, and heads for it.</summary>
    private void freshPage()
    {
        if (pageCount <= 0 || contentRect is null) return;
        int before = curPage;
        float rest = Position;
        curPage = 0;
        if (curSpeed != 0)
        {
            // Stopping distance v² / 2a with deceleration pagingSensitivity * ViewSize, so a
            // higher sensitivity shortens the throw. At speed -400, sensitivity 4 and view 100 it
            // adds 160000 / -800 = -200.
            rest += curSpeed * curSpeed / (2 * MathF.Sign(curSpeed) * pagingSensitivity * ViewSize);
            lastPos = float.MaxValue;
            curSpeed = 0;
        }
        float best = float.MaxValue;
        for (int k = 0; k < pageCount; k++)
        {
            float dist = MathF.Abs(PagePos(k) - rest);
            // The strict comparison gives a tie to the lower page: halfway between pages 0 and 1,
            // page 0 wins.
            if (dist < best) { best = dist; curPage = k; }
        }
        targetPos = PagePos(curPage);
        selectPageToggles(curPage);
        // Raised last, so listeners already see the new page, target and toggle. A geometry change
        // can raise it too, since updatePagesPos also ends here.
        if (curPage != before) onPageChanged.Invoke(curPage);
    }

    private void freshPageToggles()
    {
        if (pageToggle is null || !pageToggle) return;
        pageToggles ??= new List<Toggle>();
        var parent = pageToggle.Transform.Parent;
        if (parent is null || !parent.GameObject.ActiveInHierarchy) return;
        while (pageToggles.Count < pageCount)
        {
            var clone = Instantiate(pageToggle.GameObject, parent).GetComponent<Toggle>()!;
            // Declared inside the loop so that each listener captures its own page number; the
            // position is worked out when the toggle switches on, from the geometry of that
            // moment.
            int index = pageToggles.Count;
            clone.onValueChanged.AddListener(on => { if (on) targetPos = PagePos(index); });
            pageToggles.Add(clone);
        }
        for (int i = 0; i < pageToggles.Count; i++)
        {
            var t = pageToggles[i];
            if (t is null || !t) continue;
            // Surplus toggles are hidden and switched off but stay in the list, ready for reuse
            // when the count grows again.
            if (i < pageCount) { if (!t.GameObject.ActiveSelf) t.GameObject.SetActive(true); }
            else if (t.GameObject.ActiveSelf) { t.GameObject.SetActive(false); t.isOn = false; }
        }
    }

    private void selectPageToggles(int page)
    {
        if (pageToggles is not null && page >= 0 && page < pageToggles.Count && pageToggles[page]) pageToggles[page].isOn = true;
    }

    /// <summary>The indicator toggles cloned so far (for tests).</summary>
    [Engine.Scripting.LuaHide] public IReadOnlyList<Toggle> PageToggles => pageToggles ?? (IReadOnlyList<Toggle>)Array.Empty<Toggle>();
}
