using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Tavrin;

/// <summary>
/// Hands its graphic a replacement material while enabled; at most one per object. A kind that
/// shares materials through <see cref="UIEffectMaterialCache"/> holds one at a time, taken on the
/// first material rebuild that needs it and given back when its setting changes or it is disabled.
/// </summary>
[DisallowMultipleComponent]
public abstract class UIMaterialModifier : Behaviour, IMaterialModifier
{
    [NonSerialized] private Graphic? graphic;
    [NonSerialized] private Material? held;
    [NonSerialized] private Action? releaseHeld;

    protected override void Awake() => graphic = GameObject.GetComponent<Graphic>();

    public virtual Material GetModifiedMaterial(Material baseMaterial) => Enabled ? GetMaterial(baseMaterial) : baseMaterial;

    public abstract Material GetMaterial(Material baseMaterial);

    /// <summary>Marks the graphic's material for rebuild.</summary>
    public void MarkDirty()
    {
        if (graphic is not null && graphic) graphic.SetMaterialDirty();
    }

    /// <summary>The shared material in use, fetched by <paramref name="get"/> when none is held; <paramref name="release"/> gives it back later.</summary>
    protected Material Hold(Func<Material> get, Action release)
    {
        if (held is null)
        {
            held = get();
            releaseHeld = release;
        }
        return held;
    }

    /// <summary>Gives the shared material in use back, stores a new setting and marks the material dirty.</summary>
    protected void ChangeSetting(Action store)
    {
        ReleaseHeld();
        store();
        MarkDirty();
    }

    private void ReleaseHeld()
    {
        if (held is null) return;
        var release = releaseHeld;
        held = null;
        releaseHeld = null;
        release?.Invoke();
    }

    protected override void OnEnable() => MarkDirty();

    protected override void OnDisable()
    {
        ReleaseHeld();
        MarkDirty();
    }
}

/// <summary>Draws its graphic grey: 0 fully grey, 255 unchanged; graphics of one value share a material.</summary>
public sealed class UIGrayscale : UIMaterialModifier
{
    public int grayscale;

    public int GrayScale
    {
        get => grayscale;
        set { if (grayscale != value) ChangeSetting(() => grayscale = value); }
    }

    public override Material GetMaterial(Material baseMaterial)
    {
        if (grayscale > 254) return baseMaterial;
        int g = grayscale;
        return Hold(() => UIEffectMaterialCache.GetGrayscale(g), () => UIEffectMaterialCache.ReleaseGrayscale(g));
    }
}

/// <summary>Blurs its graphic: 0 leaves it sharp; graphics of one value share a material.</summary>
public sealed class UIBlur : UIMaterialModifier
{
    public int blur = 255;

    public int Blur
    {
        get => blur;
        set { if (blur != value) ChangeSetting(() => blur = value); }
    }

    public override Material GetMaterial(Material baseMaterial)
    {
        if (blur <= 0) return baseMaterial;
        int b = blur;
        return Hold(() => UIEffectMaterialCache.GetBlur(b), () => UIEffectMaterialCache.ReleaseBlur(b));
    }
}

/// <summary>The flash look over a mask texture; graphics of one texture and speed share a material.</summary>
public sealed class UIFlashMask : UIMaterialModifier
{
    public Texture2D? maskTexture;
    public int speed;

    public Texture2D? MaskTexture
    {
        get => maskTexture;
        set { if (maskTexture != value) ChangeSetting(() => maskTexture = value); }
    }

    public override Material GetMaterial(Material baseMaterial)
    {
        if (maskTexture is null || !maskTexture) return baseMaterial;
        var texture = maskTexture;
        int s = speed;
        return Hold(() => UIEffectMaterialCache.GetFlashMask(texture, s), () => UIEffectMaterialCache.ReleaseFlashMask(texture, s));
    }
}
