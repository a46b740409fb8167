using Engine.Rendering;

namespace Game;

/// <summary>
/// A <see cref="UIRendererCanvas"/> that also covers sprite meshes: a renderer whose object holds
/// a <see cref="SpriteMeshInstance"/> is ordered through the instance's own sorting order (base +
/// the value it had when the component woke), which the instance applies to its renderer.
/// </summary>
public class UISpriteMeshRendererCanvas : UIRendererCanvas
{
    [System.NonSerialized] protected readonly Dictionary<SpriteMeshInstance, int> originalSortingOrderSpriteRender = new();

    protected override void Record(Renderer r)
    {
        if (r.GetComponent<SpriteMeshInstance>() is { } inst) originalSortingOrderSpriteRender[inst] = inst.SortingOrder;
        else base.Record(r);
    }

    protected override void ApplyOrder(int baseOrder)
    {
        base.ApplyOrder(baseOrder);
        foreach (var (inst, recorded) in originalSortingOrderSpriteRender)
            if (inst) inst.SortingOrder = baseOrder + recorded;
    }
}
