using Engine.Core;
using Engine.Scripting;
using Tavrin;

namespace Game;

/// <summary>
/// Pools of short-lived scene objects, one per asset id or per given scene object, shared by
/// reference count. Requests made while a prototype loads wait in lists completed by the
/// per-frame step; destroyed instances are purged from the lookup on a timer. Instances handed
/// out without a parent go under the resident root.
/// </summary>
[LuaClass]
public sealed partial class GameObjectPool : MonoSingleton<GameObjectPool>
{
    internal Dictionary<AssetID, Pool>? m_Data = new();
    internal Dictionary<GameObject, Pool>? m_GameObjectPool = new();
    private Dictionary<GameObject, Pool>? m_LookUp = new();
    private readonly LinkedList<PoolWaitGetObj> waitGetObj = new();
    private readonly LinkedList<PoolWaitCreate> waitCreatePool = new();
    private bool residentLoaded;
    private Transform? cacheTransform;

    /// <summary>The pools <see cref="LoadResident"/> registers for good.</summary>
    public AssetID[] m_AlwaysInPool = Array.Empty<AssetID>();

    /// <summary>The strategy of a pool whose prototype carries none.</summary>
    public PoolStrategy? defaultPoolStrategy = new(30, 5, 60);

    /// <summary>Seconds between two purges of destroyed instances from the lookup.</summary>
    public float m_TrashRecycleInterval = 30f;

    private List<GameObject>? trashRecycleRemoveKeys = new();
    private RepeatedTimer? repeatTimer;

    public Transform? poolParent => cacheTransform;

    /// <summary>The asset pool of an id, or null.</summary>
    public Pool? FindPool(AssetID assetId) => m_Data?.GetValueOrDefault(assetId);

    /// <summary>The scene-object pool of a prototype or of one of its instances, or null.</summary>
    public Pool? FindPool(GameObject obj) => FindObjectPool(obj);

    /// <summary>Number of instances the pools made that are still entered in the lookup.</summary>
    public int LookUpCount => m_LookUp?.Count ?? 0;

    public void RegisterPool(string path, bool freeLoad = false, Action<string?>? callBack = null) =>
        RegisterPool(ResManager.PathToAssetID(path), freeLoad, callBack);

    /// <summary>Takes one reference on the pool of the id, creating and loading it when there is none.</summary>
    public void RegisterPool(AssetID assetId, bool freeLoad = false, Action<string?>? callBack = null)
    {
        if (m_Data is null)
            return;
        if (!m_Data.TryGetValue(assetId, out var pool))
        {
            pool = CreatePool(assetId);
            if (callBack is not null)
                waitCreatePool.AddLast(new PoolWaitCreate(pool, callBack));
            return;
        }
        pool.RefCount++;
        if (callBack is null)
            return;
        if (pool.clone is not null || pool.Error is not null)
            callBack(pool.Error);
        else
            waitCreatePool.AddLast(new PoolWaitCreate(pool, callBack));
    }

    /// <summary>Takes one reference on the pool of a scene object (or of the pool that made it); a new pool hides the object under the manager.</summary>
    public void RegisterPool(GameObject obj)
    {
        if (!IsAlive(obj) || m_GameObjectPool is null)
            return;
        var pool = FindObjectPool(obj);
        if (pool is null)
        {
            pool = new Pool(AssetID.Empty, m_LookUp!, this) { clone = obj };
            obj.SetActive(false);
            obj.Transform.SetParent(cacheTransform, true);
            m_GameObjectPool[obj] = pool;
            pool.RefCount = 1;
            return;
        }
        pool.RefCount++;
    }

    public void UnregisterPool(string path) => UnregisterPool(ResManager.PathToAssetID(path));

    public void UnregisterPool(AssetID assetId)
    {
        if (m_Data is not null && m_Data.TryGetValue(assetId, out var pool))
            pool.RefCount--;
    }

