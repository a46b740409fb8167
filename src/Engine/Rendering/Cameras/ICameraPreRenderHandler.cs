namespace Engine.Rendering;

/// <summary>A component on a camera's object told after culling, just before the camera draws.</summary>
public interface ICameraPreRenderHandler
{
    void OnPreRender(Camera camera);
}
