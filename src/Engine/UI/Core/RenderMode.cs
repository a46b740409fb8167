namespace Engine.UI;

/// <summary>Where a canvas draws: over the screen after every camera, in front of one camera, or as a plane in the world.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
    WorldSpace = 2,
}
