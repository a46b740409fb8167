using Engine.Rendering;

namespace Engine.UI;

/// <summary>The stencil step a maskable graphic applies to its material before the material modifiers.</summary>
internal interface IMaskStep
{
    Material ApplyMask(Material baseMaterial);
}
