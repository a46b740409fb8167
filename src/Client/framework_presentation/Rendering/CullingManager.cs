using System.Numerics;
using Engine.Core;
using Engine.Maths;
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
    private readonly List<Renderer> culledEngineRenderers = new(); // the renderers of culledRenderers, same order

    // The registered wrappers, their renderers and box arrays side by side in list order, made
    // again after a registration or a box array changes, so a pass reads memory in one sweep.
    private TavrinRenderer[] denseWrappers = [];
    private Renderer?[] denseRenderers = [];
    private Bounds[]?[] denseBoxes = [];
    private int denseCount;
    private bool dirty = true;

    public int RegisteredCount => renderers.Count;
    public IReadOnlyList<TavrinRenderer> CulledRenderers => culledRenderers;

    public LinkedListNode<TavrinRenderer> RegisterRenderer(TavrinRenderer renderer)
    {
        dirty = true;
        return renderers.AddLast(renderer);
    }

    public void UnregisterRenderer(LinkedListNode<TavrinRenderer> node)
    {
        if (node.List != renderers) return;
        renderers.Remove(node);
        dirty = true;
    }

    /// <summary>A wrapper's box array or renderer changed.</summary>
    internal void Changed() => dirty = true;

    public void CullingRenderers(Plane[] planes)
    {
        if (culledRenderers.Count != 0)
            Log.Error("Assertion failed: the culling pass found renderers still hidden by another camera's pass.");
        if (dirty) Rebuild();
        var wrappers = denseWrappers;
        var rendererArray = denseRenderers;
        var boxArrays = denseBoxes;
        for (int i = 0; i < denseCount; i++)
        {
            var boxes = boxArrays[i];
            if (boxes is null || boxes.Length == 0) continue;
            var r = rendererArray[i];
            if (r is null || r.IsDestroyed || !r.Enabled) continue;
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
            culledRenderers.Add(wrappers[i]);
            culledEngineRenderers.Add(r);
        }
    }

    private void Rebuild()
    {
        int n = renderers.Count;
        if (denseWrappers.Length < n)
        {
            denseWrappers = new TavrinRenderer[n];
            denseRenderers = new Renderer?[n];
            denseBoxes = new Bounds[]?[n];
        }
        int i = 0;
        for (var node = renderers.First; node is not null; node = node.Next, i++)
        {
            denseWrappers[i] = node.Value;
            denseRenderers[i] = node.Value.WrappedRenderer;
            denseBoxes[i] = node.Value.CustomBounds;
        }
        for (int j = n; j < denseCount; j++)
        {
            denseWrappers[j] = null!;
            denseRenderers[j] = null;
            denseBoxes[j] = null;
        }
        denseCount = n;
        dirty = false;
    }

    public void RestoreRenderers()
    {
        foreach (var r in culledEngineRenderers)
            if (!r.IsDestroyed) r.Enabled = true;
        culledRenderers.Clear();
        culledEngineRenderers.Clear();
    }
}
