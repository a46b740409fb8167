/*
 * Copies one authored lighting setup into a renderer's property block and takes it out again.
 * RenderTextureQualityConfig calls both methods for each block it collected. Setup writes the
 * ambient colour, then fills or cleans the sun and the extra lights, so a missing light does not
 * leave earlier values behind; the clean method undoes the same groups.
 */
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Vitrel;

namespace Game;

/// <summary>The authored lighting of models shown in render textures: ambient colour, a sun and extra lights.</summary>
public sealed class RenderTextureQualitySetting : Behaviour
{
    public Color ambientColor = Color.Gray;
    public Light? Sun;
    public AdditionLight?[]? additionLights;

    public void SetupRendererMaterialProperty(RendererMaterialPropertyBlock materialProperty)
    {
        materialProperty.SetColor(ShaderPropertyName.BUILTIN_AMBIENT_COLOR, ambientColor);
        if (IsAlive(Sun)) LightExtension.FillMaterialPropertyBlock(Sun!, materialProperty);
        else LightExtension.CleanMaterialPropertyBlock(materialProperty);
        if (additionLights is null)
        {
            // Without an array, the slots 0 to MaxCount - 1 are cleaned; an empty array cleans
            // none.
            for (int i = 0; i < AdditionLight.MaxCount; i++) AdditionLight.CleanMaterialPropertyBlock(i, materialProperty);
            return;
        }
        for (int i = 0; i < additionLights.Length; i++)
        {
            var light = additionLights[i];
            if (IsAlive(light)) light!.FillMaterialPropertyBlock(materialProperty);
            else AdditionLight.CleanMaterialPropertyBlock(i, materialProperty);
        }
    }

    public void CleanRendererMaterialProperty(RendererMaterialPropertyBlock materialProperty)
    {
        materialProperty.RemoveColor(ShaderPropertyName.BUILTIN_AMBIENT_COLOR);
        LightExtension.CleanMaterialPropertyBlock(materialProperty);
        // Follows the array as it is now, so changing its length between setup and cleaning
        // changes which slots are cleaned.
        int count = additionLights?.Length ?? AdditionLight.MaxCount;
        for (int i = 0; i < count; i++) AdditionLight.CleanMaterialPropertyBlock(i, materialProperty);
    }
}
