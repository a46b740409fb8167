using System.Collections;
using Engine.Core;

namespace Vitrel;

/// <summary>
/// A periodic batch worker on the rendering library's pump: every <see cref="Interval"/> seconds
/// it runs one batch (the routine <c>forAct</c> makes), which calls <see cref="OnStepPerform"/> per
/// step and waits a frame whenever that says the frame's step budget is spent.
/// </summary>
public class IntervalPerform<T> : IDisposable
{
    public float interval;
    public uint performPerFrame;
    public Func<IEnumerator> forAct;
    public Action<T> stepPerformAct;
    public Routine? routineHandle;
    public WaitForSeconds? intervalWait;
    public int performCount;
    public bool pause;

    public IntervalPerform(float interval, uint performPerFrame, Func<IEnumerator> forAct, Action<T> stepPerformAct)
    {
        this.interval = interval;
        this.performPerFrame = performPerFrame;
        this.forAct = forAct;
        this.stepPerformAct = stepPerformAct;
        routineHandle = Scheduler.RunCoroutine(Run());
    }

    public float Interval
    {
        get => interval;
        set
        {
            if (interval == value) return;
            interval = value;
            if (intervalWait is not null)
            {
                Log.Error("new wait====" + value);
                intervalWait = new WaitForSeconds(value);
            }
        }
    }

    public uint PerformPerFrame
    {
        get => performPerFrame;
        set => performPerFrame = value;
    }

    /// <summary>Does one step; true when the frame's budget is spent and the batch should wait a frame.</summary>
    public bool OnStepPerform(T param)
    {
        performCount++;
        stepPerformAct(param);
        if (performPerFrame > 0 && performCount >= performPerFrame)
        {
            performCount = 0;
            return true;
        }
        return false;
    }

    public void Pause() => pause = true;

    public void Resume() => pause = false;

    public virtual void Dispose() => Scheduler.StopRunCoroutine(routineHandle);

    private IEnumerator Run()
    {
        yield return null;
        intervalWait = new WaitForSeconds(interval);
        while (true)
        {
            if (pause)
            {
                yield return null;
                continue;
            }
            performCount = 0;
            yield return forAct();
            yield return intervalWait;
        }
    }
}
