/*
 * Holds the bloom values of one preset and a flag that tells whether they were changed.
 * QualityBloomHandle copies the fields to the camera effect without consulting that flag.
 */
using Engine.Core;

namespace Vitrel;

/// <summary>The bloom parameters of a preset, in the order of the bloom effect's own fields.</summary>
public sealed class QualityBloom : EngineObject
{
    public PostEffectBloom.DownSampleQuality downSampleQuality = PostEffectBloom.DownSampleQuality.Middle;
    public int downSampleMultiple = 4;
    public float threshhold = 0.25f;
    public float intensity;
    public PostEffectBloom.BlurQuality blurQuality = PostEffectBloom.BlurQuality.Low;
    public float blurSpread = 1f;
    public int blurIterations = 1;
    /// <summary>
    /// Starts true and is not serialized, so a new object counts as changed until CleanDirty is
    /// called.
    /// </summary>
    [NonSerialized] public bool dirty = true;

    /// <summary>
    /// The setters raise the flag even for an equal value, while a direct write to the public field
    /// leaves it alone; code that relies on IsDirty must write through the properties.
    /// </summary>
    public PostEffectBloom.DownSampleQuality DownSampleQuality { get => downSampleQuality; set { downSampleQuality = value; dirty = true; } }
    public int DownSampleMultiple { get => downSampleMultiple; set { downSampleMultiple = value; dirty = true; } }
    public float Threshhold { get => threshhold; set { threshhold = value; dirty = true; } }
    public float Intensity { get => intensity; set { intensity = value; dirty = true; } }
    public PostEffectBloom.BlurQuality BlurQuality { get => blurQuality; set { blurQuality = value; dirty = true; } }
    public float BlurSpread { get => blurSpread; set { blurSpread = value; dirty = true; } }
    public int BlurIterations { get => blurIterations; set { blurIterations = value; dirty = true; } }
    public bool IsDirty => dirty;
    public void CleanDirty() => dirty = false;
    public void setDirty() => dirty = true;
}
