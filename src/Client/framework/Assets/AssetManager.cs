using System.Collections;
using Engine.Content;
using Engine.Scenes;
using Engine.Scripting;

namespace Tavrin;

/// <summary>
/// The one entry point of the hot-update bundle system: settings, the manifest and the bundle
/// file list, the version text, bundle updates, loads of bundles, assets and scenes (synchronous,
/// wait-object and callback forms), unloads, cache control and a dispose that empties the system.
/// Owns the cache, the download queue, the provider and the registry and runs them from one pump
/// on the framework scheduler's frame event. Expected failures are reported as error texts or
/// null results, never thrown. Main thread only.
/// </summary>
[LuaClass]
public static class AssetManager
{
    /// <summary>Progress of a bundle update: share received, bytes per second, bytes received, content length.</summary>
    public delegate void UpdateDelegate(float progress, int downloadSpeed, int bytesDownloaded, int contentLength);

    private static readonly Logger logger = LogSystem.GetLogger("AssetManager");
    private static AssetBundleCache cache = null!;
    private static DownloadQueue queue = null!;
    private static AssetBundleProvider provider = null!;
    private static AssetBundleManager registry = null!;
    private static readonly LinkedList<WaitLoadAsset> loadRequests = new();
    private static readonly CustomYieldActionHandler callbacks = new();

    static AssetManager()
    {
        CreateParts();
        Scheduler.FrameEvent += Pump;
    }

    /// <summary>Base of every download URL; one trailing "/" is dropped from a non-empty value.</summary>
    public static string? DownloadingURL
    {
        get => AssetBundleTask.BaseUrl;
        set => AssetBundleTask.BaseUrl = !string.IsNullOrEmpty(value) && value.EndsWith('/') ? value[..^1] : value ?? string.Empty;
    }

    /// <summary>The value after "?v=" in a download URL when no hash is known.</summary>
    public static string? DefualtUrlVariant
    {
        set => AssetBundleTask.DefaultVariant = value;
    }

    /// <summary>Largest number of downloads at a time (default 4; below 1 counts as 1).</summary>
    public static int DownloadWorkerCount
    {
        get => queue.WorkerCount;
        set => queue.WorkerCount = value;
    }

    /// <summary>Unloads now every bundle waiting out its auto-release; returns how many.</summary>
    [LuaHide]
    public static int UnloadUnusedBundles() => registry.UnloadUnused();

    /// <summary>Seconds between a bundle's last release and its unload (default 30).</summary>
    public static float UnusedBundleAutoReleaseTime
    {
        get => LoadedAssetBundle.AutoReleaseTime;
        set => LoadedAssetBundle.AutoReleaseTime = value;
    }

    /// <summary>Whether unloading a bundle also releases one retain of each of its dependencies.</summary>
    public static bool ReleaseDependenciesBundle
    {
        get => LoadedAssetBundle.ReleaseDependencies;
        set => LoadedAssetBundle.ReleaseDependencies = value;
    }

    /// <summary>When true, bundles are found locally by name with any hash; nothing is downloaded for a missing hash.</summary>
    public static bool IgnoreHashCheck
    {
        get => provider.IgnoreHash;
        set => provider.IgnoreHash = value;
    }

    /// <summary>Active bundle variants (stored only).</summary>
    public static string[]? ActiveVariants
    {
        get => registry.ActiveVariants;
        set => registry.ActiveVariants = value ?? Array.Empty<string>();
    }

    public static event Action<string> DownloadStartEvent
    {
        add => queue.StartEvent += value;
        remove => queue.StartEvent -= value;
    }

    public static event Action<string> DownloadFinishEvent
    {
        add => queue.FinishEvent += value;
        remove => queue.FinishEvent -= value;
    }

    public static string CachePath => cache.CacheDirectory;

    public static string AssetCachePath() => cache.CacheDirectory;

    public static int ABCount => registry.RecordCount;

    public static string GetABItemDetails() => registry.GetDetails();

    public static AssetBundleManifest? Manifest => registry.Manifest;

    public static bool HasManifest => registry.Manifest is not null;

    public static AssetBundleInfo GetBundleInfo(string assetBundleName) => registry.GetBundleInfo(assetBundleName);

    public static int GetBundleSize(string assetBundleName) => registry.FileInfo?.GetSize(assetBundleName) ?? 0;