    /// <summary>Drops one reference on a scene-object pool; the last one moves the object back to the scene root.</summary>
    public void UnregisterPool(GameObject obj)
    {
        if (!IsAlive(obj))
            return;
        var pool = FindObjectPool(obj);
        if (pool is null)
            return;
        if (pool.RefCount <= 1)
            obj.Transform.SetParent(null, false);
        pool.RefCount--;
    }

    public void AsyncGet(string path, Action<GameObject?> callBack, bool freeLoad = false) =>
        AsyncGet(ResManager.PathToAssetID(path), callBack, freeLoad);

    /// <summary>An active instance under the resident root for the callback: inside the call when the pool is loaded or failed, else from the per-frame step.</summary>
    public void AsyncGet(AssetID assetId, Action<GameObject?> callBack, bool freeLoad = false)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        if (m_Data is null)
            return;
        if (!m_Data.TryGetValue(assetId, out var pool))
        {
            pool = CreatePool(assetId);
            waitGetObj.AddLast(new PoolWaitGetObj(pool, callBack));
            return;
        }
        pool.RefCount++;
        if (pool.clone is not null)
        {
            var instance = pool.Pop();
            if (instance is not null)
                PlaceResident(instance);
            pool.RefCount--;
            callBack(instance);
        }
        else if (pool.Error is not null)
        {
            pool.RefCount--;
            callBack(null);
        }
        else
        {
            waitGetObj.AddLast(new PoolWaitGetObj(pool, callBack));
        }
    }

    public GameObject? Get(string path, Transform? parent) => Get(ResManager.PathToAssetID(path), parent, true);

    /// <summary>An instance at once, or null when there is no such pool or no prototype yet. Takes no reference.</summary>
    public GameObject? Get(AssetID assetId, Transform? parent, bool active) =>
        m_Data is not null && m_Data.TryGetValue(assetId, out var pool) ? Take(pool, parent, active) : null;

    public GameObject? Get(GameObject obj, Transform? parent)
    {
        var pool = IsAlive(obj) ? FindObjectPool(obj) : null;
        return pool is null ? null : Take(pool, parent, true);
    }

    /// <summary>
    /// Gives an instance back to its pool. An object no live pool made is destroyed; one already
    /// idle in its pool is left as it is.
    /// </summary>
    public void Release(GameObject? obj)
    {
        if (!IsAlive(obj))
            return;
        if (m_LookUp is null || !m_LookUp.TryGetValue(obj, out var pool) || pool.IsDestroyed)
        {
            Destroy(obj);
            return;
        }
        if (pool.IsIdle(obj))
            return;
        obj.SetActive(false);
        obj.Transform.SetParent(cacheTransform, true);
        pool.Push(obj);
    }

    public void SetPoolStrategy(string path, PoolStrategy strategy) => SetPoolStrategy(ResManager.PathToAssetID(path), strategy);

    public void SetPoolStrategy(AssetID assetId, PoolStrategy strategy)
    {
        if (m_Data is not null && m_Data.TryGetValue(assetId, out var pool))
            pool.Strategy = strategy;
    }

    public void SetPoolStrategy(GameObject obj, PoolStrategy strategy)
    {
        var pool = IsAlive(obj) ? FindObjectPool(obj) : null;
        if (pool is not null)
            pool.Strategy = strategy;
    }

    /// <summary>Once only: registers the pools of <c>m_AlwaysInPool</c> for good.</summary>
    public void LoadResident()
    {
        if (residentLoaded)
            return;
        residentLoaded = true;
        foreach (var id in m_AlwaysInPool)
            RegisterPool(id, true, null);
    }

    protected override void Awake()
    {
        base.Awake();
        cacheTransform = Transform;
        repeatTimer = RepeatedTimer.Repeat(m_TrashRecycleInterval, Purge);
    }

    protected override void Update()
    {
        StepWaiters(waitGetObj, w => (w.pool, w.completed), CompleteGet);
        StepWaiters(waitCreatePool, w => (w.pool, w.completed), CompleteCreate);
    }

    protected override void OnDestroy()
    {
        repeatTimer?.Dispose();
        repeatTimer = null;
        m_LookUp?.Clear();
        m_LookUp = null;
        foreach (var pool in m_Data?.Values ?? Enumerable.Empty<Pool>())
            pool.ClearForShutdown();
        foreach (var pool in m_GameObjectPool?.Values ?? Enumerable.Empty<Pool>())
            pool.ClearForShutdown();
        m_Data?.Clear();
        m_Data = null;
        m_GameObjectPool?.Clear();
        m_GameObjectPool = null;
        waitGetObj.Clear();
        waitCreatePool.Clear();
        cacheTransform = null;
        defaultPoolStrategy = null;
        trashRecycleRemoveKeys = null;
        base.OnDestroy();
    }

    /// <summary>Removes the destroyed objects from the instance lookup.</summary>
    internal void Purge()
    {
        if (m_LookUp is null || trashRecycleRemoveKeys is null)
            return;
        foreach (var key in m_LookUp.Keys)
            if (!IsAlive(key))
                trashRecycleRemoveKeys.Add(key);
        foreach (var key in trashRecycleRemoveKeys)
            m_LookUp.Remove(key);
        trashRecycleRemoveKeys.Clear();
    }

    private Pool CreatePool(AssetID assetId)
    {
        var pool = new Pool(assetId, m_LookUp!, this);
        ResManager.LoadObjectByAssetID(assetId, typeof(GameObject), pool.OnLoaded);
        pool.RefCount = 1;
        m_Data![assetId] = pool;
        return pool;
    }

    private Pool? FindObjectPool(GameObject obj)
    {
        if (m_GameObjectPool is not null && m_GameObjectPool.TryGetValue(obj, out var pool))
            return pool;
        return m_LookUp is not null && m_LookUp.TryGetValue(obj, out pool) && !pool.IsDestroyed ? pool : null;
    }

    private GameObject? Take(Pool pool, Transform? parent, bool active)
    {
        // An instance asked for inactive is never activated on the way (no wake, enable, disable).
        var instance = pool.Pop(wakeCopy: active);
        if (instance is null)
            return null;
        var resident = parent is null ? ResidentObjectManager.Singleton() : null;
        instance.Transform.SetParent(parent ?? (IsAlive(resident) ? resident.Transform : null), true);
        instance.ResetTransform();
        instance.SetActive(active);
        return instance;
    }

    /// <summary>Under the resident root (the scene root when there is none), transform reset, active.</summary>
    private static void PlaceResident(GameObject instance)
    {
        var resident = ResidentObjectManager.Singleton();
        instance.Transform.SetParent(IsAlive(resident) ? resident.Transform : null, true);
        instance.ResetTransform();
        instance.SetActive(true);
    }

    /// <summary>
    /// Removes completed waiters and completes those whose pool has its prototype or its error. A
    /// throwing callback ends the step for this frame (the frame loop logs it); its waiter is
    /// marked completed already and is removed in the next frame.
    /// </summary>
    private static void StepWaiters<T>(LinkedList<T> list, Func<T, (Pool Pool, bool Completed)> state, Action<T> complete)
    {
        var node = list.First;
        while (node is not null)
        {
            var next = node.Next;
            var (pool, completed) = state(node.Value);
            if (completed || pool.clone is not null || pool.Error is not null)
            {
                if (!completed)
                    complete(node.Value);
                if (node.List == list)
                    list.Remove(node);
            }
            node = next;
        }
    }

    /// <summary>Hands an instance (or null) to the waiter and drops the reference it held, also when the callback throws.</summary>
    private static void CompleteGet(PoolWaitGetObj wait)
    {
        wait.completed = true;
        try
        {
            var instance = wait.pool.Pop();
            if (instance is not null)
                PlaceResident(instance);
            wait.callBack(instance);
        }
        finally
        {
            wait.pool.RefCount--;
        }
    }

    private static void CompleteCreate(PoolWaitCreate wait)
    {
        wait.completed = true;
        wait.callBack?.Invoke(wait.pool.Error);
    }
}
