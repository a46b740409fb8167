using Engine.Core;
using Engine.Scripting;
using Vitrel;

namespace Game;

/// <summary>Lights the renderers of a model shown in a render texture with its setting, through their blocks.</summary>
[LuaClass]
public sealed class RenderTextureQualityConfig : Behaviour
{
    public RenderTextureQualitySetting? renderTextureQualitySetting;
    public RendererMaterialPropertyBlock[]? blocks;

    /// <summary>Remembers every active block on the object and below, and lights each.</summary>
    public void SetupRendererMaterialProperty(GameObject show_obj)
    {
        blocks = show_obj.GetComponentsInChildren<RendererMaterialPropertyBlock>();
        if (!IsAlive(renderTextureQualitySetting)) return;
        foreach (var block in blocks) renderTextureQualitySetting!.SetupRendererMaterialProperty(block);
    }

    public void CleanRendererMaterialProperty()
    {
        if (blocks is null || !IsAlive(renderTextureQualitySetting)) return;
        foreach (var block in blocks) renderTextureQualitySetting!.CleanRendererMaterialProperty(block);
    }
}
