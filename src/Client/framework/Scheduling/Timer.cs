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
    private static readonly LinkedList<Timer> freeList = new();

    private readonly LinkedListNode<Timer> node;
    private readonly Action tick;
    private float delay;
    private Action? task;
    private bool executing;
    private float remaining;
    private bool disposed;

    private Timer()
    {
        node = new LinkedListNode<Timer>(this);
        tick = Tick;
    }

    /// <summary>Runs the task at the first frame event at which the delay has passed, never inside this call.</summary>
    public static Timer Delay(float delay, Action task)
    {
        Timer timer;
        var last = freeList.Last;
        if (last is null)
        {
            timer = new Timer();
        }
        else
        {
            timer = last.Value;
            timer.disposed = false;
            freeList.RemoveLast();
        }
        timer.delay = delay;
        timer.task = task;
        timer.remaining = delay;
        Scheduler.FrameEvent += timer.tick;
        return timer;
    }

    /// <summary>Cancels a pending timer; ignored while its task runs or when already pooled.</summary>
    public void Dispose()
    {
        if (disposed || executing)
            return;
        disposed = true;
        Scheduler.FrameEvent -= tick;
        task = null;
        freeList.AddLast(node);
    }

    private void Tick()
    {
        remaining -= Time.DeltaTime;
        if (!(remaining <= 0f))
            return;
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
