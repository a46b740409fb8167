using System.Collections;
using Engine.Rendering;

namespace Tavrin;

/// <summary>
/// Loaded sprites by asset id, shared by retain count. Loaded entries stay for the process; an
/// entry whose load failed is dropped when its last retain is freed, so a later load tries again.
/// </summary>
public sealed class SpritePool : Singleton<SpritePool>
{
    private readonly Dictionary<AssetID, SpriteCache> caches = new();

    /// <summary>Forgets every entry (a fresh start for a new content set).</summary>
    internal void Clear() => caches.Clear();

    public bool Contains(AssetID assetID) => caches.ContainsKey(assetID);

    public SpriteCache? Find(AssetID assetID) => caches.GetValueOrDefault(assetID);

    public WaitLoadSprite Load(AssetID assetID)
    {
        if (!caches.TryGetValue(assetID, out var cache))
        {
            cache = new SpriteCache();
            caches.Add(assetID, cache);
            cache.StartLoad(assetID);
        }
        cache.Retain();
        return new WaitLoadSprite(cache);
    }

    /// <summary>Loads on the framework pump and calls back with the sprite (null when the load failed).</summary>
    public void Load(AssetID assetID, Action<Sprite?> complete) => Scheduler.RunCoroutine(LoadAndCall(assetID, complete));

    public void Free(AssetID assetID)
    {
        if (!caches.TryGetValue(assetID, out var cache))
            return;
        if (cache.Release() <= 0 && cache.HasFinished() && !cache.HasSprite())
            caches.Remove(assetID);
    }

    private IEnumerator LoadAndCall(AssetID assetID, Action<Sprite?> complete)
    {
        var wait = Load(assetID);
        yield return wait;
        complete(wait.LoadedObject);
    }

    /// <summary>Drops every finished entry nobody retains; returns how many went.</summary>
    internal int UnloadUnused()
    {
        var unused = caches.Where(c => c.Value.GetRetainCount() <= 0 && c.Value.HasFinished()).Select(c => c.Key).ToList();
        foreach (var id in unused) caches.Remove(id);
        return unused.Count;
    }
}
