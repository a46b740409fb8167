using System.Collections;
using Engine.Core;

namespace Tavrin;

/// <summary>Idle instances of one template, most recently put back last.</summary>
public sealed class GameObjectCache
{
    private GameObject? prefab;
    private PoolStrategy? strategy;
    private readonly List<GameObject> instances = new();
    private bool loadFinished;

    public bool HasPrefab => prefab is not null;

    public int CachedCount => instances.Count;

    /// <summary>Whether the template load of an asset-id cache has finished (true for a cache given its template).</summary>
    public bool LoadFinished => loadFinished;

    /// <summary>The error of the template load, absent while fine.</summary>
    public string? Error { get; private set; }

    public GameObject? Prefab => prefab;

    public void SetPrefab(GameObject? value)
    {
        prefab = value;
        strategy = value is null ? null : value.GetComponent<PoolStrategy>();
        loadFinished = true;
    }

    public PoolStrategy? GetPoolStrategy() => strategy;

    /// <summary>
    /// Loads the template through the template pool on the framework pump. The template stays
    /// retained there for as long as this cache exists.
    /// </summary>
    public void LoadPrefab(AssetID assetID) => Scheduler.RunCoroutine(Load(assetID));

    /// <summary>
    /// The idle instance put back last, activated and detached; else a clone of the template. Idle
    /// instances their caller destroyed meanwhile are dropped on the way.
    /// </summary>
    public GameObject? Instantiate()
    {
        while (instances.Count > 0)
        {
            var instance = instances[^1];
            instances.RemoveAt(instances.Count - 1);
            if (!EngineObject.IsAlive(instance))
                continue;
            instance.SetActive(true);
            instance.Transform.SetParent(null);
            return instance;
        }
        return prefab is null ? null : EngineObject.Instantiate(prefab);
    }

    /// <summary>Keeps the instance idle, or destroys it when the strategy's idle limit is reached.</summary>
    public void PutBack(GameObject instance)
    {
        if (strategy is not null && instances.Count >= strategy.instancePoolCount)
        {
            EngineObject.Destroy(instance);
            return;
        }
        var own = instance.GetComponent<PoolStrategy>();
        if (own is not null)
            own.LastFreeTime = Time.RealtimeSinceStartup;
        instances.Add(instance);
    }

    /// <summary>Destroys the idle instances whose own strategy says they have idled long enough, and drops entries already destroyed.</summary>
    public void SweepCache()
    {
        float now = Time.RealtimeSinceStartup;
        for (int i = 0; i < instances.Count; i++)
        {
            var instance = instances[i];
            if (!EngineObject.IsAlive(instance))
            {
                // destroyed by its caller while idle: only the entry is left to drop
                instances.RemoveAt(i);
                i--;
                continue;
            }
            var own = instance.GetComponent<PoolStrategy>();
            if (own is not null && now > own.LastFreeTime + own.instanceReleaseAfterFree)
            {
                EngineObject.Destroy(instance);
                instances.RemoveAt(i);
                i--;
            }
        }
    }

    private IEnumerator Load(AssetID assetID)
    {
        var wait = PrefabPool.Instance.Load(assetID);
        yield return wait;
        Error = wait.Error;
        SetPrefab(wait.LoadedObject);
    }
}
