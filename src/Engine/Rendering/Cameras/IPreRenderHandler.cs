namespace Engine.Rendering;

/// <summary>
/// A component on a camera's object called before the camera draws anything (before its depth
/// texture, its clear and its renderers), so it can still move the camera or set shader values.
/// </summary>
public interface IPreRenderHandler
{
    void OnPreRender(Camera camera);
}
