using System.Diagnostics;
using Engine.Core;
using Engine.Rendering;

namespace Player;

/// <summary>
/// The headless display: the cameras run on the null graphics device (nothing is drawn) and frame
/// time is kept with a sleep.
/// </summary>
public sealed class NullDisplay : IDisplay
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _nextFrame;

    public bool CloseRequested => false;

    public bool Render(string? screenshotPath)
    {
        Graphics.RenderFrame();
        if (screenshotPath is not null) Log.Warning("No screenshot in headless mode: there is no frame to save.");
        return true;
    }

    public void Pace(int targetFps)
    {
        if (targetFps <= 0) return;
        double period = 1.0 / targetFps;
        _nextFrame = Math.Max(_nextFrame + period, _watch.Elapsed.TotalSeconds - period);
        double wait = _nextFrame - _watch.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    public void Dispose() { }
}
