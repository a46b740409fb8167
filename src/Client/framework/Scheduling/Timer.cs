using Engine.Core;

namespace Tavrin;

/// <summary>
/// Pooled one-shot delayed call on the frame event, counted in scaled time. A timer reference is
/// valid only while the timer is pending: fired and disposed timers go back to the pool and are
/// handed out again by later <see cref="Delay"/> calls, so a holder clears its reference when the
/// task runs and when it disposes the timer.
/// </summary>
public sealed class Timer
{
    /// <summary>Timers ready for reuse; the one recycled last is handed out first.</summary>
    private static readonly Stack<Timer> freeList = new();

    /// <summary>The timer's entry in the frame event while it counts down.</summary>
    internal int slot;
    private float delay;
    private Action? task;
    private bool executing;
    private float remaining;
    private bool disposed;

    private Timer()
    {
    }

    /// <summary>Runs the task at the first frame event at which the delay has passed, never inside this call.</summary>
    public static Timer Delay(float delay, Action task)
    {
        if (freeList.TryPop(out var timer))
            timer.disposed = false;
        else
            timer = new Timer();
        timer.delay = delay;
        timer.task = task;
        timer.remaining = delay;
        Scheduler.Subscribe(timer);
        return timer;
    }

    /// <summary>Cancels a pending timer; ignored while its task runs or when already pooled.</summary>
    public void Dispose()
    {
        if (disposed || executing)
            return;
        disposed = true;
        Scheduler.Unsubscribe(this);
        task = null;
        freeList.Push(this);
    }

    /// <summary>One frame event: counts the scaled frame time down and fires when it has passed (a NaN never does).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void Tick(float deltaTime)
    {
        if (disposed)
            return;
        float left = remaining - deltaTime;
        remaining = left;
        if (left <= 0f)
            Fire();
    }

    private void Fire()
    {
        if (task is not null)
        {
            executing = true;
            try
            {
                task();
            }
            catch (Exception e)
            {
                executing = false;
                Log.Error("Timer::Exe task:" + e);
            }
            executing = false;
        }
        Dispose();
    }
}
