namespace Engine.Rendering;

/// <summary>Where a draw's shader value came from, in the order they are asked.</summary>
public enum ValueSource
{
    Animated,
    SlotBlock,
    RendererBlock,
    Material,
    Builtin,
    Global,
    ShaderDefault,
}
