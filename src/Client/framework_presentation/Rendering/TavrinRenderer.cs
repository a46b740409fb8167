using Engine.Core;
using Engine.Maths;
using Engine.Rendering;

namespace Tavrin;

/// <summary>
/// Wraps the renderer on its object. Its origin materials are never drawn: before each camera
/// draws the renderer (and once when it wakes), every live effect manager adjusts a copy of the
/// wrapper's keywords and its shader-value block, and the renderer gets, per slot, the shared
/// variant of the origin with the wrapper's render queue and those keywords. With custom boxes it
/// takes part in camera culling.
/// </summary>
[DisallowMultipleComponent]
public sealed class TavrinRenderer : Behaviour, IRendererWillRenderHandler
{
    private static readonly LinkedList<RenderEffectManager> effectManagers = new();

    public Material?[]? materials;
    public int renderQueue = -1;
    [NonSerialized] private ShaderKeywords keywords;
    [NonSerialized] private Bounds[]? customBounds;
    [NonSerialized] private LinkedListNode<TavrinRenderer>? cullingNode;
    [NonSerialized] private MaterialPropertyBlock? propertyBlock;
    [NonSerialized] private Material?[]? variantMaterials;
    [NonSerialized] private bool isStatic;
    [NonSerialized] private Renderer? wrappedRenderer;

    public Material?[]? Materials { get => materials; set => materials = value; }
    public int RenderQueue { get => renderQueue; set => renderQueue = value; }
    public Bounds[]? CustomBounds => customBounds;
    public bool IsStatic { get => isStatic; set => isStatic = value; }
    public Renderer? WrappedRenderer => wrappedRenderer;
    public ShaderKeywords Keywords => keywords;
    internal bool IsRegisteredForCulling => cullingNode is not null;

    public static LinkedListNode<RenderEffectManager> AddEffectManager(RenderEffectManager manager) => effectManagers.AddLast(manager);

    public static void RemoveEffectManager(LinkedListNode<RenderEffectManager> node)
    {
        if (node.List == effectManagers) effectManagers.Remove(node);
    }

    public void SetKeyword(int index) => keywords.SetKeyword(index);
    public void UnsetKeyword(int index) => keywords.UnsetKeyword(index);

    /// <summary>Stores the world-space culling boxes and takes part in culling.</summary>
    public void SetCustomBounds(Bounds[]? boxes)
    {
        customBounds = boxes;
        if (cullingNode is null) cullingNode = CullingManager.Instance.RegisterRenderer(this);
        else CullingManager.Instance.Changed();
    }

    public void ClearCustomBounds()
    {
        customBounds = null;
        Unregister();
    }

    protected override void Awake()
    {
        wrappedRenderer = GetComponent<Renderer>();
        if (cullingNode is not null) CullingManager.Instance.Changed();
        if (wrappedRenderer is null) return;
        wrappedRenderer.AddWillRenderHandler(this);
        Setup();
    }

    protected override void OnEnable()
    {
        if (customBounds is { Length: > 0 } && cullingNode is null) cullingNode = CullingManager.Instance.RegisterRenderer(this);
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroy()
    {
        Unregister();
        if (wrappedRenderer) wrappedRenderer!.RemoveWillRenderHandler(this);
        foreach (var manager in effectManagers) manager.Forget(this);
    }

    private void Unregister()
    {
        if (cullingNode is null) return;
        CullingManager.Instance.UnregisterRenderer(cullingNode);
        cullingNode = null;
    }

    public void OnWillRenderObject(Renderer renderer, Camera camera)
    {
        if (IsActiveAndEnabled) Setup();
    }

    /// <summary>Works out this render's variants and puts them (and the value block) on the renderer.</summary>
    private void Setup()
    {
        if (materials is null || wrappedRenderer is null) return;
        var working = keywords;
        foreach (var manager in effectManagers) manager.SetupRenderer(this, ref working, ref propertyBlock);
        if (variantMaterials is null || variantMaterials.Length != materials.Length) variantMaterials = new Material?[materials.Length];
        var cache = MaterialVariantCache.Instance;
        for (int i = 0; i < materials.Length; i++)
        {
            var origin = materials[i];
            variantMaterials[i] = origin ? cache.GetMaterial(origin!, renderQueue, working) : null;
        }
        wrappedRenderer.SetSharedMaterials(variantMaterials);
        if (propertyBlock is not null) wrappedRenderer.SetPropertyBlock(propertyBlock);
    }
}
