using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Engine.UI;

/// <summary>
/// Moves its content rectangle inside its viewport by dragging and scrolling, kept inside the
/// viewport (the content's edges never pass the viewport's) and gliding on with
/// <see cref="inertia"/> after a drag. <see cref="onValueChanged"/> gets the normalized position
/// (0..1 per axis, 0 at the left and bottom) after every move.
/// </summary>
[Engine.Scripting.LuaClass]
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 1f;
    public UIEvent<Vector2> onValueChanged = new();
    private Vector2 _pointerStart, _contentStart, _velocity, _lastPosition = new(float.NaN, float.NaN);
    private bool _dragging;

    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    private RectTransform View => viewport is not null && viewport ? viewport : GameObject.GetComponent<RectTransform>()!;

    /// <summary>The content's bounds and the viewport's, both in the viewport's local space.</summary>
    private (Rect Content, Rect View) Bounds()
    {
        var view = View;
        var c = new Vector3[4];
        content!.GetWorldCorners(c);
        var m = view.Transform.WorldToLocalMatrix;
        var a = Vector3.Transform(c[0], m);
        var b = Vector3.Transform(c[2], m);
        return (Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)), view.Rect);
    }

    /// <summary>The content's bounds in the viewport's local space (for subclasses).</summary>
    protected Rect contentBounds => content is null ? default : Bounds().Content;

    /// <summary>The viewport's rectangle in its own local space (for subclasses).</summary>
    protected Rect viewRect => View.Rect;

    /// <summary>How far the content must move to be back inside the viewport.</summary>
    private Vector2 Offset(Rect c, Rect v)
    {
        Vector2 o = Vector2.Zero;
        if (c.Width <= v.Width) o.X = v.XMin - c.XMin; // shorter content sits at the start edge
        else if (c.XMin > v.XMin) o.X = v.XMin - c.XMin;
        else if (c.XMax < v.XMax) o.X = v.XMax - c.XMax;
        if (c.Height <= v.Height) o.Y = v.YMax - c.YMax;
        else if (c.YMax < v.YMax) o.Y = v.YMax - c.YMax;
        else if (c.YMin > v.YMin) o.Y = v.YMin - c.YMin;
        return o;
    }

    public Vector2 normalizedPosition
    {
        get
        {
            if (content is null) return Vector2.Zero;
            var (c, v) = Bounds();
            float nx = c.Width > v.Width ? (v.XMin - c.XMin) / (c.Width - v.Width) : 0;
            float ny = c.Height > v.Height ? (v.YMin - c.YMin) / (c.Height - v.Height) : 0;
            return new Vector2(Math.Clamp(nx, 0, 1), Math.Clamp(ny, 0, 1));
        }
        set
        {
            if (content is null) return;
            var (c, v) = Bounds();
            var d = Vector2.Zero;
            if (c.Width > v.Width) d.X = v.XMin - (c.Width - v.Width) * value.X - c.XMin;
            if (c.Height > v.Height) d.Y = v.YMin - (c.Height - v.Height) * value.Y - c.YMin;
            Move(d);
        }
    }

    private void Move(Vector2 delta)
    {
        if (!horizontal) delta.X = 0;
        if (!vertical) delta.Y = 0;
        if (delta == Vector2.Zero || content is null) return;
        content.AnchoredPosition += delta;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (content is null || eventData.button != 0) return;
        _dragging = true;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(View, eventData.position, eventData.pressEventCamera, out _pointerStart);
        _contentStart = content.AnchoredPosition;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(View, eventData.position, eventData.pressEventCamera, out var p)) return;
        var target = _contentStart + (p - _pointerStart);
        Move(target - content.AnchoredPosition);
        Clamp();
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData data)
    {
        if (content is null) return;
        var d = data.scrollDelta * scrollSensitivity;
        if (!vertical && horizontal && d.X == 0) d.X = d.Y; // a wheel scrolls a horizontal-only view sideways
        Move(new Vector2(d.X, -d.Y)); // wheel up (positive) shows what is above: the content moves down
        Clamp();
    }

    private void Clamp()
    {
        var (c, v) = Bounds();
        Move(Offset(c, v));
    }

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        float dt = Time.UnscaledDeltaTime;
        if (!_dragging && inertia && _velocity != Vector2.Zero && dt > 0)
        {
            _velocity *= MathF.Pow(decelerationRate, dt);
            if (_velocity.LengthSquared() < 1) _velocity = Vector2.Zero;
            Move(_velocity * dt);
            Clamp();
        }
        if (_dragging && dt > 0)
        {
            var now = content.AnchoredPosition;
            if (!float.IsNaN(_lastPosition.X)) _velocity = Vector2.Lerp(_velocity, (now - _lastPosition) / dt, Math.Min(1, dt * 10));
        }
        var pos = content.AnchoredPosition;
        if (pos != _lastPosition)
        {
            bool first = float.IsNaN(_lastPosition.X);
            _lastPosition = pos;
            if (!first) onValueChanged.Invoke(normalizedPosition);
        }
    }
}
