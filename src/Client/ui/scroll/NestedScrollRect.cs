using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>
/// Sits on an inner scroll view and hands its drags to the outer one as well; a drag within 45
/// degrees of its own axis keeps the inner view scrolling, any other turns it off and lets the
/// outer view scroll until the drag ends.
/// </summary>
public sealed class NestedScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollRect? scrollRect;
    [System.NonSerialized] private ScrollRect? thisScrollRect;
    public bool thisIsUpAndDown = true;
    [System.NonSerialized] private bool _warned;

    protected override void Awake()
    {
        thisScrollRect = GameObject.GetComponent<ScrollRect>();
        if (scrollRect is not null && scrollRect) return;
        int found = 0;
        for (var t = Transform; t is not null && scrollRect is null; t = t.Parent)
            foreach (var s in t.GameObject.GetComponents<ScrollRect>())
                if (++found == 2) { scrollRect = s; break; }
    }

    /// <summary>The outer view, or null (logged once) when there is none.</summary>
    private ScrollRect? Outer()
    {
        if (scrollRect is not null && scrollRect) return scrollRect;
        if (!_warned) { _warned = true; Log.Warning($"{GameObject.Name}: a nested scroll view has no outer scroll view; drags stay with the inner one"); }
        return null;
    }

    /// <summary>The angle in degrees between a drag and the up direction (0 for no movement).</summary>
    public static float AngleFromUp(Vector2 delta)
    {
        var up = Vector2.UnitY;
        float denominator = MathF.Sqrt(delta.LengthSquared() * up.LengthSquared());
        if (denominator < 1e-15f) return 0;
        float dot = Math.Clamp(Vector2.Dot(delta, up) / denominator, -1f, 1f);
        return MathF.Acos(dot) * (180f / MathF.PI);
    }

    public void OnBeginDrag(PointerEventData eventData) => Outer()?.OnBeginDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (Outer() is not { } outer) return;
        outer.OnDrag(eventData);
        float angle = AngleFromUp(eventData.delta);
        bool sideways = angle > 45 && angle < 135;
        bool innerOn = sideways ? !thisIsUpAndDown : thisIsUpAndDown;
        if (thisScrollRect is not null && thisScrollRect) thisScrollRect.Enabled = innerOn;
        outer.Enabled = !innerOn;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (Outer() is not { } outer) return;
        outer.OnEndDrag(eventData);
        if (thisScrollRect is not null && thisScrollRect) { thisScrollRect.OnEndDrag(eventData); thisScrollRect.Enabled = true; }
        outer.Enabled = true;
    }
}
