using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Tavrin;

/// <summary>
/// The wrappers that cull by their custom boxes. For one camera's render, every registered
/// wrapper whose boxes all lie outside the camera's view volume has its renderer disabled, and
/// afterwards enabled again. A wrapper whose renderer was already disabled is left out of the
/// pass, so the restore never turns on a renderer that something else turned off.
/// </summary>
public sealed class CullingManager : Singleton<CullingManager>
{
    private readonly LinkedList<TavrinRenderer> renderers = new();
    private readonly List<TavrinRenderer> culledRenderers = new();

    public int RegisteredCount => renderers.Count;
    public IReadOnlyList<TavrinRenderer> CulledRenderers => culledRenderers;

    public LinkedListNode<TavrinRenderer> RegisterRenderer(TavrinRenderer renderer) => renderers.AddLast(renderer);

    public void UnregisterRenderer(LinkedListNode<TavrinRenderer> node)
    {
        if (node.List == renderers) renderers.Remove(node);
    }

    public void CullingRenderers(Plane[] planes)
    {
        if (culledRenderers.Count != 0)
            Log.Error("Assertion failed: the culling pass found renderers still hidden by another camera's pass.");
        var node = renderers.First;
        while (node is not null)
        {
            var next = node.Next;
            var wrapper = node.Value;
            node = next;
            var boxes = wrapper.CustomBounds;
            if (boxes is null || boxes.Length == 0) continue;
            var r = wrapper.WrappedRenderer;
            if (!r || !r!.Enabled) continue;
            bool visible = false;
            foreach (var box in boxes)
            {
                if (GeometryUtility.TestPlanesAABB(planes, box))
                {
                    visible = true;
                    break;
                }
            }
            if (visible) continue;
            r.Enabled = false;
            culledRenderers.Add(wrapper);
        }
    }

    public void RestoreRenderers()
    {
        foreach (var wrapper in culledRenderers)
        {
            var r = wrapper.WrappedRenderer;
            if (r) r!.Enabled = true;
        }
        culledRenderers.Clear();
    }
}
