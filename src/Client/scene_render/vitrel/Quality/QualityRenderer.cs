/*
 * Gives a renderer the material that belongs to a quality name. A static list of woken instances
 * lets one call refresh the enabled ones; OnEnable and a changed FixedQuality lead to the same
 * refresh. It resolves the name, asks materialConfig for the material and assigns it in a callback
 * that may run later.
 */
using Engine.Core;
using Engine.Rendering;

namespace Vitrel;

/// <summary>Swaps its renderer's material for the one authored for the current (or a fixed) quality.</summary>
public sealed class QualityRenderer : Behaviour
{
    private static readonly List<QualityRenderer> s_live = new();

    public QualityMaterialConfig? materialConfig;
    public string? fixedQuality;
    [NonSerialized] private string? currentQuality;
    [NonSerialized] private Renderer? rendererCache;
    [NonSerialized] private RendererMaterialPropertyBlock? block;

    public bool IsLoading { get; private set; }

    public string? FixedQuality
    {
        get => fixedQuality;
        set
        {
            if (string.Equals(value, fixedQuality, StringComparison.Ordinal)) return;
            fixedQuality = value;
            ActiveQualitySetting();
        }
    }

    public static void ActiveQualitySettingFull()
    {
        s_live.RemoveAll(r => !IsAlive(r));
        // Iterates over a copy, because a refresh may run code that adds to or removes from
        // s_live, which would break a direct enumeration.
        foreach (var r in s_live.ToArray())
            if (r.IsActiveAndEnabled) r.ActiveQualitySetting();
    }

    public void ActiveQualitySetting()
    {
        if (!IsAlive(materialConfig)) return;
        var q = string.IsNullOrEmpty(fixedQuality) ? Quality.CurrentQuality : fixedQuality;
        // Stops a repeated request for the name handled last, for example when OnEnable runs again
        // without a quality change.
        if (string.Equals(q, currentQuality, StringComparison.Ordinal)) return;
        currentQuality = q;
        IsLoading = true;
        materialConfig!.GetMaterial(q ?? "", (qn, mat) =>
        {
            // Discards late answers: if Low is requested and then High, Low's material arrives
            // with a name that no longer equals currentQuality and is not assigned.
            if (mat is null || !string.Equals(qn, currentQuality, StringComparison.Ordinal)) return;
            rendererCache ??= GetComponent<Renderer>();
            if (!IsAlive(this) || !IsAlive(rendererCache)) return;
            rendererCache!.SharedMaterial = mat;
            IsLoading = false;
        });
        block ??= GetComponent<RendererMaterialPropertyBlock>();
        if (block is null || string.IsNullOrEmpty(fixedQuality)) return;
        if (Array.IndexOf(Quality.QualityNames, fixedQuality) >= 0 && fixedQuality == Quality.CurrentQuality)
            Quality.ActivityRendererQuality(fixedQuality, block);
        else Quality.DeactivityRendererQuality(block);
    }

    protected override void Awake()
    {
        if (!s_live.Contains(this)) s_live.Add(this);
    }

    protected override void OnEnable() => ActiveQualitySetting();

    protected override void OnDestroy() => s_live.Remove(this);
}