    public static string GetBundleMd5(string assetBundleName) => registry.GetMd5(assetBundleName);

    public static bool IsVersionCached(string bundleName)
    {
        var md5 = registry.GetMd5(bundleName);
        return md5.Length > 0 && IsVersionCached(bundleName, md5);
    }

    public static bool IsVersionCached(string bundleName, string hash) => cache.FindBundlePath(bundleName, hash, out _).Length > 0;

    public static string LoadVersion() => cache.LoadVersion();

    public static void SaveVersion(string version) => cache.SaveVersion(version);

    public static string CalculateVersion() => registry.Manifest.CalculateVersion(registry.FileInfo);

    /// <summary>Opens the manifest bundle from the cache or the packed files (no download) and queues the manifest load; null (logged) when it cannot be opened.</summary>
    public static WaitLoadManifest? LoadLocalManifest(string manifestAssetBundleName)
    {
        if (!registry.StartLocalLoad(manifestAssetBundleName))
        {
            logger.LogError("Can not load local manifest: {0}", manifestAssetBundleName);
            return null;
        }
        return QueueManifest(manifestAssetBundleName);
    }

    /// <summary>As <see cref="LoadLocalManifest"/>, downloading the bundle of that hash first when it is not local (by name for an empty hash).</summary>
    public static WaitLoadManifest? LoadRemoteManifest(string manifestAssetBundleName, string hash)
    {
        if (!registry.StartLoad(manifestAssetBundleName, hash ?? string.Empty))
        {
            logger.LogError(RemoteManifestError(manifestAssetBundleName));
            return null;
        }
        return QueueManifest(manifestAssetBundleName);
    }

    /// <summary>Runs the wait form on the scheduler and calls <paramref name="complete"/> with its error (null on success; a text when the load could not start).</summary>
    public static void LoadRemoteManifest(string manifestAssetBundleName, Action<string?> complete, string hash)
    {
        Scheduler.RunCoroutine(RemoteManifestRoutine(manifestAssetBundleName, complete, hash));
    }

    /// <summary>Updates the bundle file list (by hash, or by name for an empty hash); the list is installed when the wait ends.</summary>
    public static WaitLoadBundleFileInfo LoadBundleFileInfo(string hash) =>
        registry.LoadBundleFileInfo(AssetBundleCache.FileListFileName, hash ?? string.Empty);

    public static void LoadBundleFileInfo(Action<string?> complete, string hash)
    {
        var wait = LoadBundleFileInfo(hash);
        callbacks.Record(new CustomYieldAction(wait, null, () => complete?.Invoke(wait.Error)));
    }

    /// <summary>Installs the file list found locally (cache first, then packed); nothing when there is none.</summary>
    public static void LoadLocalBundleFileInfo()
    {
        var text = cache.ReadFileListText(string.Empty);
        if (!string.IsNullOrEmpty(text))
            registry.SetFileInfoFromJson(text);
    }

    public static WaitUpdateAssetBundle UpdateBundle(string bundleName) => UpdateBundle(bundleName, registry.GetMd5(bundleName));

    /// <summary>Brings the bundle of that hash into the cache; an empty hash fails with "Bundle hash is invalid".</summary>
    public static WaitUpdateAssetBundle UpdateBundle(string bundleName, string hash) => provider.UpdateBundle(bundleName, hash ?? string.Empty);

    public static void UpdateBundle(string bundleName, UpdateDelegate update, Action<string?> complete) =>
        UpdateBundle(bundleName, registry.GetMd5(bundleName), update, complete);

    public static void UpdateBundle(string bundleName, string hash, UpdateDelegate update, Action<string?> complete)
    {
        var wait = UpdateBundle(bundleName, hash);
        callbacks.Record(new CustomYieldAction(wait,
            () => update?.Invoke(wait.Progress, wait.DownloadSpeed, wait.BytesDownloaded, wait.ContentLength),
            () => complete?.Invoke(wait.Error)));
    }

    /// <summary>Loads the bundle with its dependencies; the retain belongs to the caller (give it back with <see cref="UnloadAsseBundle"/>).</summary>
    public static WaitLoadBundle LoadBundle(string bundleName)
    {
        if (registry.LoadBundleAsync(bundleName, true) is null)
            return new WaitLoadBundle("LoadBundle::Load asset bundle {0} failed.", bundleName);
        return new WaitLoadBundle(registry, bundleName);
    }

