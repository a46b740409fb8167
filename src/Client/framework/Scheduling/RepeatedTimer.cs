using Engine.Core;

namespace Tavrin;

/// <summary>
/// Periodic call on the frame event. The period restarts from the full interval after each
/// firing, so a long frame gives at most one firing. The task is not guarded.
/// </summary>
public sealed class RepeatedTimer
{
    private readonly Action tick;
    private float remaining;
    private float interval;
    private Action task;
    private bool disposed;

    private RepeatedTimer(float remaining, float interval, Action task)
    {
        this.remaining = remaining;
        this.interval = interval;
        this.task = task;
        tick = Tick;
        Scheduler.FrameEvent += tick;
    }

    /// <summary>Multiplier of elapsed time.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>First firing after one interval, then every interval.</summary>
    public static RepeatedTimer Repeat(float interval, Action task) => new(interval, interval, task);

    /// <summary>First firing after <paramref name="delay"/>, then every interval.</summary>
    public static RepeatedTimer RepeatTime(float delay, float interval, Action task) => new(delay, interval, task);

    /// <summary>Stops the timer for good.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Scheduler.FrameEvent -= tick;
    }

    private void Tick()
    {
        remaining -= Time.DeltaTime * Speed;
        if (remaining <= 0f)
        {
            task();
            remaining = interval;
        }
    }
}
