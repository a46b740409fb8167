/*
 * Keeps the texts by which the C# code and the shaders name the same uniform or keyword. The lit
 * and shadow quad shaders spell out the names they use in their own source, so a name changed here
 * has to change there too, or its value no longer reaches the shader. Extra-light names are a
 * prefix plus a number: Numbered fills a table of four at type initialization, and the getters go
 * through Pick, which reads the table or, past its end, joins prefix and number afresh.
 */
namespace Vitrel;

/// <summary>
/// Every shader property and keyword name the rendering library writes: the contract between the
/// program and the shader assets. The library's own names begin with "QRN_"; the first three are
/// the renderer's built-in lighting values.
/// </summary>
public static class ShaderPropertyName
{
    public static readonly string BUILTIN_WORLD_SPACE_LIGHT_POS0 = "_WorldSpaceLightPos0";
    public static readonly string BUILTIN_LIGHT_COLOR0 = "_LightColor0";
    public static readonly string BUILTIN_AMBIENT_COLOR = "glstate_lightmodel_ambient";
    public static readonly string SCENE_TOP_LIGHT_WORLD2PROJECTOR_MATRIX = "QRN_SceneTopLightWorld2ProjectorMatrix";
    public static readonly string SCENE_TOP_LIGHT_INTENSITY = "QRN_SceneTopLightIntensity";
    public static readonly string SCENE_TOP_LIGHT_POWER = "QRN_SceneTopLightPower";
    /// <summary>
    /// Constants beginning with KW_ hold keyword texts or their prefix, for switching shader code;
    /// the others hold property names.
    /// </summary>
    public static readonly string KW_ALPHA_CUTOUT = "QRN_ALPHA_CUTOUT";
    public static readonly string KW_ENABLE_EMISSION = "QRN_EMISSION_ON";
    public static readonly string KW_ENABLE_NORMAL_MAP = "QRN_NORMAL_MAP_ON";
    public static readonly string KW_NORMAL_MAP_USE_SCALE = "QRN_NORMAL_MAP_USE_SCALE";
    public static readonly string KW_ENABLE_SPECULAR = "QRN_SPECULAR_ON";
    public static readonly string KW_SPECULAR_USE_COLOR = "QRN_SPECULAR_USE_COLOR";
    public static readonly string KW_ENABLE_TOP_LIGHT = "QRN_TOP_LIGHT_ON";
    public static readonly string REFLECTION_CUBEMAP_CUSTOM = "_ReflectionCubemap";
    public static readonly string REFLECTION_CUBEMAP_GLOBAL0 = "QRN_GReflectionCubemap0";
    public static readonly string REFLECTION_CUBEMAP_GLOBAL1 = "QRN_GReflectionCubemap1";
    public static readonly string KW_REFLECTION_CUBEMAP_CUSTOM = "QRN_CUSTOM_REFL_CUBMAP";
    /// <summary>
    /// With both global keywords on, the lit shader samples cubemap 1 and then overwrites it with
    /// cubemap 0; the custom keyword shuts out both.
    /// </summary>
    public static readonly string KW_REFLECTION_CUBEMAP_GLOBAL0 = "QRN_GLOBAL_REFL_CUBMAP0";
    public static readonly string KW_REFLECTION_CUBEMAP_GLOBAL1 = "QRN_GLOBAL_REFL_CUBMAP1";
    public static readonly string KW_REFLECTION_USE_FRESNEL = "QRN_REFL_USE_FRESNEL";
    public static readonly string KW_REFLECTION_USE_COLOR = "QRN_REFL_USE_COLOR";
    public static readonly string KW_BUMPMASKTEX_HALFUV = "QRN_BUMPMASKTEX_HALFUV";
    public static readonly string KW_MASK_ALPHA_SPECULAR = "QRN_MASK_ALPHA_SPECULAR";
    public static readonly string KW_SHADOW_ON = "QRN_SHADOW_ON";
    public static readonly string KW_RECEIVE_SHADOW = "QRN_RECEIVE_SHADOW";
    /// <summary>
    /// The shadow names ending in _G are read by the lit shader, the four without it by the shadow
    /// quad, so each can have its own map and matrix.
    /// </summary>
    public static readonly string SHADOW_VIEW_PROJECTIOIN_MATRIX_G = "QRN_GShadowViewProjectionMatrix";
    public static readonly string SHADOW_MAP_G = "QRN_GShadowMap";
    public static readonly string SHADOW_STRENGTH_G = "QRN_GShadowStrength";
    public static readonly string SHADOW_SOFT_CLIP_G = "QRN_GShadowSoftClip";
    public static readonly string KW_SHADOW_MIX_ON = "QRN_SHADOW_MIX_ON";
    public static readonly string SHADOW_VIEW_PROJECTIOIN_MATRIX = "QRN_ShadowViewProjectionMatrix";
    public static readonly string SHADOW_MAP = "QRN_ShadowMap";
    public static readonly string SHADOW_STRENGTH = "QRN_ShadowStrength";
    public static readonly string SHADOW_SOFT_CLIP = "QRN_ShadowSoftClip";
    public static readonly string ADDITION_LIGHT_COLOR_PREFIX = "QRN_GAdditionLightColor";
    public static readonly string ADDITION_LIGHT_DIR_PREFIX = "QRN_GAdditionLightDir";
    public static readonly string KW_ADDITION_LIGHT_PREFIX = "QRN_ADDITION_LIGHT";
    /// <summary>
    /// Static initializers run from top to bottom, so the three tables must stay below their
    /// prefixes; above them, Numbered would get a null prefix and yield just "0" to "3".
    /// </summary>
    public static readonly string[] additionLightColorPropertyNames = Numbered(ADDITION_LIGHT_COLOR_PREFIX);
    public static readonly string[] additionLightDirPropertyNames = Numbered(ADDITION_LIGHT_DIR_PREFIX);
    public static readonly string[] additionLightLightKeyworlds = Numbered(KW_ADDITION_LIGHT_PREFIX);

    /// <summary>How many extra lights the names cover: 4.</summary>
    public static int MaxAdditionLightCount => additionLightLightKeyworlds.Length;

    /// <summary>The colour name of extra light <paramref name="index"/>; past the table, built from the prefix.</summary>
    public static string GetAdditionLightColor(int index) => Pick(additionLightColorPropertyNames, ADDITION_LIGHT_COLOR_PREFIX, index);

    public static string GetAdditionLightDir(int index) => Pick(additionLightDirPropertyNames, ADDITION_LIGHT_DIR_PREFIX, index);

    public static string GetAdditionLightKeyworld(int index) => Pick(additionLightLightKeyworlds, KW_ADDITION_LIGHT_PREFIX, index);

    /// <summary>
    /// For the colour table, index 2 gives the stored "QRN_GAdditionLightColor2", while index 4 is
    /// past the end and gives a newly built "QRN_GAdditionLightColor4".
    /// </summary>
    private static string Pick(string[] table, string prefix, int index)
    {
        // A negative index would pass the length test below, so it is turned away here with an
        // argument error.
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return index < table.Length ? table[index] : prefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string[] Numbered(string prefix)
    {
        // Four matches the extra-light uniforms declared in the lit fragment shader;
        // MaxAdditionLightCount follows this length.
        var names = new string[4];
        for (int i = 0; i < names.Length; i++) names[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }
}
