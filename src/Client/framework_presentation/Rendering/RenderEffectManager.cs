using Engine.Rendering;

namespace Tavrin;

/// <summary>
/// Base of the managers through which render effects reach the renderer wrappers. Before each
/// render of a wrapper every live manager adjusts the wrapper's working keywords and its block
/// of shader values: a start step, one step per effect that applies (static effects, cached per
/// static wrapper, then dynamic ones) and an end step. A manager is live from construction until
/// <see cref="Destroy"/>.
/// </summary>
public abstract class RenderEffectManager
{
    protected readonly LinkedList<RenderEffect> staticEffects = new();
    protected readonly LinkedList<RenderEffect> dynamicEffects = new();
    protected readonly Dictionary<TavrinRenderer, RenderEffect[]> staticEffectCache = new();
    private readonly List<RenderEffect> scratchEffects = new();
    private LinkedListNode<RenderEffectManager>? managerNode;

    protected RenderEffectManager() => managerNode = TavrinRenderer.AddEffectManager(this);

    /// <summary>Takes the manager out of the wrappers' list; it is called no more.</summary>
    public virtual void Destroy()
    {
        if (managerNode is null) return;
        TavrinRenderer.RemoveEffectManager(managerNode);
        managerNode = null;
    }

    protected abstract void SetupRendererStart(TavrinRenderer renderer, ref ShaderKeywords keywords, ref MaterialPropertyBlock? propertyBlock);
    protected abstract void SetupRendererEffect(TavrinRenderer renderer, RenderEffect effect, ref ShaderKeywords keywords, ref MaterialPropertyBlock? propertyBlock);
    protected abstract void SetupRendererEnd(TavrinRenderer renderer, ref ShaderKeywords keywords, ref MaterialPropertyBlock? propertyBlock);

    public void SetupRenderer(TavrinRenderer renderer, ref ShaderKeywords keywords, ref MaterialPropertyBlock? propertyBlock)
    {
        SetupRendererStart(renderer, ref keywords, ref propertyBlock);
        if (renderer.IsStatic)
        {
            if (staticEffectCache.TryGetValue(renderer, out var cached))
            {
                foreach (var effect in cached)
                    if (effect.IsTakeEffect(renderer)) SetupRendererEffect(renderer, effect, ref keywords, ref propertyBlock);
            }
            else
            {
                scratchEffects.Clear();
                foreach (var effect in staticEffects)
                {
                    if (!effect.IsTakeEffect(renderer)) continue;
                    scratchEffects.Add(effect);
                    SetupRendererEffect(renderer, effect, ref keywords, ref propertyBlock);
                }
                staticEffectCache[renderer] = scratchEffects.ToArray();
            }
        }
        else
        {
            foreach (var effect in staticEffects)
                if (effect.IsTakeEffect(renderer)) SetupRendererEffect(renderer, effect, ref keywords, ref propertyBlock);
        }
        foreach (var effect in dynamicEffects)
            if (effect.IsTakeEffect(renderer)) SetupRendererEffect(renderer, effect, ref keywords, ref propertyBlock);
        SetupRendererEnd(renderer, ref keywords, ref propertyBlock);
    }

    public LinkedListNode<RenderEffect> AddStaticEffect(RenderEffect effect) => staticEffects.AddLast(effect);
    public LinkedListNode<RenderEffect> AddDynamicEffect(RenderEffect effect) => dynamicEffects.AddLast(effect);

    public void RemoveStaticEffect(LinkedListNode<RenderEffect> node)
    {
        if (node.List == staticEffects) staticEffects.Remove(node);
    }

    public void RemoveDynamicEffect(LinkedListNode<RenderEffect> node)
    {
        if (node.List == dynamicEffects) dynamicEffects.Remove(node);
    }

    /// <summary>Whether a wrapper has a cached set of static effects (for diagnosis).</summary>
    public bool HasCachedEffects(TavrinRenderer renderer) => staticEffectCache.ContainsKey(renderer);

    /// <summary>Drops what is cached for a wrapper that is going away.</summary>
    internal void Forget(TavrinRenderer renderer) => staticEffectCache.Remove(renderer);
}
