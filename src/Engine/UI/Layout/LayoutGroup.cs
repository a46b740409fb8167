using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Base of the layout groups: padding, child alignment, the active children that do not ignore
/// layout, and the totals (min, preferred, flexible) per axis that make the group itself a layout
/// element. Children are placed from the top-left corner.
/// </summary>
[Engine.Scripting.LuaClass]
[RequireComponent(typeof(RectTransform))]
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup, IRectDimensionsHandler
{
    [SerializeField] private RectOffset m_Padding = new();

    /// <summary>The space kept free inside the edges. Replacing it with another offset marks the layout for rebuild; changing the fields of the one held does not.</summary>
    public RectOffset padding
    {
        get => m_Padding;
        set
        {
            if (ReferenceEquals(m_Padding, value)) return;
            m_Padding = value ?? new RectOffset();
            SetDirty();
        }
    }

    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    private readonly Vector2[] _min = new Vector2[1], _pref = new Vector2[1], _flex = new Vector2[1];
    protected readonly List<RectTransform> rectChildren = new();

    public RectTransform rectTransform => GameObject.GetComponent<RectTransform>()!;

    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.GameObject.ActiveInHierarchy || c.GameObject.GetComponent<RectTransform>() is not { } rt) continue;
            if (c.GameObject.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, ignoreLayout: true }) continue;
            rectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float minWidth => _min[0].X;
    public float preferredWidth => _pref[0].X;
    public float flexibleWidth => _flex[0].X;
    public float minHeight => _min[0].Y;
    public float preferredHeight => _pref[0].Y;
    public float flexibleHeight => _flex[0].Y;
    public virtual int layoutPriority => 0;

    public float GetTotalMinSize(int axis) => axis == 0 ? _min[0].X : _min[0].Y;
    public float GetTotalPreferredSize(int axis) => axis == 0 ? _pref[0].X : _pref[0].Y;
    public float GetTotalFlexibleSize(int axis) => axis == 0 ? _flex[0].X : _flex[0].Y;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { _min[0].X = min; _pref[0].X = preferred; _flex[0].X = flexible; }
        else { _min[0].Y = min; _pref[0].Y = preferred; _flex[0].Y = flexible; }
    }

    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = axis == 0 ? rectTransform.Rect.Width : rectTransform.Rect.Height;
        return (axis == 0 ? padding.left : padding.top) + (available - required) * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at a distance from the left (axis 0) or top (axis 1) edge, with a size along that axis or its own.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float? size = null)
    {
        var min = rect.AnchorMin; var max = rect.AnchorMax;
        if (axis == 0) { min.X = max.X = 0; } else { min.Y = max.Y = 1; }
        rect.AnchorMin = min; rect.AnchorMax = max;
        var sd = rect.SizeDelta;
        float s = size ?? (axis == 0 ? sd.X : sd.Y);
        if (size is not null) { if (axis == 0) sd.X = s; else sd.Y = s; rect.SizeDelta = sd; }
        var ap = rect.AnchoredPosition;
        if (axis == 0) ap.X = pos + s * rect.Pivot.X;
        else ap.Y = -pos - s * (1 - rect.Pivot.Y);
        rect.AnchoredPosition = ap;
    }

    public void SetDirty() { if (IsActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(rectTransform); }

    public void OnRectTransformDimensionsChange() => SetDirty();

    protected internal override void OnEnable() => SetDirty();
    protected internal override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
}
