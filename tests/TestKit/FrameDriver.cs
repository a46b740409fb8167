using System.Diagnostics;
using Engine.Core;

namespace TestKit;

/// <summary>
/// Drives a fresh engine world frame by frame with a manual clock: each step advances the real
/// clock and the frame by the same time. Captures the engine console while it lives.
/// </summary>
public sealed class FrameDriver : IDisposable
{
    private readonly Log.Listener _listener;
    private readonly object _logGate = new();
    private readonly List<(LogType Type, string Message)> _logs = new();

    public FrameDriver(float frameTime = 1f / 60f)
    {
        FrameTime = frameTime;
        Clock = new ManualClock();
        World = World.Create(Clock);
        _listener = (t, m, _) => { lock (_logGate) _logs.Add((t, m)); };
        Log.AddListener(_listener);
    }

    public ManualClock Clock { get; }
    public World World { get; }

    /// <summary>Frame length used when a step gives none.</summary>
    public float FrameTime { get; set; }

    /// <summary>Console records seen since the driver was made.</summary>
    public IReadOnlyList<(LogType Type, string Message)> Logs
    {
        get { lock (_logGate) return _logs.ToList(); }
    }

    public IEnumerable<string> Errors => Logs.Where(l => l.Type >= LogType.Error).Select(l => l.Message);

    /// <summary>Runs one or more frames of the given (or the default) length.</summary>
    public void Step(int frames = 1, float? frameTime = null)
    {
        float dt = frameTime ?? FrameTime;
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(dt);
            World.Step(dt);
        }
    }

    /// <summary>Runs one frame per given length, in order.</summary>
    public void StepTimes(params float[] frameTimes)
    {
        foreach (var dt in frameTimes) Step(1, dt);
    }

    /// <summary>
    /// Steps until the condition holds and returns the number of frames run; fails after
    /// <paramref name="maxFrames"/> frames or <paramref name="maxWallSeconds"/> of wall time.
    /// </summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 1000, double maxWallSeconds = 10, float? frameTime = null)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            if (watch.Elapsed.TotalSeconds > maxWallSeconds) break;
            Step(1, frameTime);
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Condition not met after {maxFrames} frames or {maxWallSeconds} s of wall time.");
    }

    /// <summary>Steps in real time (sleeping a little per frame) until the condition holds, for work on other threads.</summary>
    public int StepUntilReal(Func<bool> condition, double maxWallSeconds = 10, float? frameTime = null)
    {
        var watch = Stopwatch.StartNew();
        int frames = 0;
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > maxWallSeconds)
                throw new TimeoutException($"Condition not met after {maxWallSeconds} s of wall time ({frames} frames).");
            Step(1, frameTime);
            frames++;
            Thread.Sleep(1);
        }
        return frames;
    }

    public void Dispose()
    {
        Log.RemoveListener(_listener);
    }
}
