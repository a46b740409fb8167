using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Engine.UI;

/// <summary>
/// The placing of a UI object inside its parent's rectangle: anchors (fractions of the parent
/// rectangle), pivot (fraction of its own), the pivot's position relative to the anchors and the
/// size beyond the anchors' span. It drives its object's <see cref="Transform.LocalPosition"/>
/// (x, y; z is left as it is); a local position set on the transform directly is read back as the
/// anchored position. Components on the object that implement <see cref="IRectDimensionsHandler"/>
/// hear when the rectangle's size changes, also when a parent's size change moves it.
/// </summary>
[Engine.Scripting.LuaClass]
[DisallowMultipleComponent]
public sealed class RectTransform : Component
{
    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _sizeDelta = new(100, 100);
    [SerializeField] private Vector2 _anchoredPosition;
    private Vector3 _written = new(float.NaN, 0, 0);
    private Vector2 _lastSize = new(float.NaN, float.NaN);

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) Change(() => _anchorMin = value); } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) Change(() => _anchorMax = value); } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) Change(() => _pivot = value); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) Change(() => _sizeDelta = value); } }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { Sync(); if (_anchoredPosition != value) { _anchoredPosition = value; Apply(notify: false); } }
    }

    public Vector3 AnchoredPosition3D
    {
        get { var a = AnchoredPosition; return new Vector3(a, Transform.LocalPosition.Z); }
        set { AnchoredPosition = new Vector2(value.X, value.Y); var p = Transform.LocalPosition; Transform.LocalPosition = p with { Z = value.Z }; _written = Transform.LocalPosition; }
    }

    /// <summary>The parent's rectangle (local space of the parent), or an empty one at the origin.</summary>
    public Rect ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>() is { } p ? p.Rect : default;

    /// <summary>The rectangle in its own local space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    private Vector2 Size => SizeIn(ParentRect);

    private Vector2 SizeIn(Rect parent) => parent.Size * (_anchorMax - _anchorMin) + _sizeDelta;

    private Vector2 AnchorReference(Rect parent)
    {
        var lo = parent.Position + parent.Size * _anchorMin;
        var hi = parent.Position + parent.Size * _anchorMax;
        return lo + (hi - lo) * _pivot;
    }

    /// <summary>Offsets of the lower-left and upper-right corners from their anchors.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set { var d = value - OffsetMin; SizeDelta -= d; AnchoredPosition += d * (Vector2.One - _pivot); }
    }

    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set { var d = value - OffsetMax; SizeDelta += d; AnchoredPosition += d * _pivot; }
    }

    /// <summary>Sets the size along one axis (0 horizontal, 1 vertical) without touching the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentRect.Size;
        var sd = _sizeDelta;
        if (axis == 0) sd.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>Places the rectangle at an inset from one parent edge (0 left, 1 right, 2 top, 3 bottom) with a size, anchoring it to that edge.</summary>
    public void SetInsetAndSizeFromParentEdge(int edge, float inset, float size)
    {
        int axis = edge is 2 or 3 ? 1 : 0;
        bool end = edge is 1 or 2;
        float anchor = end ? 1 : 0;
        Sync();
        var min = _anchorMin; var max = _anchorMax; var sd = _sizeDelta; var ap = _anchoredPosition;
        if (axis == 0) { min.X = max.X = anchor; sd.X = size; ap.X = end ? -inset - size * (1 - _pivot.X) : inset + size * _pivot.X; }
        else { min.Y = max.Y = anchor; sd.Y = size; ap.Y = end ? -inset - size * (1 - _pivot.Y) : inset + size * _pivot.Y; }
        ChildrenSync();
        _anchorMin = min; _anchorMax = max; _sizeDelta = sd; _anchoredPosition = ap;
        Apply(notify: true);
    }

    /// <summary>World positions of the corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Makes the transform follow the stored values again (after the parent moved or changed size).</summary>
    internal void Apply(bool notify)
    {
        var parent = ParentRect;
        var pos = AnchorReference(parent) + _anchoredPosition;
        var t = Transform;
        var lp = t.LocalPosition;
        t.LocalPosition = new Vector3(pos, lp.Z);
        _written = t.LocalPosition;
        var size = SizeIn(parent);
        if (size != _lastSize)
        {
            bool first = float.IsNaN(_lastSize.X);
            _lastSize = size;
            foreach (Transform child in t)
                child.GameObject.GetComponent<RectTransform>()?.Apply(true);
            if (notify && !first) NotifyDimensions();
        }
    }

    private void NotifyDimensions()
    {
        var handlers = GameObject.GetComponents<IRectDimensionsHandler>();
        foreach (var h in handlers)
        {
            if (h is Behaviour b && !b.IsActiveAndEnabled) continue;
            try { h.OnRectTransformDimensionsChange(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Reads a local position written around this component back into the anchored position.</summary>
    private void Sync()
    {
        if (_destroyed) return;
        var lp = Transform.LocalPosition;
        if (lp == _written) return;
        if (float.IsNaN(_written.X)) { Apply(notify: false); return; }
        _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference(ParentRect);
        _written = lp;
    }

    private void ChildrenSync()
    {
        foreach (Transform child in Transform) child.GameObject.GetComponent<RectTransform>()?.Sync();
    }

    private void Change(Action set)
    {
        Sync();
        ChildrenSync();
        set();
        Apply(notify: true);
    }

    /// <summary>Called when the parent changed: keeps the anchored values and moves to the new parent's rectangle.</summary>
    internal void ParentChanged() { _lastSize = new(float.NaN, float.NaN); Apply(notify: true); }

    /// <summary>Sets the values of a root rectangle (a canvas's) in one step.</summary>
    internal void SetRoot(Vector2 size, Vector3 localPosition)
    {
        ChildrenSync();
        _anchorMin = _anchorMax = Vector2.Zero;
        _sizeDelta = size;
        var t = Transform;
        t.LocalPosition = localPosition;
        _written = t.LocalPosition;
        _anchoredPosition = new Vector2(localPosition.X, localPosition.Y) - AnchorReference(ParentRect);
        if (size != _lastSize)
        {
            _lastSize = size;
            foreach (Transform child in t) child.GameObject.GetComponent<RectTransform>()?.Apply(true);
            NotifyDimensions();
        }
    }
}
