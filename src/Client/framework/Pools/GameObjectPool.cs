using Engine.Core;

namespace Tavrin;

/// <summary>
/// Idle instances of templates kept for reuse, by asset id or by template, governed by each
/// template's <see cref="PoolStrategy"/>; idle instances are swept every 10 seconds.
/// </summary>
public sealed class GameObjectPool : ComponentSingleton<GameObjectPool>
{
    private static readonly Logger logger = LogSystem.GetLogger("GameObjectPool");

    private readonly Dictionary<AssetID, GameObjectCache> AssetCahces = new();
    private readonly Dictionary<GameObject, GameObjectCache> ObjectCaches = new();
    private readonly Dictionary<GameObject, GameObjectCache> instanceLookup = new();
    private RepeatedTimer? timer;

    /// <summary>Number of instances handed out and not freed.</summary>
    public int SpawnedCount => instanceLookup.Count;

    /// <summary>The cache of an asset id, or null.</summary>
    public GameObjectCache? FindCache(AssetID assetID) => AssetCahces.GetValueOrDefault(assetID);

    /// <summary>The cache of a template, or null.</summary>
    public GameObjectCache? FindCache(GameObject prefab) => ObjectCaches.GetValueOrDefault(prefab);

    /// <summary>
    /// An instance of the template of the id once it has loaded. A cache whose template failed to
    /// load gives its retain back and loads again.
    /// </summary>
    public WaitSpawnGameObject Spawn(AssetID assetID)
    {
        if (AssetCahces.TryGetValue(assetID, out var cache) && cache.LoadFinished && !cache.HasPrefab)
        {
            AssetCahces.Remove(assetID);
            PrefabPool.Instance.Free(assetID);
            cache = null;
        }
        if (cache is null)
        {
            cache = new GameObjectCache();
            AssetCahces.Add(assetID, cache);
            cache.LoadPrefab(assetID);
        }
        return new WaitSpawnGameObject(cache, instanceLookup);
    }

    public GameObject Spawn(GameObject prefab)
    {
        if (!ObjectCaches.TryGetValue(prefab, out var cache))
        {
            cache = new GameObjectCache();
            ObjectCaches.Add(prefab, cache);
            cache.SetPrefab(prefab);
        }
        var instance = cache.Instantiate()!;
        instanceLookup[instance] = cache;
        return instance;
    }

    /// <summary>An instance of the component's object, as its component T; null (logged) when the instance has none.</summary>
    public T? Spawn<T>(T prefab) where T : Component
    {
        var instance = Spawn(prefab.GameObject);
        var component = instance.GetComponent<T>();
        if (component is null)
            logger.LogError("Can not load prefab with componet: {0}", typeof(T).Name);
        return component;
    }

    /// <summary>Puts an instance of this pool back; anything else is destroyed with a warning.</summary>
    public void Free(GameObject instance)
    {
        if (instanceLookup.Remove(instance, out var cache))
        {
            instance.SetActive(false);
            instance.Transform.SetParent(Transform);
            cache.PutBack(instance);
            return;
        }
        logger.LogWarning("Try to free an instance not allocated by this pool.");
        Destroy(instance);
    }

    protected override void Awake() => timer = RepeatedTimer.Repeat(10f, Sweep);

    protected override void OnDestroy()
    {
        timer?.Dispose();
        timer = null;
        base.OnDestroy();
    }

    internal void Sweep()
    {
        foreach (var cache in AssetCahces.Values)
            cache.SweepCache();
        foreach (var cache in ObjectCaches.Values)
            cache.SweepCache();
    }
}
