namespace Engine.Rendering;

/// <summary>
/// Something a camera draws as one whole inside its transparent pass, at one sorting order among
/// the renderers it sees (a sorting UI canvas, for example). It draws into the target and
/// viewport the camera has bound and leaves depth alone.
/// </summary>
public interface ISortedDrawUnit
{
    /// <summary>Draws the unit for <paramref name="camera"/> into a target of that many pixels.</summary>
    void DrawInCamera(Camera camera, int width, int height);
}
