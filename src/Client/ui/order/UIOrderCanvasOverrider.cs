using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>
/// Gives the canvas on its object a sorting of its own whose order follows its place under the
/// sorting canvas: order + the sorting canvas's order + <see cref="addLayer"/>. The canvas also
/// follows the sorting canvas's enabled state.
/// </summary>
[RequireComponent(typeof(Canvas))]
public class UIOrderCanvasOverrider : UIOrderCanvas
{
    /// <summary>Extra order added to what the registry hands out.</summary>
    public int addLayer;

    [System.NonSerialized] protected Canvas? overrideCanvas;

    public Canvas? OverrideCanvas => overrideCanvas;

    protected override void Awake()
    {
        overrideCanvas = GetComponent<Canvas>();
        if (overrideCanvas is not null) overrideCanvas.OverrideSorting = true;
    }

    public override Canvas? RefreshCanvasAndSiblingIndexs()
    {
        var sorting = base.RefreshCanvasAndSiblingIndexs();
        if (sorting is not null && overrideCanvas is not null && overrideCanvas && overrideCanvas.Enabled != sorting.Enabled)
            overrideCanvas.Enabled = sorting.Enabled;
        return sorting;
    }

    public override void SetOrder(int order)
    {
        if (overrideCanvas is null || !overrideCanvas || canvas is null || !canvas) return;
        overrideCanvas.SortingOrder = order + canvas.SortingOrder + addLayer;
    }
}
