using System.Text;
using Engine.Content;

namespace Tavrin;

/// <summary>
/// Registry of open bundles behind the asset manager: one record per bundle name with its retain
/// count and the records of its dependencies; loads bundles with their dependencies through the
/// provider, polls pending opens once per frame, answers bundle states for the load requests and
/// unloads a bundle <see cref="LoadedAssetBundle.AutoReleaseTime"/> seconds after its last
/// release unless it is resident or retained again. Holds the installed manifest, file list and
/// active variants. Main thread only.
/// </summary>
public sealed class AssetBundleManager
{
    internal static readonly Logger logger = LogSystem.GetLogger("AssetBundleManager");

    /// <summary>The join of bundle name and hash in file names.</summary>
    public static readonly string BundleFileNameFormat = "{0}-{1}.ab";

    private readonly AssetBundleProvider provider;
    private AssetBundleManifest? manifest;
    private readonly Dictionary<string, string[]> dependencyCache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> variantCache = new(StringComparer.Ordinal);
    private readonly LinkedList<LoadedAssetBundle> pendingLoads = new();
    private readonly Dictionary<string, LoadedAssetBundle> records = new(StringComparer.Ordinal);
    private readonly HashSet<string> residentPrefixes = new(StringComparer.Ordinal);

    public AssetBundleManager(AssetBundleProvider provider)
    {
        this.provider = provider;
    }

    /// <summary>The installed manifest; setting it (also to none) empties the dependency and variant look-ups.</summary>
    public AssetBundleManifest? Manifest
    {
        get => manifest;
        set
        {
            manifest = value;
            dependencyCache.Clear();
            variantCache.Clear();
        }
    }

    public string[] ActiveVariants { get; set; } = Array.Empty<string>();

    public BundleFileInfo? FileInfo { get; private set; }

    public int RecordCount => records.Count;

    /// <summary>Records whose open has not been seen to finish.</summary>
    public int PendingCount => pendingLoads.Count;

    /// <summary>The record of a name, if any (state queries and tests).</summary>
    public LoadedAssetBundle? FindRecord(string name) => records.GetValueOrDefault(name);

    /// <summary>
    /// Asynchronous load with retain, with the dependencies when asked; none (logged) when it
    /// cannot start. No name (an asset id whose fields were never set) is a name no bundle has.
    /// </summary>
    public LoadedAssetBundle? LoadBundleAsync(string name, bool withDependencies)
    {
        name ??= string.Empty;
        if (records.TryGetValue(name, out var existing))
        {
            existing.Retain();
            return existing;
        }
        if (!RequireManifest(name))
            return null;
        string md5 = GetMd5(name);
        if (!provider.IgnoreHash && md5.Length == 0)
        {
            logger.LogError("The bundle {0} is not record in the manifest.", name);
            return null;
        }
        var wait = provider.LoadAsync(name, md5);
        if (wait is null || !string.IsNullOrEmpty(wait.Error))
        {
            logger.LogError("Load bundle {0} with hash {1} is failed.", name, md5);
            return null;
        }
        var record = new LoadedAssetBundle(wait, name, this);
        records[name] = record;
        if (withDependencies)
        {
            var names = GetDependencies(name);
            var dependencies = new LoadedAssetBundle[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                var dependency = LoadBundleAsync(names[i], false);
                if (dependency is null)
                {
                    logger.LogError("Mssing dependency bundle {0}.", names[i]);
                    for (int j = 0; j < i; j++)
                        dependencies[j].Release();
                    records.Remove(name);
                    pendingLoads.AddLast(record);
                    return null;
                }
                dependencies[i] = dependency;
            }
            record.Dependencies = dependencies;
        }
        record.Retain();
        pendingLoads.AddLast(record);
        return record;
    }

    /// <summary>The bool form of <see cref="LoadBundleAsync(string, bool)"/>.</summary>
    public bool LoadBundleAsync(string name, bool withDependencies, out LoadedAssetBundle? record)
    {
        record = LoadBundleAsync(name, withDependencies);
        return record is not null;
    }

    /// <summary>Synchronous local load with retain (dependencies first); an existing record is retained and returned even while it opens.</summary>
    public LoadedAssetBundle? LoadBundleSync(string name)
    {
        name ??= string.Empty;
        if (!records.TryGetValue(name, out var record))
        {
            if (!RequireManifest(name))
                return null;
            string md5 = GetMd5(name);
            if (!provider.IgnoreHash && md5.Length == 0)
            {
                logger.LogError("The bundle {0} is not record in the manifest.", name);
                return null;
            }
            var bundle = provider.LoadBundleSync(name, md5);
            if (bundle is null)
                return null;
            record = new LoadedAssetBundle(bundle, name, this);
            records[name] = record;
            var dependencies = new List<LoadedAssetBundle>();
            foreach (var dependency in GetDependencies(name))
                if (LoadBundleSync(dependency) is { } loaded)
                    dependencies.Add(loaded);
            record.Dependencies = dependencies.ToArray();
        }
        record.Retain();
        return record;
    }

