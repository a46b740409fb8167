/*
 * Finds the size an object asks for by querying the layout elements on it, with the axis and width
 * or height methods all leading to Get. It reads what the elements currently hold and computes no
 * layout, so a group's inputs for the axis must be calculated beforehand.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>A rectangle's layout sizes: of the layout elements on its object, the highest priority that gives a value (≥ 0) wins.</summary>
[Engine.Scripting.LuaClass]
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform r) => Get(r, e => e.minWidth, 0);
    public static float GetMinHeight(RectTransform r) => Get(r, e => e.minHeight, 0);
    /// <summary>
    /// Min and preferred may come from different elements, so the larger is taken: min 80 and
    /// preferred 50 give 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform r) => Math.Max(GetMinWidth(r), Get(r, e => e.preferredWidth, 0));
    public static float GetPreferredHeight(RectTransform r) => Math.Max(GetMinHeight(r), Get(r, e => e.preferredHeight, 0));
    public static float GetFlexibleWidth(RectTransform r) => Get(r, e => e.flexibleWidth, 0);
    public static float GetFlexibleHeight(RectTransform r) => Get(r, e => e.flexibleHeight, 0);

    /// <summary>
    /// The fallback is returned for a missing rectangle and when no usable element gives a value.
    /// </summary>
    public static float Get(RectTransform rect, Func<ILayoutElement, float> property, float fallback)
    {
        if (rect is null || !rect) return fallback;
        float value = fallback;
        int best = int.MinValue;
        foreach (var e in rect.GameObject.GetComponents<ILayoutElement>())
        {
            if (e is Behaviour b && !b.IsActiveAndEnabled) continue;
            if (e is LayoutElement { ignoreLayout: true }) continue;
            float v = property(e);
            // A negative value drops out before priorities are compared, so a high-priority
            // element that leaves a size unset does not hide a lower one.
            if (v < 0) continue;
            int p = e.layoutPriority;
            // Priority decides before size: 40 at priority 1 beats 100 at priority 0. At equal
            // priority the larger value wins, whatever the component order.
            if (p > best) { best = p; value = v; }
            else if (p == best && v > value) value = v;
        }
        return value;
    }
}
