/*
 * Hands global shader values and keywords on to the renderer. The value setters first turn the
 * property name into an id through ShaderPropertyIds, so a repeated name costs one dictionary
 * lookup and a null name throws, while the keyword switch passes its text straight on.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;

namespace Vitrel;

/// <summary>Setters of global shader values (by name, through the id cache) and global keywords (by name).</summary>
public static class ShaderParamHandler
{
    public static void SetGlobalColor(string propertyName, Color value) => Shader.SetGlobalColor(ShaderPropertyIds.Get(propertyName), value);

    public static void SetGlobalVector(string propertyName, Vector4 value) => Shader.SetGlobalVector(ShaderPropertyIds.Get(propertyName), value);

    public static void SetGlobalMatrix(string propertyName, Matrix4x4 value) => Shader.SetGlobalMatrix(ShaderPropertyIds.Get(propertyName), value);

    public static void SetGlobalFloat(string propertyName, float value) => Shader.SetGlobalFloat(ShaderPropertyIds.Get(propertyName), value);

    public static void SetGlobalTexture(string propertyName, Texture? value) => Shader.SetGlobalTexture(ShaderPropertyIds.Get(propertyName), value);

    /// <summary>
    /// False turns the keyword off; it does not leave it as it was.
    /// </summary>
    public static void EnableKeyword(string keyword, bool enable)
    {
        if (enable) Shader.EnableKeyword(keyword);
        else Shader.DisableKeyword(keyword);
    }
}
