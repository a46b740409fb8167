using System.Collections;
using Engine.Core;

namespace Game;

/// <summary>
/// Waits for a group of asynchronous jobs: each job takes a numbered handle with <see cref="Add"/>
/// and returns it with <see cref="Remove"/>; once started and with no handle outstanding the group
/// runs <see cref="OnDone"/> once, polled by a routine on the rendering library's pump. Handles
/// restart at 0 after <see cref="Clear"/>, so jobs added before a clear must not report after it.
/// </summary>
public class WaitJob
{
    /// <summary>Run once when the group completes, then dropped.</summary>
    public Action? OnDone;

    private bool started;
    private int counter;
    private readonly HashSet<int> waits = new();
    private Routine? routineHandle;
    /// <summary>The group's name, given at construction.</summary>
    private readonly string test;
    private bool finishedInline;

    public WaitJob(string name)
    {
        test = name;
    }

    /// <summary>Started and no handle outstanding.</summary>
    public bool Done => started && waits.Count == 0;

    public int Add()
    {
        waits.Add(counter);
        StartPolling();
        return counter++;
    }

    public void Remove(int handle) => waits.Remove(handle);

    public void Start()
    {
        started = true;
        StartPolling();
    }

    public void Clear()
    {
        counter = 0;
        waits.Clear();
        started = false;
        OnDone = null;
        if (routineHandle is not null)
        {
            Vitrel.Scheduler.StopRunCoroutine(routineHandle);
            routineHandle = null;
        }
    }

    private void StartPolling()
    {
        if (routineHandle is not null)
            return;
        finishedInline = false;
        var handle = Vitrel.Scheduler.RunCoroutine(Poll());
        if (!finishedInline)
            routineHandle = handle;
    }

    private IEnumerator Poll()
    {
        while (!Done)
            yield return null;
        OnDone?.Invoke();
        OnDone = null;
        routineHandle = null;
        finishedInline = true;
    }
}
