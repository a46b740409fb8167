namespace Engine.Rendering;

/// <summary>Colour formats of render textures; ask <see cref="Graphics.SupportsRenderTextureFormat"/> before using one.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits per channel RGBA.</summary>
    RGBA32,
    /// <summary>16-bit float RGBA.</summary>
    RGBAHalf,
    /// <summary>16 bits per channel, two channels.</summary>
    RG16,
    /// <summary>16-bit float, two channels.</summary>
    RGHalf,
    /// <summary>One 8-bit channel.</summary>
    R8,
    /// <summary>Depth only.</summary>
    Depth,
}
