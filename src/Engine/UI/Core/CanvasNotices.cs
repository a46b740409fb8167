using Engine.Core;

namespace Engine.UI;

/// <summary>Tells the handlers in a subtree that a canvas or a canvas group above them changed; each one that throws is logged.</summary>
internal static class CanvasNotices
{
    public static void HierarchyChanged(GameObject root) => Walk(root, hierarchy: true);

    public static void GroupChanged(GameObject root) => Walk(root, hierarchy: false);

    private static void Walk(GameObject go, bool hierarchy)
    {
        if (!go.ActiveInHierarchy || go._destroyed) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour { _destroyed: false } b || !b.IsActiveAndEnabled) continue;
            try
            {
                if (hierarchy && b is ICanvasHierarchyHandler h) h.OnCanvasHierarchyChanged();
                else if (!hierarchy && b is ICanvasGroupHandler g) g.OnCanvasGroupChanged();
            }
            catch (Exception e) { Log.Exception(e); }
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).GameObject, hierarchy);
    }
}
