using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Vexa_Demo;

/// <summary>
/// Shows a renderer's lightmap values for inspection: recorded when enabled, written back to the
/// renderer when disabled. This engine has no real-time lightmaps: those two values stay -1 and
/// (1, 1, 0, 0), and there are no light probes to show.
/// </summary>
public sealed class ShowRenderLMParam : Behaviour
{
    public int lightmapIndex = -1;
    public Vector4 lightmapScaleOffset = new(1, 1, 0, 0);
    public int realtimeLightmapIndex = -1;
    public Vector4 realtimeLightmapScaleOffset = new(1, 1, 0, 0);
    [NonSerialized] public LightmapData[] lsLightmaps = [];
    [NonSerialized] public LightmapsMode lsLightmapsMode;
    [NonSerialized] public object? lsLightProbes;

    protected override void OnEnable()
    {
        var r = GetComponent<Renderer>();
        if (r is not null)
        {
            lightmapIndex = r.LightmapIndex;
            lightmapScaleOffset = r.LightmapScaleOffset;
        }
        lsLightmaps = LightmapSettings.Lightmaps;
        lsLightmapsMode = LightmapSettings.LightmapsMode;
    }

    protected override void OnDisable()
    {
        var r = GetComponent<Renderer>();
        if (r is null) return;
        r.LightmapIndex = lightmapIndex;
        r.LightmapScaleOffset = lightmapScaleOffset;
    }
}
