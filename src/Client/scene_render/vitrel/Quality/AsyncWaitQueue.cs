namespace Vitrel;

/// <summary>
/// Latest request wins: each asynchronous request on a key takes an id, and its answer applies only
/// while no later request on that key was made. Ids are never handed out twice, so an old answer
/// still in flight can't complete a newer request that happens to reuse its number.
/// </summary>
public sealed class AsyncWaitQueue
{
    private static AsyncWaitQueue? s_instance;
    private readonly Dictionary<string, int> waitQueues = new(StringComparer.Ordinal);
    private int lastId;

    public static AsyncWaitQueue Singleton() => s_instance ??= new AsyncWaitQueue();

    /// <summary>Starts a request on the key; returns its id.</summary>
    public int AsyncStart(string key)
    {
        int id = ++lastId;
        waitQueues[key] = id;
        return id;
    }

    /// <summary>True when this is the key's latest request (the key is then free); false and no change otherwise.</summary>
    public bool AsyncComplete(string key, int queueId)
    {
        if (!waitQueues.TryGetValue(key, out int latest) || latest != queueId) return false;
        waitQueues.Remove(key);
        return true;
    }

    /// <summary>Keys with a request outstanding.</summary>
    public int PendingCount => waitQueues.Count;
}
