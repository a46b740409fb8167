using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The layout pass of the canvas stage. Rectangles marked for rebuild climb to the topmost layout
/// group above them; each such root is then computed once: the layout inputs horizontally (children
/// before parents), the horizontal sizes (parents before children; on one object the self-sizing
/// controllers before the groups), then the same vertically.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class LayoutRebuilder
{
    private readonly HashSet<RectTransform> _queued = new(ReferenceEqualityComparer.Instance);
    private readonly List<RectTransform> _roots = new();

    /// <summary>Queues the layout root above <paramref name="rect"/> for this canvas stage.</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        if (rect is null || !rect) return;
        UISystem.Current.Layout._queued.Add(rect);
    }

    /// <summary>Computes the layout of the root above <paramref name="rect"/> at once.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => Compute(RootOf(rect));

    internal void Run()
    {
        if (_queued.Count == 0) return;
        _roots.Clear();
        foreach (var r in _queued)
        {
            if (!r) continue;
            var root = RootOf(r);
            if (!_roots.Contains(root)) _roots.Add(root);
        }
        _queued.Clear();
        foreach (var root in _roots)
        {
            try { Compute(root); }
            catch (Exception e) { Log.Exception(e); }
        }
        _queued.Clear();
    }

    private static RectTransform RootOf(RectTransform rect)
    {
        var root = rect;
        for (var t = rect.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ILayoutGroup>() is not { } g || (g is Behaviour b && !b.IsActiveAndEnabled)) break;
            if (t.GameObject.GetComponent<RectTransform>() is { } rt) root = rt;
        }
        return root;
    }

    private static void Compute(RectTransform root)
    {
        if (!root.GameObject.ActiveInHierarchy) return;
        Inputs(root.Transform, horizontal: true);
        Controls(root.Transform, horizontal: true);
        Inputs(root.Transform, horizontal: false);
        Controls(root.Transform, horizontal: false);
    }

    private static void Inputs(Transform t, bool horizontal)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        for (int i = 0; i < t.ChildCount; i++) Inputs(t.GetChild(i), horizontal);
        foreach (var e in t.GameObject.GetComponents<ILayoutElement>())
        {
            if (e is Behaviour b && !b.IsActiveAndEnabled) continue;
            if (horizontal) e.CalculateLayoutInputHorizontal();
            else e.CalculateLayoutInputVertical();
        }
    }

    private static void Controls(Transform t, bool horizontal)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        // Controllers that size their own rectangle go before the groups that place the children.
        var controllers = t.GameObject.GetComponents<ILayoutController>();
        for (int pass = 0; pass < 2; pass++)
            foreach (var c in controllers)
            {
                if ((c is ILayoutGroup) != (pass == 1) || (c is Behaviour b && !b.IsActiveAndEnabled)) continue;
                if (horizontal) c.SetLayoutHorizontal();
                else c.SetLayoutVertical();
            }
        for (int i = 0; i < t.ChildCount; i++) Controls(t.GetChild(i), horizontal);
    }
}
