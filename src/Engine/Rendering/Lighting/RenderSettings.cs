using Engine.Maths;

namespace Engine.Rendering;

/// <summary>Scene-wide lighting: ambient mode and colours, reflection cube map, the sun, and fog. Shaders read them as built-in values.</summary>
[Engine.Scripting.LuaClass]
public static class RenderSettings
{
    public static Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);
    public static float AmbientIntensity { get; set; } = 1f;
    public static Light? Sun { get; set; }
    public static bool Fog { get; set; }
    public static Color FogColor { get; set; } = Color.Gray;
    public static FogMode FogMode { get; set; } = FogMode.ExponentialSquared;
    public static float FogDensity { get; set; } = 0.01f;
    public static float FogStartDistance { get; set; }
    public static float FogEndDistance { get; set; } = 300f;

    public static AmbientMode AmbientMode { get; set; } = AmbientMode.Skybox;
    public static Color AmbientSkyColor { get; set; } = new(0.212f, 0.227f, 0.259f, 1f);
    public static Color AmbientEquatorColor { get; set; } = new(0.114f, 0.125f, 0.133f, 1f);
    public static Color AmbientGroundColor { get; set; } = new(0.047f, 0.043f, 0.035f, 1f);
    /// <summary>The cube map used for reflections instead of the sky's; null for none.</summary>
    public static Cubemap? CustomReflection { get; set; }

    /// <summary>The ambient, reflection and fog settings as they are now.</summary>
    public static RenderSettingsState Save() =>
        new(AmbientMode, AmbientIntensity, AmbientLight, AmbientSkyColor, AmbientEquatorColor, AmbientGroundColor, CustomReflection, Fog);

    /// <summary>Puts saved settings back, in the order they were saved.</summary>
    public static void Restore(in RenderSettingsState s)
    {
        AmbientMode = s.AmbientMode;
        AmbientIntensity = s.AmbientIntensity;
        AmbientLight = s.AmbientLight;
        AmbientSkyColor = s.AmbientSkyColor;
        AmbientEquatorColor = s.AmbientEquatorColor;
        AmbientGroundColor = s.AmbientGroundColor;
        CustomReflection = s.CustomReflection;
        Fog = s.Fog;
    }

    /// <summary>Back to the start values.</summary>
    public static void Reset()
    {
        AmbientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
        AmbientIntensity = 1f;
        Sun = null;
        Fog = false;
        FogColor = Color.Gray;
        FogMode = FogMode.ExponentialSquared;
        FogDensity = 0.01f;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
        AmbientMode = AmbientMode.Skybox;
        AmbientSkyColor = new Color(0.212f, 0.227f, 0.259f, 1f);
        AmbientEquatorColor = new Color(0.114f, 0.125f, 0.133f, 1f);
        AmbientGroundColor = new Color(0.047f, 0.043f, 0.035f, 1f);
        CustomReflection = null;
    }
}
