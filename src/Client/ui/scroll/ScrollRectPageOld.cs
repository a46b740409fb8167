/*
 * Pages a scroll view by steering its normalised position. Update calls Geometry, which on a
 * change recomputes beginPos (page 0) and pagePer (the step between pages), then refreshes the
 * toggles and calls Settle to choose targetPos. While pDragging is set, LateUpdate only samples
 * the content position into lastPos and curPos; OnEndDrag clears the flag and calls Settle, which
 * reads those samples as the drag speed. After that, LateUpdate eases the normalised position
 * towards targetPos.
 */
using Engine.Core;
using Engine.Maths;
using Engine.UI;

namespace Game;

/// <summary>
/// The older pager, a scroll view that works on normalised scroll positions: after a drag it
/// settles on the nearest page, or one page further when the drag was fast, and glides there.
/// It writes its geometry and targets to the error log, as it always has.
/// </summary>
public class ScrollRectPageOld : ScrollRect
{
    public struct PagesPosCache
    {
        public float contentSize, viewSize, viewPos;
        public bool horizontal, inverse;
        public float pageSize;
    }

    public float pageSize;
    public bool inverse;
    public int adjustSpeed;
    public Toggle? pageToggle;
    [System.NonSerialized] private int pageCount;
    [System.NonSerialized] private float pagePer, targetPos, beginPos, lastPos, curPos;
    [System.NonSerialized] private bool pDragging;
    [System.NonSerialized] private List<Toggle>? pageToggles;
    [System.NonSerialized] private PagesPosCache posParamCache;
    [System.NonSerialized] private readonly List<float> pagePoses = new();

    [Engine.Scripting.LuaHide] public int PageCount => pageCount;
    [Engine.Scripting.LuaHide] public float TargetPos => targetPos;

    /// <summary>
    /// Reads one axis only; horizontal decides when both are enabled.
    /// </summary>
    private float Normalised => horizontal ? normalizedPosition.X : normalizedPosition.Y;

    protected override void Update() => Geometry();

