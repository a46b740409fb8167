using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Finds the graphics of its canvas (and the sorting canvases nested in it) under a screen point:
/// raycast targets that were drawn, not culled, allowed by the canvas groups and by every raycast
/// filter above them. Hits come higher sorting order first, then higher depth.
/// </summary>
[Engine.Scripting.LuaClass]
[RequireComponent(typeof(Canvas))]
public sealed class GraphicRaycaster : Behaviour
{
    public bool ignoreReversedGraphics = true;

    public Canvas Canvas => GameObject.GetComponent<Canvas>()!;

    public Camera? eventCamera => Canvas.EventCamera;

    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        var root = Canvas;
        if (!root.IsActiveAndEnabled) return;
        var cam = eventCamera;
        foreach (var c in UISystem.Current.SortingCanvases)
        {
            if (!c || (c != root && !c.Transform.IsChildOf(root.Transform))) continue;
            if (c != root && c.RootCanvas != root.RootCanvas) continue;
            // Depth here is the hierarchy position among the canvas's graphics, so a graphic with an
            // empty mesh (drawn nowhere, depth -1) still takes raycasts in its place.
            var order = c.Batches.RaycastOrder;
            for (int i = 0; i < order.Count; i++)
            {
                var g = order[i];
                if (!g || !g.raycastTarget || !g.IsActiveAndEnabled || g.canvasRenderer.cull) continue;
                if (!CanvasGroup.AllowsRaycasts(g.Transform)) continue;
                if (!RectTransformUtility.RectangleContainsScreenPoint(g.rectTransform, screenPoint, cam)) continue;
                if (!g.Raycast(screenPoint, cam)) continue;
                results.Add(new RaycastResult { gameObject = g.GameObject, module = this, sortingOrder = c.SortingOrder, depth = i, screenPosition = screenPoint });
            }
        }
    }

    protected internal override void OnEnable() => UISystem.Current.Raycasters.Add(this);
    protected internal override void OnDisable() => UISystem.Current.Raycasters.Remove(this);
}
