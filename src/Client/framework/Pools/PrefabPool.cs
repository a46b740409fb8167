using System.Collections;
using Engine.Core;

namespace Tavrin;

/// <summary>
/// Loaded object templates by asset id, shared by retain count. Every 10 seconds the entries
/// whose template carries a <see cref="PoolStrategy"/>, that nobody retains and that were freed
/// longer ago than the strategy's template release time are dropped. A failed entry is dropped
/// as soon as its last retain is freed, so a later load tries again.
/// </summary>
public sealed class PrefabPool : Singleton<PrefabPool>
{
    private readonly Logger logger = LogSystem.GetLogger("PrefabPool");
    private readonly Dictionary<AssetID, PrefabCache> caches = new();
    private readonly List<AssetID> releaseIds = new();
    private readonly RepeatedTimer timer;

    public PrefabPool() => timer = RepeatedTimer.Repeat(10f, Sweep);

    /// <summary>Number of entries held (loading, loaded or failed).</summary>
    public int Count => caches.Count;

    /// <summary>Forgets every entry (a fresh start for a new content set).</summary>
    internal void Clear() => caches.Clear();

    public bool Contains(AssetID assetID) => caches.ContainsKey(assetID);

    /// <summary>The entry of an id, or null.</summary>
    public PrefabCache? Find(AssetID assetID) => caches.GetValueOrDefault(assetID);

    /// <summary>Retains the entry of the id, creating it and starting its load on first use.</summary>
    public WaitLoadPrefab Load(AssetID assetID)
    {
        if (!caches.TryGetValue(assetID, out var cache))
        {
            cache = new PrefabCache();
            caches.Add(assetID, cache);
            cache.StartLoad(assetID);
        }
        cache.Retain();
        return new WaitLoadPrefab(cache);
    }

    /// <summary>Loads on the framework pump and calls back with the template, or with null after logging the error.</summary>
    public void Load(AssetID assetID, Action<GameObject?> complete) => Scheduler.RunCoroutine(LoadAndCall(assetID, complete));

    /// <summary>Gives one retain back; unknown ids are ignored.</summary>
    public void Free(AssetID assetID)
    {
        if (!caches.TryGetValue(assetID, out var cache))
            return;
        cache.Release();
        if (cache.GetRetainCount() <= 0 && cache.HasFailed())
            caches.Remove(assetID);
    }

    /// <summary>Stops the sweep timer.</summary>
    public void Destroy() => timer.Dispose();

    private IEnumerator LoadAndCall(AssetID assetID, Action<GameObject?> complete)
    {
        var wait = Load(assetID);
        yield return wait;
        if (wait.Error is not null)
        {
            logger.LogError(wait.Error);
            complete(null);
        }
        else
        {
            complete(wait.LoadedObject);
        }
    }

    internal void Sweep()
    {
        float now = Time.RealtimeSinceStartup;
        foreach (var (id, cache) in caches)
        {
            var strategy = cache.GetStrategy();
            if (strategy is not null && cache.GetRetainCount() == 0 && now > cache.GetLastFreeTime() + strategy.PrefabReleaseAfterFree)
                releaseIds.Add(id);
        }
        foreach (var id in releaseIds)
            caches.Remove(id);
        releaseIds.Clear();
    }

    /// <summary>Drops every finished entry nobody retains, whatever its strategy; returns how many went.</summary>
    internal int UnloadUnused()
    {
        foreach (var (id, cache) in caches)
            if (cache.GetRetainCount() <= 0 && cache.HasFinished())
                releaseIds.Add(id);
        foreach (var id in releaseIds)
            caches.Remove(id);
        int freed = releaseIds.Count;
        releaseIds.Clear();
        return freed;
    }
}
