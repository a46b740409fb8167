/*
 * Holds one preset's reflection cubemap and top light values for scene objects. QualitySetting
 * sends them to the global texture and TopLightProjector, or puts the cubemap into a single
 * renderer's block.
 */
using Engine.Core;

namespace Vitrel;

/// <summary>The preset values for the scene objects (layer 8): reflection cubemap and top light.</summary>
public sealed class QualityScene : EngineObject
{
    /// <summary>
    /// Compared for equality with the object's layer number; it is not a bit mask.
    /// </summary>
    public static readonly int QualityObjLayer = 8;

    public bool enableReflectionCubemap;
    public UnreferenceCubmapField reflectionCubemap = new();
    /// <summary>
    /// While false, the range, intensity and power below are not sent to the projector.
    /// </summary>
    public bool enableTopLight;
    public float topLightRange;
    public float topLightIntensity = 0.5f;
    public float topLightPower = 1f;
    [NonSerialized] public bool dirty = true;

    /// <summary>
    /// Setters mark the object changed; QualitySetting.ActiveSceneSetting clears the mark after
    /// sending the values.
    /// </summary>
    public bool EnableReflectionCubemap { get => enableReflectionCubemap; set { enableReflectionCubemap = value; dirty = true; } }
    public UnreferenceCubmapField ReflectionCubemap { get => reflectionCubemap; set { reflectionCubemap = value; dirty = true; } }
    public bool EnableTopLight { get => enableTopLight; set { enableTopLight = value; dirty = true; } }
    public float TopLightRange { get => topLightRange; set { topLightRange = value; dirty = true; } }
    public float TopLightIntensity { get => topLightIntensity; set { topLightIntensity = value; dirty = true; } }
    public float TopLightPower { get => topLightPower; set { topLightPower = value; dirty = true; } }
    public bool IsDirty => dirty;
    public void CleanDirty() => dirty = false;
    public void setDirty() => dirty = true;
}
