/*
 * Holds the lighting and fog values as static state, shared by all code in the process and kept
 * until something assigns them or calls Reset. The setters store what they are given, with no
 * range check.
 */
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>Scene-wide lighting: ambient colour, the sun, and fog. Shaders read them as built-in values.</summary>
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

    /// <summary>Back to the start values.</summary>
    public static void Reset()
    {
        // These repeat the property initialisers by hand, so a changed default must be changed in
        // both places. FogStartDistance has no initialiser and starts at 0 as a float's default.
        AmbientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
        AmbientIntensity = 1f;
        Sun = null;
        Fog = false;
        FogColor = Color.Gray;
        FogMode = FogMode.ExponentialSquared;
        FogDensity = 0.01f;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
    }
}
