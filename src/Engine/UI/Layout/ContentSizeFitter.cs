/*
 * Resizes its own rectangle to a size LayoutUtility reads off the same object, one axis at a time,
 * after LayoutRebuilder has computed that axis's inputs and before groups on the object place
 * their children.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>Sizes its rectangle to its own layout sizes (min or preferred) per axis.</summary>
[Engine.Scripting.LuaClass]
[RequireComponent(typeof(RectTransform))]
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    public FitMode horizontalFit;
    public FitMode verticalFit;

    private RectTransform Rect => GameObject.GetComponent<RectTransform>()!;

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);
    public void SetLayoutVertical() => Fit(1, verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var r = Rect;
        // The preferred size is at least the min size, because LayoutUtility takes the larger of
        // the two.
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(r, axis) : LayoutUtility.GetPreferredSize(r, axis);
        r.SetSizeWithCurrentAnchors(axis, size);
    }

    public void SetDirty() { if (IsActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(Rect); }

    protected internal override void OnEnable() => SetDirty();
}