    /// <summary>Recomputes the page positions when the content, the view, the axis or the settings changed.</summary>
    public void Geometry()
    {
        if (content is null || !content) return;
        float cs = horizontal ? contentBounds.Width : content.Rect.Height;
        var v = viewRect;
        float vs = horizontal ? v.Width : v.Height, c = horizontal ? v.Center.X : v.Center.Y;
        var pc = posParamCache;
        // The content size may differ by up to 0.001 without a recompute; the other inputs must
        // match exactly.
        if (MathF.Abs(cs - pc.contentSize) <= 0.001f && vs == pc.viewSize && c == pc.viewPos && horizontal == pc.horizontal && inverse == pc.inverse && pageSize == pc.pageSize) return;
        posParamCache = new PagesPosCache { contentSize = cs, viewSize = vs, viewPos = c, horizontal = horizontal, inverse = inverse, pageSize = pageSize };
        // r is the fractional page count and n rounds it up, so n - r is the missing share of the
        // last page: 0.5 for content 250 and pageSize 100.
        float r = pageSize > 0 ? cs / pageSize : 0;
        int n = (int)MathF.Ceiling(r);
        pageCount = n;
        // s is the view's left or bottom edge. Below, e is where the content's same edge lies when
        // the last page is centred, and (s - edge) / (cs - vs) turns such an edge into a
        // normalised position.
        float s = c - vs / 2, e;
        if (horizontal == inverse)
        {
            // Here page 0 is at the content's right or top end, so pages advance towards lower
            // normalised positions.
            beginPos = (s - (c + pageSize / 2 - cs)) / (cs - vs);
            e = (n - r) * pageSize + c - pageSize / 2;
        }
        else
        {
            // Here page 0 is at the left or bottom end. With content 300, view and pageSize 100
            // and centre 0: beginPos = 0, e = -250, end = 200 / 200 = 1 and pagePer = 0.5, so the
            // pages sit at 0, 0.5 and 1.
            beginPos = (s - (c - pageSize / 2)) / (cs - vs);
            e = c + pageSize / 2 - (n - r) * pageSize - cs;
        }
        // With a partial last page this can pass the 0..1 range: content 250 in the same setting
        // gives 200 / 150, about 1.33.
        float end = (s - e) / (cs - vs);
        pagePer = n < 2 ? end - beginPos : (end - beginPos) / (n - 1);
        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "pagerPer==={0},beginP==={1},endP==={2},contentSize=={3},viewSize={4}", pagePer, beginPos, end, cs, vs));
        // Toggles runs before Settle because Settle switches on the toggle of the page it picks.
        Toggles();
        Settle();
    }

    private void Toggles()
    {
        if (pageToggle is null || !pageToggle) return;
        pageToggles ??= new List<Toggle>();
        var parent = pageToggle.Transform.Parent;
        while (pageToggles.Count < pageCount)
        {
            var clone = Instantiate(pageToggle.GameObject, parent).GetComponent<Toggle>()!;
            // A fresh variable per pass, so each listener keeps its own page number.
            int index = pageToggles.Count;
            clone.onValueChanged.AddListener(on => { if (on) targetPos = beginPos + pagePer * index; });
            pageToggles.Add(clone);
        }
        for (int i = 0; i < pageToggles.Count; i++)
        {
            var t = pageToggles[i];
            if (t is null || !t) continue;
            if (i < pageCount) { if (!t.GameObject.ActiveSelf) t.GameObject.SetActive(true); }
            else if (t.GameObject.ActiveSelf) t.GameObject.SetActive(false);
        }
    }

    /// <summary>Heads for the nearest page, or one further along a fast drag.</summary>
    public void Settle()
    {
        if (pageCount <= 0) return;
        float now = Normalised;
        int page = 0;
        float best = float.MaxValue;
        for (int k = 0; k < pageCount; k++)
        {
            float d = MathF.Abs(beginPos + pagePer * k - now);
            if (d < best) { best = d; page = k; }
        }
        float dt = Time.DeltaTime;
        // Pages per second, from the last two positions sampled during the drag; 0 when no time
        // passed or there is no page size.
        float speed = dt > 0 && pageSize != 0 ? (curPos - lastPos) / pageSize / dt : 0;
        // The content moves opposite to the normalised position, so differing signs mean a drag
        // towards higher pages. With pagePer 0.5 and speed -3 the page goes up by one, counted
        // from the nearest page and clamped to the ends. scrollSensitivity serves as the speed
        // threshold.
        if (MathF.Abs(speed) > scrollSensitivity)
            page = Math.Clamp(page + (MathF.Sign(pagePer) != MathF.Sign(speed) ? 1 : -1), 0, pageCount - 1);
        targetPos = beginPos + pagePer * page;
        Log.Error("tarp====" + targetPos.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (pageToggles is not null && page < pageToggles.Count && pageToggles[page]) pageToggles[page].isOn = true;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (content is null || !content) return;
        if (pDragging)
        {
            // Shifts the previous sample before taking a new one, so the pair spans the last two
            // dragged frames; returning afterwards keeps the glide from working against the drag.
            lastPos = curPos;
            var ap = content.AnchoredPosition;
            curPos = horizontal ? ap.X : ap.Y;
            Log.Error("pos====" + ap + ",lp===" + content.Transform.LocalPosition);
            return;
        }
        float now = Normalised;
        if (MathF.Abs(now - targetPos) > 0.00001f)
        {
            // Covers a share of the remaining distance each frame, at most all of it: adjustSpeed
            // 10 at 0.02 s moves 20%. Scaled time is used, so the glide stops while the time scale
            // is 0.
            float next = now + (targetPos - now) * Math.Clamp(Time.DeltaTime * adjustSpeed, 0, 1);
            var np = normalizedPosition;
            if (horizontal) np.X = next; else np.Y = next;
            normalizedPosition = np;
        }
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        pDragging = true;
        base.OnBeginDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        // Cleared before Settle so that the next LateUpdate glides to the target chosen here.
        pDragging = false;
        Settle();
        base.OnEndDrag(eventData);
    }
}
