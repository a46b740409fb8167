using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A rectangular clip: maskable graphics below draw only inside its rectangle (minus the padding,
/// intersected with every rect mask above), fading over <see cref="Softness"/> units at the
/// edges; graphics wholly outside are culled. Other clippables registered with
/// <see cref="AddClippable"/> (renderers, for example) get the rectangle, softness and cull call
/// each canvas stage, and are asked to recalculate when the mask is enabled, disabled or moved
/// (with every clippable below it). Raycasts outside are refused.
/// </summary>
[Engine.Scripting.LuaClass]
[DisallowMultipleComponent]
[RequireComponent(typeof(RectTransform))]
public sealed class RectMask2D : Behaviour, ICanvasRaycastFilter
{
    public Vector4 padding;
    public Vector2 softness;
    private readonly List<IClippable> _clippables = new();
    private readonly List<IClippable> _pass = new();

    public Vector4 Padding { get => padding; set { padding = value; UISystem.Current.MarkAllCanvasesDirty(); } }
    public Vector2 Softness { get => softness; set { softness = value; UISystem.Current.MarkAllCanvasesDirty(); } }

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()!;

    public IReadOnlyList<IClippable> Clippables => _clippables;

    public void AddClippable(IClippable c) { if (c is not null && !_clippables.Contains(c)) _clippables.Add(c); }
    public void RemoveClippable(IClippable c) => _clippables.Remove(c);

    /// <summary>The nearest active rect mask on <paramref name="t"/> or above it, or null.</summary>
    public static RectMask2D? Find(Transform? t)
    {
        for (; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true } m) return m;
        return null;
    }

    /// <summary>
    /// The rect mask that clips <paramref name="clippable"/>: the nearest active, enabled one above
    /// its object (one on the object itself does not count), unless a canvas overriding sorting
    /// lies between them (on the element's object or below the mask's); null when there is none.
    /// </summary>
    public static RectMask2D? FindFor(IClippable clippable)
    {
        var go = clippable?.gameObject;
        if (go is null || !go) return null;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var tg = t.GameObject;
            if (tg != go && tg.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true } m) return m;
            if (tg.GetComponent<Canvas>() is { IsActiveAndEnabled: true, OverrideSorting: true }) return null;
        }
        return null;
    }

    /// <summary>The clip rectangle in the local space of <paramref name="space"/>, intersected with every rect mask above.</summary>
    public Rect ClipRectIn(Transform space)
    {
        var r = OwnRectIn(space);
        for (var m = Find(Transform.Parent); m is not null; m = Find(m.Transform.Parent))
            r = Intersect(r, m.OwnRectIn(space));
        return r;
    }

    internal Rect OwnRectIn(Transform space)
    {
        var rect = RectTransform.Rect;
        rect = Rect.MinMax(rect.XMin + padding.X, rect.YMin + padding.Y, rect.XMax - padding.Z, rect.YMax - padding.W);
        var m = Transform.LocalToWorldMatrix * space.WorldToLocalMatrix;
        var a = Vector3.Transform(new Vector3(rect.XMin, rect.YMin, 0), m);
        var b = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0), m);
        var c = Vector3.Transform(new Vector3(rect.XMin, rect.YMax, 0), m);
        var d = Vector3.Transform(new Vector3(rect.XMax, rect.YMin, 0), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>Hands the clip rectangle (root canvas space) to the registered clippables.</summary>
    internal void PerformClipping()
    {
        if (_clippables.Count == 0) return;
        var root = Canvas.FindFrom(Transform)?.RootCanvas;
        if (root is null) return;
        var r = ClipRectIn(root.Transform);
        bool valid = r.Width > 0 && r.Height > 0;
        _pass.Clear();
        _pass.AddRange(_clippables);
        foreach (var c in _pass)
        {
            try
            {
                c.SetClipRect(r, valid);
                c.SetClipSoftness(softness);
                c.Cull(r, valid);
            }
            catch (Exception e) { Log.Exception(e); }
        }
        _pass.Clear();
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        !IsActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);

    protected internal override void OnEnable() { UISystem.Current.RectMasks.Add(this); Changed(); }
    protected internal override void OnDisable() { UISystem.Current.RectMasks.Remove(this); Changed(); }
    protected internal override void OnTransformParentChanged() => Changed();

    /// <summary>Asks the registered clippables and every clippable below the mask to recalculate (each once; one that throws is logged).</summary>
    private void Changed()
    {
        UISystem.Current.MarkAllCanvasesDirty();
        var asked = new List<IClippable>(_clippables);
        if (!_destroyed)
            foreach (var c in GameObject.GetComponentsInChildren<IClippable>())
                if (!asked.Contains(c)) asked.Add(c);
        foreach (var c in asked)
        {
            try { c.RecalculateClipping(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
