/*
 * Scales an item between two factors according to how far its centre lies along the scroll view's
 * axis. Awake finds the two rectangles; OnEnable subscribes to scrolling and schedules a first
 * sizing, and scroll or parent changes also lead to SetSize. SetSize measures the item in the
 * view's local space and writes its SizeDelta from orgnialSize, so repeated calls do not compound
 * the scaling.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>
/// Resizes an item of a scroll view's content by where it sits across the view: the size factor
/// runs from <see cref="leftButtomPer"/> at the view's start to <see cref="rightTopPer"/> at its end.
/// </summary>
public sealed class SrcollRectSizeScale : Behaviour
{
    public ScrollRect? scrollRect;
    public Vector2 orgnialSize;
    public bool scaleHeght, scaleWidth;
    public Vector2 rightTopPer = Vector2.One, leftButtomPer = Vector2.One;
    public RectTransform? tranCahe;
    public RectTransform? rectScollTranCache;
    [System.NonSerialized] private int settedFrameCount = -1;
    [System.NonSerialized] private Action<Vector2>? _onScroll;
    [System.NonSerialized] private readonly Vector3[] _corners = new Vector3[4];

    protected override void Awake()
    {
        if (tranCahe is null || !tranCahe) tranCahe = GameObject.GetComponent<RectTransform>();
        if ((rectScollTranCache is null || !rectScollTranCache) && scrollRect is not null && scrollRect) rectScollTranCache = scrollRect.GameObject.GetComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        if (scrollRect is null || !scrollRect) return;
        // The delegate is kept in a field so that OnDisable removes the one added here.
        _onScroll ??= _ => SetSize();
        scrollRect.onValueChanged.AddListener(_onScroll);
        // The delayed call can arrive after the item has been destroyed, which the first check in
        // SetSize covers.
        Vitrel.Scheduler.Delay(() => Vitrel.Scheduler.Delay(SetSize));
    }

    protected override void OnDisable()
    {
        if (_onScroll is not null && scrollRect is not null && scrollRect) scrollRect.onValueChanged.RemoveListener(_onScroll);
    }

    protected override void OnTransformParentChanged() { if (tranCahe is not null && tranCahe) SetSize(); }

    /// <summary>Sets the size for the current place across the view, at most once a frame.</summary>
    public void SetSize()
    {
        if (!this || tranCahe is null || !tranCahe || rectScollTranCache is null || !rectScollTranCache || scrollRect is null) return;
        if (settedFrameCount == Time.FrameCount) return;
        var view = rectScollTranCache.Rect;
        if (view.Width <= 0 || view.Height <= 0) return;
        // Marked only once the view has a real area, so a call that finds it empty leaves the
        // frame free for a later one.
        settedFrameCount = Time.FrameCount;
        tranCahe.GetWorldCorners(_corners);
        var m = rectScollTranCache.Transform.WorldToLocalMatrix;
        var a = Vector3.Transform(_corners[0], m);
        var b = Vector3.Transform(_corners[2], m);
        var centre = (a + b) / 2;
        bool vertical = scrollRect.vertical;
        // Half the view is added because local zero is taken as its centre. With height 400 and
        // centre.Y 100, t is 300 / 400 = 0.75; factors 0.5 and 1 then give 0.875. t is not
        // clamped, so an item beyond the edges goes past the two factors.
        float t = vertical ? (view.Height / 2 + centre.Y) / view.Height : (view.Width / 2 + centre.X) / view.Width;
        var size = orgnialSize;
        if (scaleWidth) size.X *= leftButtomPer.X + t * (rightTopPer.X - leftButtomPer.X);
        if (scaleHeght) size.Y *= leftButtomPer.Y + t * (rightTopPer.Y - leftButtomPer.Y);
        tranCahe.SizeDelta = size;
    }
}
