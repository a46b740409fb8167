namespace Player;

/// <summary>Where the player's frames go: a real window, or nothing at all when headless.</summary>
public interface IDisplay : IDisposable
{
    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Draws the current frame; saves it as PNG when a path is given. False when that save failed (logged).</summary>
    bool Render(string? screenshotPath);

    /// <summary>Waits so frames keep to the target rate (non-positive: no wait).</summary>
    void Pace(int targetFps);
}
