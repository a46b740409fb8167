using Engine.Core;

namespace Tavrin;

/// <summary>
/// Runs at most <see cref="WorkerCount"/> bundle downloads at a time; the rest wait in arrival
/// order. Raises <see cref="StartEvent"/> with the URL when a download starts and
/// <see cref="FinishEvent"/> when it leaves the queue. Main thread only.
/// </summary>
public sealed class DownloadQueue
{
    private readonly Queue<AssetBundleTask> waiting = new();
    private readonly List<AssetBundleTask> running = new();
    private int workerCount = 4;

    /// <summary>Largest number of running downloads (default 4; values below 1 count as 1). A change takes effect at the next add or finish.</summary>
    public int WorkerCount
    {
        get => workerCount;
        set => workerCount = Math.Max(1, value);
    }

    public event Action<string>? StartEvent;

    public event Action<string>? FinishEvent;

    /// <summary>Tasks started and not finished, in start order.</summary>
    public int RunningCount => running.Count;

    public int WaitingCount => waiting.Count;

    public void Add(AssetBundleTask task)
    {
        if (running.Count < workerCount)
            StartTask(task);
        else
            waiting.Enqueue(task);
    }

    public void Finish(AssetBundleTask task)
    {
        running.Remove(task);
        // A subscriber that throws is logged: the others hear it and the waiting downloads still start.
        Multicast.Raise(FinishEvent, task.Request?.Url ?? string.Empty);
        task.Request?.Dispose();
        while (running.Count < workerCount && waiting.Count > 0)
            StartTask(waiting.Dequeue());
    }

    private void StartTask(AssetBundleTask task)
    {
        task.Start();
        running.Add(task);
        Multicast.Raise(StartEvent, task.Request?.Url ?? string.Empty);
    }
}
