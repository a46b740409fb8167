namespace Game;

/// <summary>
/// The level cache: released levels stay hidden, at most the configured number per cache-count
/// type (oldest dropped first) and for their cache time. A level is in <c>levelCache</c> exactly
/// when it is in its type's list; one cached level per name.
/// </summary>
public sealed class LevelPool : SingletonT<LevelPool>
{
    private readonly Dictionary<string, Level> levelCache = new(StringComparer.Ordinal);
    private readonly Dictionary<int, LinkedList<Level>> levelCountCache = new();

    internal int CachedCount => levelCache.Count;

    /// <summary>Forgets every cached level and stops its release timer, unloading nothing (their world is gone: tests).</summary>
    internal static void Forget()
    {
        if (!IsExisted)
            return;
        var pool = Singleton();
        foreach (var level in pool.levelCache.Values)
            level.StopRleaseTimer();
        pool.levelCache.Clear();
        pool.levelCountCache.Clear();
        Release();
    }

    internal bool IsCached(string levelName) => levelCache.ContainsKey(levelName);

    /// <summary>
    /// A cached level of the name is shown again and answered with its result (at once, or when
    /// its still running load completes); otherwise a new level is loaded.
    /// </summary>
    public Level Get(string levelName, bool sync, Action<Level, string?>? onLoaded)
    {
        if (levelCache.TryGetValue(levelName, out var cached))
        {
            cached.StopRleaseTimer();
            Forget(cached);
            cached.SetActive(true);
            cached.WhenLoaded(onLoaded);
            return cached;
        }
        var level = new Level(levelName);
        level.Load(sync, onLoaded);
        return level;
    }

    /// <summary>Takes a released level into the cache, or disposes it when its type keeps none or its load failed.</summary>
    public void Receive(Level level)
    {
        if (level.LoadState == Level.State.Disposed)
            return;
        int max = SceneManager.GetMaxCacheCount(level.MaxCacheCountType);
        if (max <= 0 || !string.IsNullOrEmpty(level.Error))
        {
            level.Dispose();
            return;
        }
        int type = level.MaxCacheCountType;
        if (!levelCountCache.TryGetValue(type, out var list))
            levelCountCache[type] = list = new LinkedList<Level>();
        // One per name: an older copy of the same level makes room for this one.
        if (levelCache.TryGetValue(level.Name, out var sameName) && !ReferenceEquals(sameName, level))
        {
            Forget(sameName);
            sameName.Dispose();
        }
        while (list.Count >= max)
        {
            var oldest = list.Last!.Value;
            levelCache.Remove(oldest.Name);
            list.RemoveLast();
            oldest.Dispose();
        }
        level.SetActive(false);
        levelCache[level.Name] = level;
        list.AddFirst(level);
        level.StartReleaseTimer(() =>
        {
            if (levelCache.TryGetValue(level.Name, out var current) && ReferenceEquals(current, level))
                Forget(level);
            level.Dispose();
        });
    }

    private void Forget(Level level)
    {
        levelCache.Remove(level.Name);
        foreach (var list in levelCountCache.Values)
            if (list.Remove(level))
                break;
    }
}
