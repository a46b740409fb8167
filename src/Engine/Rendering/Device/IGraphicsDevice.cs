using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// What the rendering room needs of a graphics back end. Meshes and textures are uploaded by the
/// device itself when a draw first uses them or after they changed; it keeps its handles on them.
/// </summary>
public interface IGraphicsDevice : IDisposable
{
    string Name { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    bool SupportsRenderTextureFormat(RenderTextureFormat format);

    /// <summary>Shader capability level: 35 for OpenGL 3.3-class devices, 50 and above with compute-class features.</summary>
    int ShaderLevel { get; }

    bool SupportsComputeShaders { get; }

    /// <summary>Largest texture width or height the device accepts.</summary>
    int MaxTextureSize { get; }

    /// <summary>Called before the first camera of a frame draws.</summary>
    void BeginFrame();

    /// <summary>Called after the last camera; puts the state back for other drawing (overlays).</summary>
    void EndFrame();

    /// <summary>Makes the device texture of a render texture; false when its format is not supported.</summary>
    bool EnsureRenderTexture(RenderTexture texture);

    /// <summary>Where the following clears and draws go; null is the screen.</summary>
    void SetRenderTarget(RenderTexture? target);

    /// <summary>The pixel rectangle of the current target drawn into, origin bottom-left.</summary>
    void SetViewport(int x, int y, int width, int height);

    void Clear(bool colour, bool depth, Color clearColour);

    /// <summary>Empties the stencil of the current target and leaves colour and depth (by default it clears depth too).</summary>
    void ClearStencil() => Clear(false, true, default);

    void Draw(in DrawCommand command);

    /// <summary>Pixels of the current target, rows bottom-up.</summary>
    Color32[] ReadPixels(int x, int y, int width, int height);

    void ReleaseTexture(Texture texture);
    void ReleaseMesh(Mesh mesh);
}
