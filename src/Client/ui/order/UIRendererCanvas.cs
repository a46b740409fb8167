using Engine.Animation;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;
using Vitrel;

namespace Game;

/// <summary>
/// Orders the renderers under its object (inactive ones included, found when it wakes) inside the
/// UI: each gets the sorting canvas's order + the handed-out order + the order it had when the
/// component woke. The renderers hide with the enclosing canvases, and their materials' colour
/// ("_TintColor", else "_Color") fades with the canvas-group alpha through per-slot overrides of
/// their <see cref="RendererMaterialPropertyBlock"/>s; the authored legacy animations
/// (<see cref="alphaAnims"/>) are switched off while hidden or faded.
/// </summary>
public class UIRendererCanvas : UIOrderCanvas, ICanvasGroupHandler
{
    public static readonly Color PropertyColorNone = new(0, 0, 0, 0);
    protected static readonly int coPropId1 = ShaderPropertyIds.Get("_TintColor");
    protected static readonly int coPropId2 = ShaderPropertyIds.Get("_Color");
    private static MaterialPropertyBlock? s_Scratch;

    /// <summary>Legacy animations switched off while the renderers are hidden or faded.</summary>
    public AnimationPlayer?[] alphaAnims = [];

    [System.NonSerialized] protected int sortingOrder;
    [System.NonSerialized] protected float showedAlpha = 1f;
    [System.NonSerialized] protected readonly Dictionary<Renderer, int> originalSortingOrder = new();
    [System.NonSerialized] protected Renderer[] renderers = [];
    [System.NonSerialized] protected bool isShow = true;
    [System.NonSerialized] protected readonly HashSet<RendererMaterialPropertyBlock> materialBlocks = new();
    [System.NonSerialized] protected bool isAlphaChanging;
    [System.NonSerialized] protected readonly Dictionary<RendererMaterialPropertyBlock, Dictionary<Material, Color>> matAlphaCache = new();

    public int SortingOrder => sortingOrder;
    public bool IsShow => isShow;
    public float ShowedAlpha => showedAlpha;
    public bool IsAlphaChanging => isAlphaChanging;
    public IReadOnlyList<Renderer> Renderers => renderers;

    protected override void Awake()
    {
        s_Scratch ??= new MaterialPropertyBlock();
        renderers = GetComponentsInChildren<Renderer>(true);
        foreach (var r in renderers)
        {
            Record(r);
            var block = r.GameObject.GetOrAddComponent<RendererMaterialPropertyBlock>();
            materialBlocks.Add(block);
            matAlphaCache[block] = new Dictionary<Material, Color>();
        }
    }

    /// <summary>Keeps the renderer's order as found now (the sprite-mesh variant records the instance instead).</summary>
    protected virtual void Record(Renderer r) => originalSortingOrder[r] = r.SortingOrder;

    protected override void OnEnable()
    {
        base.OnEnable();
        FlushAlpha();
    }

    protected override void OnTransformParentChanged()
    {
        base.OnTransformParentChanged();
        FlushAlpha();
    }

    public void OnCanvasGroupChanged() => FlushAlpha();

    public override Canvas? RefreshCanvasAndSiblingIndexs()
    {
        var sorting = base.RefreshCanvasAndSiblingIndexs();
        if (closestParentCanvas is not null && sorting is not null)
        {
            bool show = closestParentCanvas && closestParentCanvas.IsActiveAndEnabled && sorting && sorting.IsActiveAndEnabled;
            if (show != isShow)
            {
                isShow = show;
                foreach (var r in renderers) if (r) r.Enabled = show;
                if (!show) SetAnims(enabledOnes: true, on: false);
                else if (showedAlpha >= 1f) SetAnims(enabledOnes: false, on: true);
            }
        }
        return sorting;
    }

    public override void SetOrder(int order)
    {
        if (canvas is null || !canvas) return;
        int baseOrder = order + canvas.SortingOrder;
        if (baseOrder == sortingOrder) return;
        sortingOrder = baseOrder;
        ApplyOrder(baseOrder);
    }

    protected virtual void ApplyOrder(int baseOrder)
    {
        foreach (var (r, recorded) in originalSortingOrder)
            if (r) r.SortingOrder = baseOrder + recorded;
    }

    /// <summary>The alpha of the nearest canvas group and the groups above it (1 without one).</summary>
    protected float CanvasGroupAlpha() => CanvasGroup.AlphaOf(Transform);

    /// <summary>The fade step: applies the canvas-group alpha to the colour of every material slot.</summary>
    public void FlushAlpha()
    {
        float alpha = CanvasGroupAlpha();
        if (alpha == showedAlpha) return;
        showedAlpha = alpha;
        if (alpha >= 1f)
        {
            isAlphaChanging = false;
            foreach (var block in materialBlocks)
            {
                var mats = SlotsOf(block);
                for (int i = 0; i < mats.Length; i++)
                {
                    var m = mats[i];
                    if (m is null || !m) continue;
                    int prop = ColourProperty(m);
                    if (prop >= 0) block.RemoveColor(prop, i);
                }
            }
            SetAnims(enabledOnes: false, on: true);
            return;
        }
        if (!isAlphaChanging)
        {
            isAlphaChanging = true;
            foreach (var cache in matAlphaCache.Values) cache.Clear();
            foreach (var block in materialBlocks)
            {
                var r = block.RendererCache;
                if (r is null) continue;
                r.GetPropertyBlock(s_Scratch!);
                var cache = matAlphaCache[block];
                foreach (var m in r.SharedMaterials)
                {
                    if (m is null || !m || cache.ContainsKey(m)) continue;
                    int prop = ColourProperty(m);
                    if (prop < 0) continue;
                    var c = s_Scratch!.GetColor(prop);
                    cache[m] = SquaredDistance(c, PropertyColorNone) < 1e-10f ? m.GetColor(prop) : c;
                }
            }
        }
        foreach (var block in materialBlocks)
        {
            var cache = matAlphaCache[block];
            var mats = SlotsOf(block);
            for (int i = 0; i < mats.Length; i++)
            {
                var m = mats[i];
                if (m is null || !m || !cache.TryGetValue(m, out var c)) continue;
                int prop = ColourProperty(m);
                if (prop < 0) continue;
                block.SetColor(prop, new Color(c.R, c.G, c.B, c.A * showedAlpha), i);
            }
        }
        SetAnims(enabledOnes: true, on: false);
    }

    private static Material?[] SlotsOf(RendererMaterialPropertyBlock block) => block.RendererCache?.SharedMaterials ?? [];

    /// <summary>"_TintColor" when the material has it, else "_Color" when it has it, else -1 (none).</summary>
    protected static int ColourProperty(Material m) => m.HasProperty(coPropId1) ? coPropId1 : m.HasProperty(coPropId2) ? coPropId2 : -1;

    private static float SquaredDistance(Color a, Color b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
        return r * r + g * g + bl * bl + al * al;
    }

    /// <summary>Switches the enabled animations off, or the disabled ones on.</summary>
    private void SetAnims(bool enabledOnes, bool on)
    {
        foreach (var a in alphaAnims)
            if (a is not null && a && a.Enabled == enabledOnes) a.Enabled = on;
    }
}
