using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Tavrin;

/// <summary>Hands its graphic a replacement material while enabled; at most one per object.</summary>
[DisallowMultipleComponent]
public abstract class UIMaterialModifier : Behaviour, IMaterialModifier
{
    [NonSerialized] private Graphic? graphic;

    protected Graphic? TargetGraphic => graphic;

    protected override void Awake() => graphic = GameObject.GetComponent<Graphic>();

    public virtual Material GetModifiedMaterial(Material baseMaterial) => Enabled ? GetMaterial(baseMaterial) : baseMaterial;

    public abstract Material GetMaterial(Material baseMaterial);

    /// <summary>Marks the graphic's material for rebuild.</summary>
    public void MarkDirty()
    {
        if (graphic is not null && graphic) graphic.SetMaterialDirty();
    }

    protected override void OnEnable() => MarkDirty();

    protected override void OnDisable() => MarkDirty();
}

/// <summary>Draws its graphic grey: 0 fully grey, 255 unchanged; graphics of one value share a material.</summary>
public sealed class UIGrayscale : UIMaterialModifier
{
    public int grayscale;
    [NonSerialized] private Material? material;

    public int GrayScale
    {
        get => grayscale;
        set
        {
            if (grayscale == value) return;
            Release();
            grayscale = value;
            MarkDirty();
        }
    }

    public override Material GetMaterial(Material baseMaterial)
    {
        if (grayscale > 254) return baseMaterial;
        return material ??= UIEffectMaterialCache.GetGrayscale(grayscale);
    }

    private void Release()
    {
        if (material is null) return;
        UIEffectMaterialCache.ReleaseGrayscale(grayscale);
        material = null;
    }

    protected override void OnDisable()
    {
        Release();
        base.OnDisable();
    }
}

/// <summary>Blurs its graphic: 0 leaves it sharp; graphics of one value share a material.</summary>
public sealed class UIBlur : UIMaterialModifier
{
    public int blur = 255;
    [NonSerialized] private Material? material;

    public int Blur
    {
        get => blur;
        set
        {
            if (blur == value) return;
            Release();
            blur = value;
            MarkDirty();
        }
    }

    public override Material GetMaterial(Material baseMaterial)
    {
        if (blur <= 0) return baseMaterial;
        return material ??= UIEffectMaterialCache.GetBlur(blur);
    }

    private void Release()
    {
        if (material is null) return;
        UIEffectMaterialCache.ReleaseBlur(blur);
        material = null;
    }

    protected override void OnDisable()
    {
        Release();
        base.OnDisable();
    }
}

/// <summary>The flash look over a mask texture; graphics of one texture and speed share a material.</summary>
public sealed class UIFlashMask : UIMaterialModifier
{
    public Texture2D? maskTexture;
    public int speed;
    [NonSerialized] private Material? material;
    [NonSerialized] private Texture2D? heldTexture;

    public Texture2D? MaskTexture
    {
        get => maskTexture;
        set
        {
            if (maskTexture == value) return;
            Release();
            maskTexture = value;
            MarkDirty();
        }
    }

    public override Material GetMaterial(Material baseMaterial)
    {
        if (maskTexture is null || !maskTexture) return baseMaterial;
        if (material is null)
        {
            material = UIEffectMaterialCache.GetFlashMask(maskTexture, speed);
            heldTexture = maskTexture;
        }
        return material;
    }

    private void Release()
    {
        if (material is null) return;
        if (heldTexture is not null) UIEffectMaterialCache.ReleaseFlashMask(heldTexture, speed);
        material = null;
        heldTexture = null;
    }

    protected override void OnDisable()
    {
        Release();
        base.OnDisable();
    }
}
