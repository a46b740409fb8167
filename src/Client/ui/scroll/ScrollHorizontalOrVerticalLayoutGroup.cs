/*
 * Lays out a list from sizes the item source gives by index, so items without an object still take
 * up their space. Totals feeds the layout inputs; WalkStart turns those totals and the rect into a
 * start position and a way to share out space, so the inputs must be calculated first.
 * SetChildrenAlongAxis places the active items along these positions, and setItems uses the same
 * arithmetic to find the run of indices in view for ApplyVisibleRun. If the two differed, items
 * would appear or vanish at the wrong scroll position.
 */
using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>
/// A virtualised list: item sizes come from the item source (plus a Lua extra size per index
/// along the list axis while the group controls the size), spacing between them.
/// </summary>
[Engine.Scripting.LuaClass]
public abstract class ScrollHorizontalOrVerticalLayoutGroup : ScrollLayoutGroup
{
    [SerializeField] protected float m_Spacing;
    [SerializeField] protected bool m_ChildForceExpandWidth = true;
    [SerializeField] protected bool m_ChildForceExpandHeight = true;
    [SerializeField] protected bool m_ChildControlWidth = true;
    [SerializeField] protected bool m_ChildControlHeight = true;

    public float spacing { get => m_Spacing; set { if (m_Spacing != value) { m_Spacing = value; SetDirty(); } } }
    public bool childForceExpandWidth { get => m_ChildForceExpandWidth; set { if (m_ChildForceExpandWidth != value) { m_ChildForceExpandWidth = value; SetDirty(); } } }
    public bool childForceExpandHeight { get => m_ChildForceExpandHeight; set { if (m_ChildForceExpandHeight != value) { m_ChildForceExpandHeight = value; SetDirty(); } } }
    public bool childControlWidth { get => m_ChildControlWidth; set { if (m_ChildControlWidth != value) { m_ChildControlWidth = value; SetDirty(); } } }
    public bool childControlHeight { get => m_ChildControlHeight; set { if (m_ChildControlHeight != value) { m_ChildControlHeight = value; SetDirty(); } } }

    public abstract bool isVertical { get; }

    private int ListAxis => isVertical ? 1 : 0;
    private bool Control(int axis) => axis == 0 ? m_ChildControlWidth : m_ChildControlHeight;
    private bool Expand(int axis) => axis == 0 ? m_ChildForceExpandWidth : m_ChildForceExpandHeight;
    private int AxisPadding(int axis) => axis == 0 ? padding.horizontal : padding.vertical;

    /// <summary>
    /// The last argument tells the source whether the axis runs across the list. Without a source
    /// an item has no size of its own and only shares spare space, if expansion is on.
    /// </summary>
    private (float Min, float Pref, float Flex) Sizes(int index, int axis) =>
        m_ItemSource is { } s && s ? s.GetChildSizes(index, axis, Control(axis), Expand(axis), axis != ListAxis) : (0, 0, Expand(axis) ? 1 : 0);

    /// <summary>The min, preferred and flexible totals of <paramref name="count"/> items on an axis.</summary>
    private (float Min, float Pref, float Flex) Totals(int count, int axis)
    {
        float pad = AxisPadding(axis);
        float mn = pad, pr = pad, fl = 0;
        bool along = axis == ListAxis;
        for (int i = 0; i < count; i++)
        {
            var (cm, cp, cf) = Sizes(i, axis);
            if (along) { mn += cm + m_Spacing; pr += cp + m_Spacing; fl += cf; }
            else { mn = MathF.Max(cm + pad, mn); pr = MathF.Max(cp + pad, pr); fl = MathF.Max(cf, fl); }
        }
        // The loop adds a gap after each item, so the last one is taken off; an empty list has
        // none and stays at its padding.
        if (along && count > 0) { mn -= m_Spacing; pr -= m_Spacing; }
        return (mn, MathF.Max(mn, pr), fl);
    }