    /// <summary>Callback form: inside the call only when the load could not start, else from a later pump.</summary>
    public static void LoadBundle(string bundleName, Action<string?, AssetBundle?> complete)
    {
        var wait = LoadBundle(bundleName);
        if (!string.IsNullOrEmpty(wait.Error))
        {
            complete?.Invoke(wait.Error, null);
            return;
        }
        callbacks.Record(new CustomYieldAction(wait, null, () => complete?.Invoke(wait.Error, wait.AssetBundle)));
    }

    /// <summary>Local synchronous load with its dependencies; the bundle stays retained. Null (holding nothing) when it is not local or still opening.</summary>
    public static AssetBundle? LoadBundleSync(string assetBundleName)
    {
        var record = registry.LoadBundleSync(assetBundleName);
        if (record is null)
            return null;
        if (record.Bundle is null)
            record.Release();
        return record.Bundle;
    }

    public static object? LoadObjectSync(AssetID assetID, Type assetType) => LoadObjectSync(assetID.BundleName, assetID.AssetName, assetType);

    /// <summary>Loads the bundle and the asset synchronously and gives the bundle's retain back at once.</summary>
    public static object? LoadObjectSync(string assetBundleName, string assetName, Type assetType)
    {
        var record = registry.LoadBundleSync(assetBundleName);
        if (record is null)
            return null;
        if (record.Bundle is null)
        {
            record.Release();
            return null;
        }
        var asset = record.Bundle.LoadAsset(assetName, assetType);
        registry.ReleaseBundle(assetBundleName);
        return asset;
    }

    public static WaitLoadObject LoadObject(AssetID assetID, Type assetType) => LoadObject(assetID.BundleName, assetID.AssetName, assetType);

    public static WaitLoadObject LoadObject(string assetBundleName, string assetName, Type assetType)
    {
        if (registry.LoadBundleAsync(assetBundleName, true) is null)
            return new WaitLoadObjectFromBundle("Load asset bundle {0}:{1} failed.", assetBundleName, assetName);
        var request = new WaitLoadObjectFromBundle(registry, assetBundleName, assetName, assetType);
        loadRequests.AddLast(request);
        return request;
    }

    public static void LoadObject(AssetID assetID, Type assetType, Action<object?, string?> complete) =>
        LoadObject(assetID.BundleName, assetID.AssetName, assetType, complete);

    /// <summary>Callback form: (asset, error); inside the call only when the load could not start, else from a later pump.</summary>
    public static void LoadObject(string assetBundleName, string assetName, Type assetType, Action<object?, string?> complete)
    {
        var wait = LoadObject(assetBundleName, assetName, assetType);
        if (!string.IsNullOrEmpty(wait.Error))
        {
            complete?.Invoke(null, wait.Error);
            return;
        }
        callbacks.Record(new CustomYieldAction(wait, null, () => complete?.Invoke(wait.GetObject(), wait.Error)));
    }

    public static WaitLoadLevel LoadLevel(AssetID assetID, LoadSceneMode loadMode, bool syncLoad) =>
        LoadLevel(assetID.BundleName, assetID.AssetName, loadMode, syncLoad);

    /// <summary>Loads a scene from a bundle in its turn (single-mode loads one at a time; additive loads after them).</summary>
    public static WaitLoadLevel LoadLevel(string assetBundleName, string sceneName, LoadSceneMode loadMode, bool syncLoad)
    {
        if (registry.LoadBundleAsync(assetBundleName, true) is null)
            return new WaitLoadLevelFromBundle("Load Level {0}:{1} failed.", assetBundleName, sceneName);
        var request = new WaitLoadLevelFromBundle(registry, assetBundleName, sceneName, loadMode, syncLoad);
        loadRequests.AddLast(request);
        WaitLoadLevel.Enter(request);
        return request;
    }

    public static void LoadLevel(AssetID assetID, LoadSceneMode loadMode, bool syncLoad, Action<string?> complete) =>
        LoadLevel(assetID.BundleName, assetID.AssetName, loadMode, syncLoad, complete);

    /// <summary>Callback form: the error text always arrives from a later pump.</summary>
    public static void LoadLevel(string assetBundleName, string levelName, LoadSceneMode loadMode, bool syncLoad, Action<string?> complete)
    {
        var wait = LoadLevel(assetBundleName, levelName, loadMode, syncLoad);
        callbacks.Record(new CustomYieldAction(wait, null, () => complete?.Invoke(wait.Error)));
    }

