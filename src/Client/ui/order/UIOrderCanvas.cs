using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>
/// Base of the components whose sorting order follows their place in the hierarchy: each finds
/// the nearest enclosing canvas that overrides sorting (the sorting canvas) and its path of
/// sibling indices below it; the <see cref="UIManager"/> sorts the components of one sorting
/// canvas by that path and hands each a relative order (<see cref="SetOrder"/>). Components
/// <see cref="below"/> the canvas come before the canvas's own content, the others after it.
/// They mark themselves when enabled, when their parent or the canvases above change, and leave
/// the registry when disabled; without a UI manager marking does nothing.
/// </summary>
public abstract class UIOrderCanvas : Behaviour, IComparable, ICanvasHierarchyHandler
{
    /// <summary>Ordered under the sorting canvas's own content.</summary>
    public bool below;

    public static int DefualtOrderOffset = 1;

    [System.NonSerialized] protected Canvas? canvas;
    [System.NonSerialized] protected Canvas? closestParentCanvas;
    [System.NonSerialized] protected List<int> siblingIndexs = new();

    public bool BelowCanvas => below;

    /// <summary>The sorting canvas found by the last refresh, or null.</summary>
    public Canvas? SortingCanvas => canvas;

    /// <summary>The sibling index of the object, then of each ancestor up to the sorting canvas's object.</summary>
    public IReadOnlyList<int> SiblingIndexs => siblingIndexs;

    /// <summary>
    /// Below before not below; else the sibling paths from the level just under the sorting
    /// canvas downward, the first difference deciding; an ancestor (a prefix) first.
    /// </summary>
    public virtual int CompareTo(object? obj)
    {
        if (obj is not UIOrderCanvas other) return 1;
        if (below != other.below) return below ? -1 : 1;
        var a = siblingIndexs;
        var b = other.siblingIndexs;
        int n = Math.Min(a.Count, b.Count);
        for (int i = 1; i <= n; i++)
        {
            int c = a[a.Count - i].CompareTo(b[b.Count - i]);
            if (c != 0) return c;
        }
        return a.Count.CompareTo(b.Count);
    }

    /// <summary>Finds the sorting canvas and the sibling path below it; returns the canvas or null.</summary>
    public virtual Canvas? RefreshCanvasAndSiblingIndexs()
    {
        canvas = null;
        var parent = Transform.Parent;
        if (parent is not null)
        {
            closestParentCanvas = NearestCanvas(parent);
            var candidate = closestParentCanvas;
            while (candidate is not null && !candidate.OverrideSorting)
            {
                var above = candidate.Transform.Parent;
                var next = above is null ? null : NearestCanvas(above);
                if (next is null || ReferenceEquals(next, candidate)) { candidate = null; break; }
                candidate = next;
            }
            canvas = candidate;
        }
        else closestParentCanvas = null;

        siblingIndexs.Clear();
        if (canvas is not null)
        {
            var stop = canvas.Transform;
            for (var t = Transform; t is not null && t != stop; t = t.Parent) siblingIndexs.Add(t.GetSiblingIndex());
        }
        return canvas;
    }

    /// <summary>Applies the relative order the registry handed out (never 0).</summary>
    public abstract void SetOrder(int order);

    /// <summary>The nearest canvas component on the transform or above it, enabled or not.</summary>
    protected static Canvas? NearestCanvas(Transform? t)
    {
        for (; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    protected void MarkDirty()
    {
        if (UIManager.Singleton() is { } m && m) m.SetOrderedCanvasDirty(this);
    }

    protected override void OnEnable() => MarkDirty();

    protected override void OnDisable()
    {
        if (UIManager.Singleton() is { } m && m) m.RemoveOrderedCanvas(this);
    }

    protected override void OnTransformParentChanged()
    {
        if (IsActiveAndEnabled) MarkDirty();
    }

    public virtual void OnCanvasHierarchyChanged()
    {
        if (IsActiveAndEnabled) MarkDirty();
    }
}
