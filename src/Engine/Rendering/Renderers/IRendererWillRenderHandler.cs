namespace Engine.Rendering;

/// <summary>
/// Told once per camera that is about to draw a renderer (after that camera's pre-cull hooks),
/// so it can still change the renderer's materials or values. Registered with
/// <see cref="Renderer.AddWillRenderHandler"/>.
/// </summary>
public interface IRendererWillRenderHandler
{
    void OnWillRenderObject(Renderer renderer, Camera camera);
}
