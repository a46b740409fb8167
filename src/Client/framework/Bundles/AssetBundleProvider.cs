using Engine.Content;

namespace Tavrin;

/// <summary>
/// The one entry point for bringing bundles into the cache and opening them asynchronously: makes
/// and shares bundle tasks (download only, download then open, open only), opens local bundles
/// synchronously, steps every task once per frame and hands out wait objects. Names and hashes
/// compare exactly. Main thread only.
/// </summary>
public sealed class AssetBundleProvider
{
    private readonly AssetBundleCache cache;
    private readonly DownloadQueue queue;
    private readonly LinkedList<AssetBundleTask> tasks = new();

    public AssetBundleProvider(AssetBundleCache cache, DownloadQueue queue)
    {
        this.cache = cache;
        this.queue = queue;
    }

    /// <summary>When true, bundles are found locally by name with any hash and nothing is downloaded for a missing hash.</summary>
    public bool IgnoreHash { get; set; }

    public AssetBundleCache Cache => cache;

    /// <summary>Live tasks (tests and diagnostics).</summary>
    public int TaskCount => tasks.Count;

    /// <summary>Brings the bundle of that hash into the cache: done at once when it is local, shares a running download, else queues one.</summary>
    public WaitUpdateAssetBundle UpdateBundle(string name, string hash)
    {
        if (string.IsNullOrEmpty(hash))
            return new WaitUpdateAssetBundle(null, "Bundle hash is invalid");
        if (BundleNames.Check(name, hash) is { } invalid)
            return new WaitUpdateAssetBundle(null, invalid);
        if (cache.IsBundleLocal(name, hash))
            return new WaitUpdateAssetBundle(null);
        var shared = Find(name, hash);
        if (shared is not null)
            return new WaitUpdateAssetBundle(shared);
        var task = new AssetBundleTask(true, queue, cache, name, hash);
        tasks.AddLast(task);
        queue.Add(task);
        return new WaitUpdateAssetBundle(task);
    }

    /// <summary>Downloads the plain-named file (no local check), sharing a task of the name.</summary>
    public WaitUpdateAssetBundle UpdateBundle(string name)
    {
        if (BundleNames.Check(name) is { } invalid)
            return new WaitUpdateAssetBundle(null, invalid);
        var shared = FindAnyHash(name);
        if (shared is not null)
            return new WaitUpdateAssetBundle(shared);
        var task = new AssetBundleTask(true, queue, cache, name);
        queue.Add(task);
        tasks.AddLast(task);
        return new WaitUpdateAssetBundle(task);
    }

    public AssetBundle? LoadBundleSync(string name) => cache.OpenBundle(name);

    public AssetBundle? LoadBundleSync(string name, string hash) => cache.OpenBundle(name, hash, IgnoreHash);

    public WaitAssetBundleTask? LoadLocalAsync(string name) => OpenOnly(cache.OpenBundleAsync(name), name, null);

    public WaitAssetBundleTask? LoadLocalAsync(string name, string hash) => OpenOnly(cache.OpenBundleAsync(name, hash, IgnoreHash), name, hash);

    /// <summary>
    /// Opens the bundle of that hash, downloading it first when it is not local (with the hash check
    /// off: any local version, no download). A download of the same name and hash is shared; when
    /// that one was started as update-only, it now opens the bundle once downloaded.
    /// </summary>
    public WaitAssetBundleTask? LoadAsync(string name, string hash)
    {
        if (IgnoreHash || cache.IsBundleLocal(name, hash ?? string.Empty))
            return LoadLocalAsync(name, hash ?? string.Empty);
        if (BundleNames.Check(name, hash) is not null)
            return null;
        var shared = Find(name, hash!);
        if (shared is not null)
            return new WaitAssetBundleTask(Share(shared));
        var task = new AssetBundleTask(false, queue, cache, name, hash!);
        queue.Add(task);
        tasks.AddLast(task);
        return new WaitAssetBundleTask(task);
    }

    /// <summary>Downloads the plain-named bundle and opens it, sharing a task of the name; local files are not looked at.</summary>
    public WaitAssetBundleTask? LoadAsync(string name)
    {
        if (BundleNames.Check(name) is not null)
            return null;
        var shared = FindAnyHash(name);
        if (shared is not null)
            return new WaitAssetBundleTask(Share(shared));
        var task = new AssetBundleTask(false, queue, cache, name);
        queue.Add(task);
        tasks.AddLast(task);
        return new WaitAssetBundleTask(task);
    }

    public bool IsCached(string name, string hash) => cache.IsBundleLocal(name, hash);

    public bool IsDownloading(string name, string hash)
    {
        var task = Find(name, hash);
        return task is not null && task.IsDownloading;
    }

    /// <summary>Steps every task in creation order; finished tasks leave the list.</summary>
    public void Update()
    {
        var node = tasks.First;
        while (node is not null)
        {
            var next = node.Next;
            if (!node.Value.Step())
                tasks.Remove(node);
            node = next;
        }
    }

    /// <summary>Every task still downloading becomes update-only: it fills the cache, opens nothing, and its load waits report "AssetManager Disposed".</summary>
    public void Dispose()
    {
        foreach (var task in tasks)
        {
            if (!task.IsDownloading)
                continue;
            task.UpdateOnly = true;
            task.Disposed = true;
        }
    }

    public void ForgetPathLookups() => cache.ForgetPathLookups();

    private AssetBundleTask Share(AssetBundleTask task)
    {
        if (task.UpdateOnly && !task.Disposed)
            task.UpdateOnly = false;
        return task;
    }

    private WaitAssetBundleTask? OpenOnly(AssetBundleCreateRequest? request, string name, string? hash)
    {
        if (request is null)
            return null;
        var task = hash is null ? new AssetBundleTask(cache, request, name) : new AssetBundleTask(cache, request, name, hash);
        tasks.AddLast(task);
        return new WaitAssetBundleTask(task);
    }

    private AssetBundleTask? Find(string name, string hash)
    {
        foreach (var task in tasks)
            if (string.Equals(task.BundleName, name, StringComparison.Ordinal) && string.Equals(task.Hash, hash, StringComparison.Ordinal))
                return task;
        return null;
    }

    private AssetBundleTask? FindAnyHash(string name)
    {
        foreach (var task in tasks)
            if (string.Equals(task.BundleName, name, StringComparison.Ordinal))
                return task;
        return null;
    }
}