    public override float CacuSize(int ic, int axis)
    {
        var (mn, pr, _) = Totals(ic, axis);
        return MathF.Max(mn, pr);
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var (mn, pr, fl) = Totals(m_ItemCount, 0);
        SetLayoutInputForAxis(mn, pr, fl, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var (mn, pr, fl) = Totals(m_ItemCount, 1);
        SetLayoutInputForAxis(mn, pr, fl, 1);
    }

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

    private float RectSize(int axis) => axis == 0 ? rectTransform.Rect.Width : rectTransform.Rect.Height;

    private static float OwnSize(RectTransform rt, int axis) => axis == 0 ? rt.Rect.Width : rt.Rect.Height;

    private void SetChildrenAlongAxis(int axis)
    {
        float size = RectSize(axis);
        bool control = Control(axis);
        float align = GetAlignmentOnAxis(axis);
        // Across the list items do not affect each other, so each active one is placed alone.
        if (axis != ListAxis)
        {
            float inner = size - AxisPadding(axis);
            foreach (var (i, item) in activedItems)
            {
                if (!item) continue;
                var (mn, pr, fl) = Sizes(i, axis);
                // A flexible item fills the inner size, others take their preferred size up to it,
                // and the minimum wins over both. With size 200 and padding 20, a preferred 50
                // gives 50, or 180 when flexible.
                float required = MathF.Max(mn, MathF.Min(inner, fl > 0 ? size : pr));
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(item, axis, start, required);
                else SetChildAlongAxis(item, axis, start + align * (required - OwnSize(item, axis)));
            }
            return;
        }
        // Goes through all indices, not just the active ones, because a position depends on the
        // sizes of the items before it.
        Walk(axis, (i, pos, child, _) =>
        {
            if (!activedItems.TryGetValue(i, out var item) || !item) return;
            if (control) SetChildAlongAxis(item, axis, pos, child);
            else SetChildAlongAxis(item, axis, pos + align * (child - OwnSize(item, axis)));
        });
    }

    /// <summary>Every index in order with its position and size along the list axis (and its preferred size).</summary>
    private void Walk(int axis, Action<int, float, float, float> visit)
    {
        var (pos, t, mult) = WalkStart(axis);
        for (int i = 0; i < m_ItemCount; i++)
        {
            var (mn, pr, fl) = Sizes(i, axis);
            // With too little room t shrinks items from preferred towards minimum; with room to
            // spare t is 1, or 0 if the totals are equal, and mult hands out the surplus.
            float child = mn + t * (pr - mn) + fl * mult;
            visit(i, pos, child, pr);
            pos += child + m_Spacing;
        }
    }

    /// <summary>The first position along the list, the interpolation between min and preferred sizes and the flexible multiplier.</summary>
    private (float Pos, float T, float Mult) WalkStart(int axis)
    {
        float size = RectSize(axis);
        float tMin = GetTotalMinSize(axis), tPref = GetTotalPreferredSize(axis), tFlex = GetTotalFlexibleSize(axis);
        float pos = axis == 0 ? padding.left : padding.top;
        // Alignment matters only when space is left over and no item is flexible enough to take
        // it. The total includes padding, which is taken off before asking for the offset.
        if (tFlex == 0 && size > tPref) pos = GetStartOffset(axis, tPref - AxisPadding(axis));
        // Totals of 100 and 300 in a size of 200 give 0.5, so each item lies halfway between its
        // two sizes. Equal totals would divide by zero and give 0 instead.
        float t = tMin != tPref ? Math.Clamp((size - tMin) / (tPref - tMin), 0, 1) : 0;
        // Surplus per flexible unit: size 400, preferred 300 and a flexible total of 2 give 50.
        float mult = size > tPref && tFlex > 0 ? (size - tPref) / tFlex : 0;
        return (pos, t, mult);
    }

    protected override void setItems()
    {
        if (!CanRunVisibility) return;
        var v = ViewportInLayoutSpace();
        int axis = ListAxis;
        float vStart = axis == 0 ? v.Left : v.Top, vEnd = axis == 0 ? v.Right : v.Bottom;
        bool control = Control(axis);
        float align = GetAlignmentOnAxis(axis);
        // Positions only grow along the list, so the items in view are one run of indices.
        int first = -1, last = -2;
        // Sizes differ per index only while the group controls them and the source has a size
        // function; otherwise index 0 stands for all.
        bool uniform = !control || m_ItemSource is null || !m_ItemSource || string.IsNullOrEmpty(m_ItemSource.getSizeFunc);
        if (uniform)
        {
            // Every item has the same size: the same walk without asking for sizes per index.
            var (pos, t, mult) = WalkStart(axis);
            var (mn, pr, fl) = Sizes(0, axis);
            float child = mn + t * (pr - mn) + fl * mult, step = child + m_Spacing;
            // An uncontrolled item keeps its preferred size inside its slot: slot 80, preferred 60
            // and alignment 0.5 start it 10 later and test an extent of 60.
            float lead = control ? 0 : align * (child - pr), extent = control ? child : pr;
            for (int i = 0; i < m_ItemCount; i++, pos += step)
            {
                float st = pos + lead;
                // Items before the view are skipped, and the first one out of view after a hit
                // ends the search.
                if (vEnd < st || st + extent < vStart) { if (first >= 0) break; continue; }
                if (first < 0) first = i;
                last = i;
            }
        }
        else if (WalkStart(axis) is var (p0, t0, m0) && m_ItemSource!.FindVisibleRun(m_ItemCount, axis, Sizes(0, axis).Flex, t0, m0, m_Spacing, p0, vStart, vEnd) is { } run)
        {
            (first, last) = run;
        }
        else
        {
            // The fallback when the source returns no run: each index is measured, the first hit
            // sets first and the latest sets last.
            Walk(axis, (i, pos, child, pref) =>
            {
                float st = control ? pos : pos + align * (child - pref);
                float e = control ? pos + child : st + pref;
                if (vEnd < st || e < vStart) return;
                if (first < 0) first = i;
                last = i;
            });
        }
        // With nothing in view the run stays -1 to -2, whose end lies before its start.
        ApplyVisibleRun(first, last);
    }
}

[Engine.Scripting.LuaClass]
public class ScrollHorizontalLayoutGroup : ScrollHorizontalOrVerticalLayoutGroup
{
    public override bool isVertical => false;
}

/// <summary>
/// Heights add up down the list from padding.top, while the widest item sets the width.
/// </summary>
[Engine.Scripting.LuaClass]
public class ScrollVerticalLayoutGroup : ScrollHorizontalOrVerticalLayoutGroup
{
    public override bool isVertical => true;
}
