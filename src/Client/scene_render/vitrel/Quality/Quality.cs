/*
 * Switches a level between named quality presets, keeping the current name and the last applied
 * preset in static state. Writing CurrentQuality, or the start of a component, leads to
 * ApplyCurrent, which first lets the live QualityRenderer objects swap materials and then has the
 * chosen QualitySetting set lights, cubemaps and bloom. Static lookups go through Find, which
 * caches one component; that instance answers from a table built out of two parallel arrays.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Scripting;

namespace Vitrel;

/// <summary>
/// The level's quality component: presets by quality name, the scene sun and the shadow setting.
/// The current quality name is process-wide ("Middle" at start); writing it applies the preset of
/// that name in the scene's quality component, and each level's component applies it when it starts.
/// </summary>
[LuaClass]
public sealed class Quality : Behaviour
{
    public static string[] QualityNames = ["Low", "Middle", "High"];
    private static string? s_current = "Middle";
    private static QualitySetting? s_applied;
    private static Quality? s_cached;
    private static GameObject? s_cachedObject;

    public string[]? qualitySettingKeys;
    public QualitySetting[]? qualitySettingValues;
    public QualityShadowSetting shadowSetting = new();
    public Light? sceneSun;
    /// <summary>
    /// Built on the first GetSetting call and kept, so later changes to the key and value arrays
    /// are not seen.
    /// </summary>
    [NonSerialized] private Dictionary<string, QualitySetting>? qualitySettings;

    public static string DefaultQuality => QualityNames[1];

    public static string? CurrentQuality
    {
        get => s_current;
        set
        {
            // Assigning the current name again does not reapply its preset.
            if (string.Equals(value, s_current, StringComparison.Ordinal)) return;
            s_current = value;
            // With no component in the scene the name is still stored, and Start applies it later.
            Find()?.ApplyCurrent();
        }
    }

    public static QualitySetting? GetQualitySetting(string qualityName) => Find()?.GetSetting(qualityName);

    public static QualitySetting? GetActiveQualitySetting() => s_applied;

    public static void ActivityRendererQuality(string qualityName, RendererMaterialPropertyBlock property) =>
        GetQualitySetting(qualityName)?.SetupMaterialProperty(property);

    public static void DeactivityRendererQuality(RendererMaterialPropertyBlock property) => QualitySetting.CleanMaterialProperty(property);

    public Light? SceneSun => sceneSun;

    public System.Numerics.Vector3 ShadowDirection => IsAlive(sceneSun) ? sceneSun!.Transform.EulerAngles : shadowSetting.direction;

    public float Strength
    {
        get => IsAlive(sceneSun) ? sceneSun!.ShadowStrength : shadowSetting.strength;
        set
        {
            if (IsAlive(sceneSun)) sceneSun!.ShadowStrength = value;
            else shadowSetting.strength = value;
        }
    }

    public QualitySetting? GetSetting(string? qualityName)
    {
        if (qualitySettings is null)
        {
            qualitySettings = new Dictionary<string, QualitySetting>(StringComparer.Ordinal);
            // Pairs by index up to the shorter array, so three keys with two values give two
            // entries; for a repeated key the last value wins.
            if (qualitySettingKeys is not null && qualitySettingValues is not null)
                for (int i = 0; i < Math.Min(qualitySettingKeys.Length, qualitySettingValues.Length); i++)
                    qualitySettings[qualitySettingKeys[i]] = qualitySettingValues[i];
        }
        return qualityName is not null && qualitySettings.TryGetValue(qualityName, out var s) ? s : null;
    }

    /// <summary>The preset of the current name, or the all-defaults preset.</summary>
    public QualitySetting CurrentSetting => GetSetting(s_current) ?? QualitySetting.defaultSetting;

    private static Quality? Find()
    {
        if (IsAlive(s_cachedObject) && IsAlive(s_cached)) return s_cached;
        var found = FindObjectOfType<Quality>();
        if (found is not null)
        {
            s_cached = found;
            s_cachedObject = found.GameObject;
        }
        return found;
    }

    private void ApplyCurrent()
    {
        // Renderers read the static name, not the preset, so the setter must store the name before
        // calling this method.
        QualityRenderer.ActiveQualitySettingFull();
        var p = CurrentSetting;
        p.ActiveSetting(this);
        s_applied = p;
    }

    protected override void Start() => ApplyCurrent();

    protected override void OnDestroy()
    {
        // Drops the applied preset when it belongs to this component's table. The shared default
        // preset is not in that table unless authored there, so it stays.
        if (qualitySettings is not null && s_applied is not null && qualitySettings.ContainsValue(s_applied)) s_applied = null;
        if (ReferenceEquals(s_cached, this))
        {
            s_cached = null;
            s_cachedObject = null;
        }
    }
}