    public AssetBundle? LoadAssetBundleSync(string name) => LoadBundleSync(name)?.Bundle;

    /// <summary>The record when it and its dependencies are open; an error record when one failed or there is none; null while loading.</summary>
    public LoadedAssetBundle? GetLoadedBundle(string name)
    {
        if (!records.TryGetValue(name, out var record))
            return new LoadedAssetBundle("ABItem Not Exit");
        if (record.Error is not null)
            return record;
        if (record.Bundle is null)
            return null;
        if (record.Dependencies is not null)
            foreach (var dependency in record.Dependencies)
            {
                if (dependency.Error is not null)
                    return new LoadedAssetBundle(dependency.Error + "|DEP:" + dependency.Name);
                if (dependency.Bundle is null)
                    return null;
            }
        return record;
    }

    /// <summary>One release of the record (also while it opens); false when there is no record.</summary>
    public bool ReleaseBundle(string name)
    {
        if (!records.TryGetValue(name, out var record))
            return false;
        record.Release();
        return true;
    }

    /// <summary>Unloads at once and removes the record whatever its count; dependencies are untouched.</summary>
    public bool UnloadBundleImmediate(string name)
    {
        if (!records.TryGetValue(name, out var record))
            return false;
        record.UnloadNow();
        records.Remove(name);
        return true;
    }

    /// <summary>
    /// Forgets the path look-ups, drops the file list when asked, unloads every record and empties
    /// the table. Opens still running stay polled only so that their bundles are unloaded when they
    /// complete, since no record waits for them any more.
    /// </summary>
    public void ReleaseAll(bool dropFileInfo)
    {
        provider.Cache.ForgetPathLookups();
        if (dropFileInfo)
            FileInfo = null;
        foreach (var record in records.Values.ToList())
            record.UnloadNow();
        records.Clear();
        Update();
    }

    /// <summary>
    /// Unloads at once every bundle released to 0 and waiting out its auto-release (resident ones
    /// never wait), and the dependencies that this in turn brings to 0. Returns how many it unloaded.
    /// </summary>
    public int UnloadUnused()
    {
        int unloaded = 0;
        bool any = true;
        while (any)
        {
            any = false;
            foreach (var record in records.Values.ToList())
            {
                if (record.RefCount > 0 || !record.ReleaseNow())
                    continue;
                unloaded++;
                any = true;
            }
        }
        return unloaded;
    }

    /// <summary>Polls every pending open; finished ones leave the list.</summary>
    public void Update()
    {
        var node = pendingLoads.First;
        while (node is not null)
        {
            var next = node.Next;
            if (node.Value.PollLoad())
                pendingLoads.Remove(node);
            node = next;
        }
    }

    /// <summary>Polls the pending opens up to the first still opening; true when none is; nothing leaves the list.</summary>
    public bool PollPendingLoads()
    {
        foreach (var record in pendingLoads)
            if (!record.PollLoad())
                return false;
        return true;
    }

    /// <summary>An unretained record opening the plain-named local bundle; false when it cannot be opened or the name already has a record.</summary>
    public bool StartLocalLoad(string name) => Enter(name, () => provider.LoadLocalAsync(name));

    /// <summary>As <see cref="StartLocalLoad"/>, downloading first when the bundle of that hash is not local (by name alone for an empty hash).</summary>
    public bool StartLoad(string name, string hash) =>
        Enter(name, () => string.IsNullOrEmpty(hash) ? provider.LoadAsync(name) : provider.LoadAsync(name, hash));

    /// <summary>Updates the file list download and wraps it in the wait that installs it.</summary>
    public WaitLoadBundleFileInfo LoadBundleFileInfo(string name, string md5)
    {
        var update = string.IsNullOrEmpty(md5) ? provider.UpdateBundle(name) : provider.UpdateBundle(name, md5);
        return new WaitLoadBundleFileInfo(update, this, provider.Cache, md5 ?? string.Empty);
    }

    /// <summary>Installs the list parsed from a non-empty text (forgetting the path look-ups).</summary>
    public void SetFileInfoFromJson(string text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        provider.Cache.ForgetPathLookups();
        FileInfo = new BundleFileInfo(text);
        provider.Cache.SweepOlderVersions(FileInfo);
    }