    /// <summary>One release; at zero retains the bundle unloads after the auto-release time unless resident or retained again. False without a record.</summary>
    public static bool UnloadAsseBundle(string assetBundle) => registry.ReleaseBundle(assetBundle);

    /// <summary>Unloads at once and removes the record whatever its count.</summary>
    public static bool UnloadAsseBundleImmediate(string assetBundle) => registry.UnloadBundleImmediate(assetBundle);

    public static void ReleaseAllBundles() => registry.ReleaseAll(true);

    public static void ReleaseAllBundlesWithoutFI() => registry.ReleaseAll(false);

    public static void AddResidentBundlePrefix(string prefix) => registry.AddResidentPrefix(prefix);

    /// <summary>Deletes the cache folder and forgets the remembered path look-ups.</summary>
    public static void ClearCache() => cache.ClearCache();

    /// <summary>
    /// Drops the callbacks and queued requests, lets running downloads finish into the cache
    /// without opening, uninstalls the manifest and returns the wait that, polled to the end,
    /// releases every bundle and drops the file list. Settings and event subscriptions stay.
    /// </summary>
    public static WaitAssetManagerDispose Dispose()
    {
        callbacks.Clear();
        provider.Dispose();
        registry.Manifest = null;
        WaitLoadLevel.ClearAll();
        loadRequests.Clear();
        return new WaitAssetManagerDispose(registry);
    }

    /// <summary>The per-frame step: bundle tasks, pending opens, queued requests, callbacks.</summary>
    public static void Pump()
    {
        provider.Update();
        registry.Update();
        var node = loadRequests.First;
        while (node is not null)
        {
            var next = node.Next;
            if (!Step(node.Value) && node.List == loadRequests)
                loadRequests.Remove(node);
            node = next;
        }
        callbacks.Update();
    }

    /// <summary>
    /// One request's step. A step that throws (a request the bundle cannot serve, such as one
    /// without an asset type) fails that request with the exception's message and leaves the
    /// queue; the requests after it, the callbacks and the rest of the frame go on.
    /// </summary>
    private static bool Step(WaitLoadAsset request)
    {
        try
        {
            return request.Update();
        }
        catch (Exception e)
        {
            logger.LogError(e);
            if (string.IsNullOrEmpty(request.Error))
                request.Error = "The load request failed: " + e.Message;
            return false;
        }
    }

    /// <summary>The registry (tests and the game's diagnostics).</summary>
    internal static AssetBundleManager Registry => registry;

    internal static AssetBundleProvider Provider => provider;

    internal static DownloadQueue Queue => queue;

    /// <summary>Starts over with fresh parts and default settings for the current folders (tests).</summary>
    internal static void Reset()
    {
        StreamingAssets.Reload();
        WaitLoadLevel.ClearAll();
        loadRequests.Clear();
        callbacks.Clear();
        registry.ReleaseAll(true);
        AssetBundleTask.BaseUrl = string.Empty;
        AssetBundleTask.DefaultVariant = null;
        LoadedAssetBundle.AutoReleaseTime = 30f;
        LoadedAssetBundle.ReleaseDependencies = false;
        AssetBundleTask.StallTimeout = 60f;
        CreateParts();
    }

    private static void CreateParts()
    {
        cache = new AssetBundleCache();
        queue = new DownloadQueue();
        provider = new AssetBundleProvider(cache, queue);
        registry = new AssetBundleManager(provider);
        var parts = registry;
        AssetBundleTask.SizeSource = name => parts.GetSize(name);
        BundleVersions.ListedMd5 = name => parts.GetMd5(name);
    }

    private static WaitLoadManifest QueueManifest(string name)
    {
        var wait = new WaitLoadManifest(registry, name);
        loadRequests.AddLast(wait);
        return wait;
    }

    private static string RemoteManifestError(string name) => string.Format("Can not load remote manifest: {0}", name);

    private static IEnumerator RemoteManifestRoutine(string name, Action<string?> complete, string hash)
    {
        var wait = LoadRemoteManifest(name, hash);
        if (wait is null)
        {
            complete?.Invoke(RemoteManifestError(name));
            yield break;
        }
        yield return wait;
        complete?.Invoke(wait.Error);
    }
}
