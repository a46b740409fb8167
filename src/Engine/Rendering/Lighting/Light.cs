using Engine.Core;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// A light: directional (shining along its object's +Z), point or spot; colour, intensity, range,
/// spot angle, culling mask and shadow settings.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class Light : Behaviour
{
    private static readonly List<Light> EnabledLights = new();

    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;
    public float SpotAngle = 30f;
    public int CullingMask = -1;
    public LightShadows Shadows = LightShadows.None;
    public float ShadowStrength = 1f;

    private readonly World _world = World.Current;

    /// <summary>Enabled lights of the current world, in the order they were enabled.</summary>
    public static IReadOnlyList<Light> GetLights()
    {
        return Pruned();
    }

    private static List<Light> Pruned()
    {
        EnabledLights.RemoveAll(IsStale);
        return EnabledLights;
    }

    private static bool IsStale(Light l) => !l || !l.IsActiveAndEnabled || l._world != World.Current;

    /// <summary>
    /// The main directional light: <see cref="RenderSettings.Sun"/> when set and enabled, else the
    /// brightest enabled directional light.
    /// </summary>
    public static Light? Main
    {
        get
        {
            var sun = RenderSettings.Sun;
            if (sun && sun!.IsActiveAndEnabled && sun._world == World.Current) return sun;
            Light? best = null;
            foreach (var l in Pruned())
                if (l.Type == LightType.Directional && (best is null || l.Intensity > best.Intensity)) best = l;
            return best;
        }
    }

    /// <summary>
    /// The main directional light of the renderers on <paramref name="layer"/>: the sun when its
    /// culling mask holds the layer, else the brightest enabled directional light whose mask does.
    /// </summary>
    public static Light? MainFor(int layer)
    {
        int bit = 1 << (layer & 31);
        var sun = RenderSettings.Sun;
        if (sun && sun!.IsActiveAndEnabled && sun._world == World.Current && (sun.CullingMask & bit) != 0) return sun;
        Light? best = null;
        foreach (var l in Pruned())
            if (l.Type == LightType.Directional && (l.CullingMask & bit) != 0 && (best is null || l.Intensity > best.Intensity)) best = l;
        return best;
    }

    protected internal override void OnEnable()
    {
        if (!EnabledLights.Contains(this)) EnabledLights.Add(this);
    }

    protected internal override void OnDisable() => EnabledLights.Remove(this);
}
