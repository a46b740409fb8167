using Engine.Core;
using TestKit;

namespace Client.Tests;

/// <summary>
/// A fresh engine world with a frame driver and, unless asked otherwise, the framework pump
/// started. Disposing shuts the world down, so the pumps made in it count as gone.
/// </summary>
internal sealed class EngineWorld : IDisposable
{
    public EngineWorld(bool startScheduler = true, float frameTime = 1f / 60f)
    {
        Log.WriteToStandardError = false;
        Driver = new FrameDriver(frameTime);
        // Jobs and cached levels of an earlier world died with its pumps and scenes.
        Game.AsyncQueue.Reset();
        Game.LevelPool.Forget();
        if (startScheduler)
            Tavrin.Scheduler.Start();
    }

    public FrameDriver Driver { get; }

    public World World => Driver.World;

    public void Step(int frames = 1, float? frameTime = null) => Driver.Step(frames, frameTime);

    public string[] Errors => [.. Driver.Errors];

    public void Dispose()
    {
        World.Shutdown();
        Driver.Dispose();
    }
}
