using Engine.Core;
using Tavrin;

namespace Game;

public sealed partial class GameObjectPool
{
    /// <summary>
    /// Idle instances of one prototype with a reference count. The prototype is a loaded
    /// template (asset pools) or a given scene object (scene-object pools).
    /// </summary>
    public sealed class Pool
    {
        private readonly AssetID assetId;
        private int refCount;
        internal GameObject? clone;
        private readonly Stack<GameObject> caches = new();
        private readonly HashSet<GameObject> idle = new();
        private Dictionary<GameObject, Pool>? lookUp;
        private Tavrin.Timer? poolReleaseTimer;
        private RepeatedTimer? cacheReleaseTimer;
        private GameObjectPool? poolCollect;
        private PoolStrategy? strategy;

        internal Pool(AssetID assetId, Dictionary<GameObject, Pool> lookUp, GameObjectPool poolCollect)
        {
            this.assetId = assetId;
            this.lookUp = lookUp;
            this.poolCollect = poolCollect;
        }

        public AssetID AssetID => assetId;

        /// <summary>The load error, absent unless the prototype failed to load.</summary>
        public string? Error { get; internal set; }

        /// <summary>The prototype, absent while loading, after a failed load and once destroyed.</summary>
        public GameObject? Prototype => clone;

        public int CachedCount => caches.Count;

        /// <summary>Whether the pool has been destroyed.</summary>
        public bool IsDestroyed => poolCollect is null;

        /// <summary>Setting the count releases the pool at 0 or below as its strategy says, and cancels a pending release above 0.</summary>
        public int RefCount
        {
            get => refCount;
            set
            {
                refCount = value;
                if (refCount > 0)
                {
                    poolReleaseTimer?.Dispose();
                    poolReleaseTimer = null;
                    return;
                }
                if (poolCollect is null)
                    return;
                if (strategy is null || strategy.poolReleaseTime == 0)
                    Destroy();
                else if (strategy.poolReleaseTime > 0 && poolReleaseTimer is null)
                    poolReleaseTimer = Tavrin.Timer.Delay(strategy.poolReleaseTime, () =>
                    {
                        poolReleaseTimer = null;
                        Destroy();
                    });
            }
        }

        /// <summary>Setting the strategy restarts the trim timer.</summary>
        public PoolStrategy? Strategy
        {
            get => strategy;
            set
            {
                strategy = value;
                cacheReleaseTimer?.Dispose();
                cacheReleaseTimer = null;
                if (strategy is not null && strategy.cacheReleaseTime >= 1 && poolCollect is not null)
                    cacheReleaseTimer = RepeatedTimer.Repeat(strategy.cacheReleaseTime, TrimCache);
            }
        }

        /// <summary>Whether the object is idle in this pool's cache.</summary>
        public bool IsIdle(GameObject obj) => idle.Contains(obj);

        /// <summary>
        /// The idle instance pushed last; else a fresh copy of the prototype named like it; else
        /// null. With <paramref name="wakeCopy"/> false a fresh copy is made inactive, so it neither
        /// wakes nor enables before its taker decides.
        /// </summary>
        public GameObject? Pop(bool wakeCopy = true)
        {
            while (caches.Count > 0)
            {
                var cached = caches.Pop();
                idle.Remove(cached);
                if (EngineObject.IsAlive(cached))
                    return cached;
            }
            if (!EngineObject.IsAlive(clone))
                return null;
            GameObject instance;
            if (!wakeCopy && clone.ActiveSelf)
            {
                clone.SetActive(false);
                try { instance = EngineObject.Instantiate(clone); }
                finally { clone.SetActive(true); }
            }
            else
            {
                instance = EngineObject.Instantiate(clone);
            }
            instance.Name = clone.Name;
            if (lookUp is not null)
                lookUp[instance] = this;
            return instance;
        }

        /// <summary>Caches an idle instance, or destroys it when the strategy caps the cache without a trim timer.</summary>
        public void Push(GameObject instance)
        {
            if (strategy is not null && cacheReleaseTimer is null && strategy.cacheMinCount >= 0 && caches.Count >= strategy.cacheMinCount)
            {
                lookUp?.Remove(instance);
                EngineObject.Destroy(instance);
                return;
            }
            caches.Push(instance);
            idle.Add(instance);
        }

        internal void OnLoaded(object? obj, string? error)
        {
            if (obj is not GameObject prototype)
            {
                Error = string.Format("PoolObj Loaded failed!AssetID={0},ErrorStr={1}", assetId, error);
                Log.Error("GameObjectPool::createPool ERROR:" + Error);
                return;
            }
            clone = prototype;
            if (poolCollect is null || strategy is not null)
                return;
            var component = prototype.GetComponent<PoolStrategyComponent>();
            Strategy = component?.Data ?? poolCollect.defaultPoolStrategy;
        }

        /// <summary>Disposes both timers and destroys the idle instances.</summary>
        internal void ClearForShutdown()
        {
            poolReleaseTimer?.Dispose();
            poolReleaseTimer = null;
            cacheReleaseTimer?.Dispose();
            cacheReleaseTimer = null;
            DestroyIdle();
        }

        internal void Destroy()
        {
            var manager = poolCollect;
            if (manager is null)
                return;
            ClearForShutdown();
            if (lookUp is not null)
            {
                var mine = new List<GameObject>();
                foreach (var (instance, pool) in lookUp)
                    if (pool == this)
                        mine.Add(instance);
                foreach (var instance in mine)
                    lookUp.Remove(instance);
            }
            if (!assetId.IsEmpty)
                manager.m_Data?.Remove(assetId);
            else if (clone is not null)
                manager.m_GameObjectPool?.Remove(clone);
            clone = null;
            lookUp = null;
            poolCollect = null;
            strategy = null;
            refCount = 0;
        }

        private void DestroyIdle()
        {
            foreach (var instance in caches)
                EngineObject.Destroy(instance);
            caches.Clear();
            idle.Clear();
        }

        private void TrimCache()
        {
            if (strategy is null || caches.Count <= strategy.cacheMinCount)
                return;
            var instance = caches.Pop();
            idle.Remove(instance);
            lookUp?.Remove(instance);
            EngineObject.Destroy(instance);
        }
    }
}
