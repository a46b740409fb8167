using Engine.Core;

namespace Game;

/// <summary>
/// Process-wide queue that runs asynchronous jobs one after another, each starting on a later
/// frame of the rendering library's pump. Each job calls <see cref="AsyncComplete"/> exactly once
/// when its work has ended. A job that throws is logged and counts as completed.
/// </summary>
public static class AsyncQueue
{
    private static readonly Queue<Action> executeQueue = new();
    private static bool isExecuting;
    private static int started;

    public static void ExeAsync(Action func)
    {
        executeQueue.Enqueue(func);
        Check();
    }

    /// <summary>The running job reports completion; the next one is started.</summary>
    public static void AsyncComplete()
    {
        isExecuting = false;
        Check();
    }

    /// <summary>Forgets every queued job and the running one (a fresh world in tests).</summary>
    internal static void Reset()
    {
        executeQueue.Clear();
        isExecuting = false;
    }

    private static void Check()
    {
        if (isExecuting || executeQueue.Count == 0)
            return;
        var job = executeQueue.Dequeue();
        isExecuting = true;
        int number = ++started;
        Vitrel.Scheduler.Delay(() => Run(job, number));
    }

    private static void Run(Action job, int number)
    {
        try
        {
            job();
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            if (isExecuting && number == started)
                AsyncComplete();
        }
    }
}
