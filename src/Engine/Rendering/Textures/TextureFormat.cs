namespace Engine.Rendering;

/// <summary>Pixel layouts of textures made from code (stored as RGBA8 on the CPU side).</summary>
public enum TextureFormat
{
    RGBA32,
    RGB24,
    Alpha8,
}
