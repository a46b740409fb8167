namespace Engine.Timeline;

/// <summary>A director's playing state.</summary>
public enum PlayState
{
    Stopped,
    Playing,
    Paused,
}
