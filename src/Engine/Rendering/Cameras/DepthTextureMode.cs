namespace Engine.Rendering;

/// <summary>Extra textures a camera makes while drawing.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    /// <summary>Scene depth, given to shaders as the global "_CameraDepthTexture".</summary>
    Depth = 1,
}
