using System.Collections;
using Engine.Core;

namespace Game;

/// <summary>
/// Per-type pool of named loaded assets with reference counts, kept in a least-recently-used
/// cache of 10 entries: adding an entry beyond 10 drops least recently used unreferenced entries.
/// An entry being registered already counts its reference, so it is never the one dropped.
/// </summary>
public class ResourcePool<T> where T : EngineObject
{
    public static ResourcePool<T> Instance { get; } = new();

    private readonly LRUCache<string, Resource> cache = new(10, r => r.refNum <= 0, _ => { });

    /// <summary>
    /// Takes a reference on the named resource, starting its load when new. The callback gets the
    /// loaded asset (at once when it has loaded already); it is not called when the load fails.
    /// </summary>
    public virtual void Register(string name, Action<T>? callback)
    {
        if (string.IsNullOrEmpty(name))
            return;
        var r = cache.Get(name);
        bool isNew = r is null;
        if (r is null)
        {
            r = new Resource { refNum = 1 };
            cache.Set(name, r);
            StartLoad(name, r);
        }
        if (callback is not null)
            Vitrel.Scheduler.RunCoroutine(WaitLoaded(r, callback));
        if (!isNew)
            r.refNum++;
    }

    public void Unregister(string name)
    {
        var r = cache.Get(name);
        if (r is not null)
            r.refNum--;
    }

    public void Unregister(T res) => Unregister(res.Name);

    /// <summary>The loaded asset itself, or with <paramref name="getInstance"/> a reused or fresh copy named like it.</summary>
    public bool Get(string name, out T? res, bool getInstance)
    {
        var r = cache.Get(name);
        if (r is null || !EngineObject.IsAlive(r.proto))
        {
            res = null;
            return false;
        }
        if (!getInstance)
        {
            res = r.proto;
            return true;
        }
        // Released instances their caller destroyed afterwards are dropped on the way.
        while (r.inactives is { Count: > 0 })
        {
            res = r.inactives.Pop();
            if (EngineObject.IsAlive(res))
                return true;
        }
        res = EngineObject.Instantiate(r.proto);
        res.Name = r.proto.Name;
        return true;
    }

    /// <summary>Whether the entry exists and its asset has loaded; the look-up refreshes its recency.</summary>
    public bool ContainsKey(string name)
    {
        var r = cache.Get(name);
        return r is not null && EngineObject.IsAlive(r.proto);
    }

    /// <summary>Returns an instance for reuse; found through the object's name.</summary>
    public void Release(T res)
    {
        beforeRelease(res);
        var r = cache.Get(res.Name);
        if (r is null)
            return;
        if (!ReferenceEquals(res, r.proto))
            (r.inactives ??= new Stack<T>()).Push(res);
    }

    /// <summary>Hook run first by <see cref="Release"/>; nothing in the base.</summary>
    public virtual void beforeRelease(T res)
    {
    }

    private static void StartLoad(string name, Resource r)
    {
        var loader = ResourceLoader.Current;
        string? path = loader?.NameToAssetBundleName<T>(name);
        if (loader is null || path is null)
        {
            r.loadEnded = true;
            return;
        }
        loader.LoadObject(path, typeof(T), (asset, error) =>
        {
            if (error is null)
                r.proto = asset as T;
            r.loadEnded = true;
        });
    }

    private static IEnumerator WaitLoaded(Resource r, Action<T> callback)
    {
        while (!EngineObject.IsAlive(r.proto))
        {
            if (r.loadEnded)
                yield break;
            yield return null;
        }
        callback(r.proto);
    }

    /// <summary>One named entry: the loaded asset, its reference count and the released instances.</summary>
    public sealed class Resource
    {
        public T? proto;
        public int refNum;
        public Stack<T>? inactives;
        internal bool loadEnded;
    }
}
