using System.Collections;
using Engine.Core;

namespace Tavrin;

/// <summary>
/// Loaded authored data assets (data-record documents whose type is an engine asset class) by
/// asset id, shared by reference count. Loaded entries stay for the process; an entry whose load
/// failed is dropped when its last reference is freed, so a later load tries again.
/// </summary>
public sealed class ScriptablePool : Singleton<ScriptablePool>
{
    private readonly Dictionary<AssetID, ScriptableCache> caches = new();

    /// <summary>The type asked of the asset manager for authored data assets.</summary>
    internal static Type AssetType => typeof(EngineObject);

    /// <summary>Forgets every entry (a fresh start for a new content set).</summary>
    internal void Clear() => caches.Clear();

    public bool Contains(AssetID assetID) => caches.ContainsKey(assetID);

    public ScriptableCache? Find(AssetID assetID) => caches.GetValueOrDefault(assetID);

    public WaitLoadScriptable Load(AssetID assetID)
    {
        if (!caches.TryGetValue(assetID, out var cache))
        {
            cache = new ScriptableCache();
            caches.Add(assetID, cache);
            cache.LoadObject(assetID);
        }
        cache.Retain();
        return new WaitLoadScriptable(cache);
    }

    /// <summary>Loads on the framework pump and calls back with the asset (null when the load failed).</summary>
    public void Load(AssetID assetID, Action<EngineObject?> complete) => Scheduler.RunCoroutine(LoadAndCall(assetID, complete));

    public void Free(AssetID assetID)
    {
        if (!caches.TryGetValue(assetID, out var cache))
            return;
        if (cache.Release() <= 0 && cache.HasLoaded() && cache.GetObject() is null)
            caches.Remove(assetID);
    }

    /// <summary>The object when it is an authored data asset: an engine asset that is neither a scene object nor a component.</summary>
    internal static EngineObject? AsDataAsset(object? asset) =>
        asset is EngineObject o and not GameObject and not Component ? o : null;

    private IEnumerator LoadAndCall(AssetID assetID, Action<EngineObject?> complete)
    {
        var wait = Load(assetID);
        yield return wait;
        complete(wait.LoadedObject);
    }

    /// <summary>Drops every loaded or failed entry nobody retains; returns how many went.</summary>
    internal int UnloadUnused()
    {
        var unused = caches.Where(c => c.Value.ReferenceCount <= 0 && (c.Value.HasLoaded() || c.Value.Error is not null)).Select(c => c.Key).ToList();
        foreach (var id in unused) caches.Remove(id);
        return unused.Count;
    }
}