    public void SetFileInfoFromBinary(byte[] bytes)
    {
        if (bytes is null || bytes.Length == 0)
            return;
        provider.Cache.ForgetPathLookups();
        FileInfo = new BundleFileInfo(bytes);
    }

    public string GetMd5(string name) => FileInfo?.GetMd5(name) ?? string.Empty;

    public int GetSize(string name) => FileInfo?.GetSize(name) ?? 0;

    /// <summary>All dependencies the manifest gives, remembered per name until a manifest is installed again.</summary>
    public string[] GetDependencies(string name)
    {
        if (dependencyCache.TryGetValue(name, out var cached))
            return cached;
        var all = manifest?.GetAllDependencies(name) ?? Array.Empty<string>();
        if (manifest is not null)
            dependencyCache[name] = all;
        return all;
    }

    /// <summary>Local, downloading and missing bundles of the name's dependency closure.</summary>
    public AssetBundleInfo GetBundleInfo(string name)
    {
        if (!RequireManifest(name))
            return new AssetBundleInfo { UnCachedBundles = new[] { name } };
        var cached = new List<string>();
        var uncached = new List<string>();
        var downloading = new List<string>();
        var visited = new HashSet<string>(StringComparer.Ordinal);
        void Visit(string n)
        {
            if (!visited.Add(n))
                return;
            var md5 = GetMd5(n);
            if (provider.IsCached(n, md5))
                cached.Add(n);
            else if (provider.IsDownloading(n, md5))
                downloading.Add(n);
            else
                uncached.Add(n);
            foreach (var d in GetDependencies(n))
                Visit(d);
        }
        Visit(name);
        return new AssetBundleInfo
        {
            CachedBundles = cached.Count > 0 ? cached.ToArray() : null,
            UnCachedBundles = uncached.Count > 0 ? uncached.ToArray() : null,
            DownloadingBundles = downloading.Count > 0 ? downloading.ToArray() : null,
        };
    }

    public void AddResidentPrefix(string prefix)
    {
        if (!string.IsNullOrEmpty(prefix))
            residentPrefixes.Add(prefix);
    }

    public bool IsResident(string name)
    {
        foreach (var prefix in residentPrefixes)
            if (name.StartsWith(prefix, StringComparison.Ordinal))
                return true;
        return false;
    }

    /// <summary>Removes the record from the table (no unload).</summary>
    public void RemoveRecord(string name) => records.Remove(name);

    internal void RemoveRecord(string name, LoadedAssetBundle record)
    {
        if (Holds(record))
            records.Remove(name);
    }

    internal bool Holds(LoadedAssetBundle record) =>
        records.TryGetValue(record.Name, out var listed) && ReferenceEquals(listed, record);

    public string GetDetails()
    {
        var text = new StringBuilder();
        foreach (var record in records.Values)
            text.Append(record.GetDetails());
        return text.ToString();
    }

    /// <summary>The best active variant of a "name.variant" bundle (nothing calls it).</summary>
    public string RemapVariant(string name)
    {
        if (variantCache.TryGetValue(name, out var remembered))
            return remembered;
        var first = name.Split('.')[0];
        string? best = null;
        int bestRank = int.MaxValue;
        foreach (var candidate in manifest?.GetAllAssetBundlesWithVariant() ?? Array.Empty<string>())
        {
            var parts = candidate.Split('.');
            if (parts[0] != first)
                continue;
            int rank = parts.Length > 1 ? Array.IndexOf(ActiveVariants, parts[1]) : -1;
            if (rank < 0)
                rank = 2147483646;
            if (rank < bestRank)
            {
                bestRank = rank;
                best = candidate;
            }
        }
        if (best is null)
        {
            variantCache[name] = name;
            return name;
        }
        if (bestRank == 2147483646)
            logger.LogWarning("Ambitious asset bundle variant chosen because there was no matching active variant: " + best);
        variantCache[name] = best;
        return best;
    }

    private bool Enter(string name, Func<WaitAssetBundleTask?> start)
    {
        if (records.ContainsKey(name))
            return false;
        var wait = start();
        if (wait is null)
            return false;
        var record = new LoadedAssetBundle(wait, name, this);
        records[name] = record;
        pendingLoads.AddLast(record);
        return true;
    }

    private bool RequireManifest(string name)
    {
        if (manifest is not null)
            return true;
        logger.LogError("Load bundle {0} failed: no manifest is installed.", name);
        return false;
    }
}
