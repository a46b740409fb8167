namespace Engine.Rendering;

/// <summary>A component on a camera's object called after the camera has drawn (before its image effects).</summary>
public interface IPostRenderHandler
{
    void OnPostRender(Camera camera);
}
