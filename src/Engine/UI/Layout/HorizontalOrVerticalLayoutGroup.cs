/*
 * Measures and places children for both rows and columns, with isVertical choosing the stacking
 * axis. CalcAlongAxis stores the group's totals for an axis, and SetChildrenAlongAxis later reads
 * them back to divide the actual size, so it must run second. Both get each child's sizes from
 * ChildSizes, which keeps measuring and placing in agreement.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Children in a row or a column: along the axis sizes grow from min to preferred as room allows,
/// then share the surplus by flexible size; across it each child takes the room up to its size.
/// </summary>
[Engine.Scripting.LuaClass]
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Assigning these plain fields marks nothing for rebuild; call SetDirty after changing them
    /// from code.
    /// </summary>
    public float spacing;
    public bool childForceExpandWidth = true, childForceExpandHeight = true;
    public bool childControlWidth = true, childControlHeight = true;

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = pad, totalPref = pad, totalFlex = 0;
        // True when the axis is not the stacking one: axis 1 for a row, axis 0 for a column.
        bool across = isVertical ^ (axis == 1);
        foreach (var child in rectChildren)
        {
            ChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
            if (across)
            {
                totalMin = Math.Max(min + pad, totalMin);
                totalPref = Math.Max(pref + pad, totalPref);
                totalFlex = Math.Max(flex, totalFlex);
            }
            else
            {
                totalMin += min + spacing;
                totalPref += pref + spacing;
                totalFlex += flex;
            }
        }
        // Each child added a spacing, but n children have n - 1 gaps. Three children of 50 with
        // spacing 10 and no padding give 180 - 10 = 170.
        if (!across && rectChildren.Count > 0) { totalMin -= spacing; totalPref -= spacing; }
        totalPref = Math.Max(totalMin, totalPref);
        SetLayoutInputForAxis(totalMin, totalPref, totalFlex, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = axis == 0 ? rectTransform.Rect.Width : rectTransform.Rect.Height;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float align = GetAlignmentOnAxis(axis);
        bool across = isVertical ^ (axis == 1);
        if (across)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            foreach (var child in rectChildren)
            {
                ChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
                // The preferred size caps the child only when it has no flexible size. With 80
                // inside the padding, min 20 and preferred 50, it gets 50, or 80 if flexible.
                float required = Math.Clamp(inner, min, flex > 0 ? size : pref);
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    // A child that is not controlled keeps its size and is aligned within its
                    // slot: slot 80, own size 40 and centre alignment shift it by 20.
                    SetChildAlongAxis(child, axis, start + (required - own) * align);
                }
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        float itemFlex = 0, lerp = 0;
        float totalMin = GetTotalMinSize(axis), totalPref = GetTotalPreferredSize(axis), totalFlexible = GetTotalFlexibleSize(axis);
        float surplus = size - totalPref;
        if (surplus > 0)
        {
            // The total already contains the padding and GetStartOffset adds it again, so it is
            // taken off first.
            if (totalFlexible == 0) pos = GetStartOffset(axis, totalPref - (axis == 0 ? padding.horizontal : padding.vertical));
            else itemFlex = surplus / totalFlexible;
        }
        // Shows how far the room reaches from min to preferred: totals 100 and 200 in a size of
        // 150 give 0.5. Below the total min it stays 0, so children keep their min sizes and
        // overflow.
        if (totalMin != totalPref) lerp = Math.Clamp((size - totalMin) / (totalPref - totalMin), 0, 1);
        foreach (var child in rectChildren)
        {
            ChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
            // The flexible share comes on top of the interpolated size. A surplus of 60 over a
            // total flex of 3 gives 20 per unit, so a child with flex 2 grows by 40.
            float childSize = min + (pref - min) * lerp + flex * itemFlex;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * align);
            }
            // Advances by the slot, not the child's own size, so an uncontrolled child still uses
            // up its share.
            pos += childSize + spacing;
        }
    }

    private static void ChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float pref, out float flex)
    {
        if (control)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = LayoutUtility.GetPreferredSize(child, axis);
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // The current size serves as both min and preferred, so the slot never shrinks below
            // it.
            min = pref = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            flex = 0;
        }
        // Force expand gives a child at least one share of the surplus, even when its own size is
        // not controlled.
        if (expand) flex = Math.Max(flex, 1);
    }
}
