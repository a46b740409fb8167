using System.Numerics;
using Engine.Rendering;

namespace Vitrel;

/// <summary>Lights one renderer by a directional light other than the scene's main one, through its block.</summary>
public static class LightExtension
{
    /// <summary>Writes a directional light's direction and colour x intensity under the main-light names; other kinds change nothing.</summary>
    public static void FillMaterialPropertyBlock(Light light, RendererMaterialPropertyBlock property)
    {
        if (light.Type != LightType.Directional) return;
        var f = light.Transform.Forward;
        property.SetVector(ShaderPropertyName.BUILTIN_WORLD_SPACE_LIGHT_POS0, new Vector4(-f.X, -f.Y, -f.Z, 0));
        property.SetColor(ShaderPropertyName.BUILTIN_LIGHT_COLOR0, light.Color * light.Intensity);
    }

    public static void CleanMaterialPropertyBlock(RendererMaterialPropertyBlock property)
    {
        property.RemoveVector(ShaderPropertyName.BUILTIN_WORLD_SPACE_LIGHT_POS0);
        property.RemoveColor(ShaderPropertyName.BUILTIN_LIGHT_COLOR0);
    }
}
