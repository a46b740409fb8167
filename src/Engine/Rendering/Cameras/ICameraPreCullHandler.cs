namespace Engine.Rendering;

/// <summary>A component on a camera's object told before the camera works out what it draws.</summary>
public interface ICameraPreCullHandler
{
    void OnPreCull(Camera camera);
}
