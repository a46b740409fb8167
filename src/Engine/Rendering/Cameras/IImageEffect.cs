namespace Engine.Rendering;

/// <summary>
/// A behaviour on a camera's object that works on the camera's picture: it must draw
/// <paramref name="source"/> into <paramref name="destination"/> (null is the camera's own target),
/// usually with <see cref="Graphics.Blit(Texture?, RenderTexture?, Material?, int)"/>. Effects run
/// in component order.
/// </summary>
public interface IImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
