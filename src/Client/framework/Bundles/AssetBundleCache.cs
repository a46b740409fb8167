using System.Security.Cryptography;
using System.Text;
using Engine.Content;
using Engine.Core;
using Engine.Serialization;

namespace Tavrin;

/// <summary>
/// Layout of the two places bundles live: the writable cache folder "AssetCache" under the
/// persistent data folder and the folder "AssetBundle" of the packed files. Names every file,
/// finds a bundle of a hash (cache first, then packed) and remembers the finds by name, opens
/// bundles at the right byte offset, reads and writes the version text, reads the file list and
/// makes the cache writers. Creating one starts the writer thread. Main thread only.
/// A name or hash that could lead outside the cache folder fails its look-up and touches no file.
/// <para>
/// Under a kill: bundles, the manifest bundle, the file list and the version text are written to a
/// ".temp" file and renamed over the old one, so each file is whole, old or new. The manifest and
/// the file list are a pair: the plain-named ones are used at start only when they are a complete
/// pair (the list names the manifest's md5, the manifest's bundle hashes are the list's, and every
/// bundle is present at its listed version); such a pair is recorded in "complete_pair.txt" with a
/// copy of both files. Otherwise the last recorded pair is used, else the packed one. Files fetched
/// by name in this session are used as they come.
/// </para>
/// </summary>
public sealed class AssetBundleCache
{
    public static readonly string VersionFileName = "version.txt";
    public static readonly string FileInfoFileName = "file_info.txt";
    public static readonly string FileListFileName = "file_json.txt";
    public static readonly string CacheFolderName = "AssetCache";
    public static readonly string PairRecordFileName = "complete_pair.txt";
    public static readonly string ManifestBundleName = "AssetBundle";

    private const string packedFolder = "AssetBundle/";

    private string? cacheDirectory;
    private readonly Dictionary<string, string> cachedPaths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> packedPaths = new(StringComparer.Ordinal);
    private PairSource pairSource;
    private volatile string keptManifest = string.Empty;
    private volatile string keptList = string.Empty;
    private volatile HashSet<string> keptBundles = new(StringComparer.Ordinal);
    private bool recordRead;
    private bool freshManifest;
    private bool freshList;

    /// <summary>Where the start-up's manifest and file list come from.</summary>
    private enum PairSource { Unchosen, Plain, Recorded, Packed }

    public AssetBundleCache()
    {
        BundleFileWriter.StartWriterThread();
        BundleVersions.Forget();
        BundleVersions.Kept = path => path == keptManifest || path == keptList || keptBundles.Contains(path);
    }

    /// <summary>Reads the pair record once, before anything in this cache can sweep (the folder is only known once the program has set it).</summary>
    private void KnowKeptFiles()
    {
        if (recordRead)
            return;
        recordRead = true;
        if (ReadPairRecord() is { } record)
            KeepPair(record.Manifest, record.List);
    }

    /// <summary>
    /// The copies of the recorded pair and the bundle versions its list names, which no sweep deletes:
    /// until a newer pair is complete, a kill mid-update can still fall back to them.
    /// </summary>
    private void KeepPair(string manifestMd5, string listMd5)
    {
        keptManifest = CacheBundlePath(ManifestBundleName, manifestMd5);
        keptList = CacheBundlePath(FileListFileName, listMd5);
        var bundles = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            if (File.Exists(keptList) && BundleFileInfo.CheckListFile(keptList) is null)
                foreach (var entry in new BundleFileInfo(PlainJson.DecodeUtf8(File.ReadAllBytes(keptList))).Entries)
                    if (BundleNames.Check(entry.bundleName, entry.md5) is null && entry.md5.Length > 0)
                        bundles.Add(Path.GetFullPath(CacheBundlePath(entry.bundleName, entry.md5)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AssetBundleCache: '{keptList}' could not be read: {e.Message}");
        }
        keptBundles = bundles;
    }

    /// <summary>The cache folder (not created here).</summary>
    public string CacheDirectory => cacheDirectory ??= Path.GetFullPath(Path.Combine(Application.PersistentDataPath, CacheFolderName));

    public string CacheFilePath(string fileName) => Path.Combine(CacheDirectory, fileName);

    public string CacheBundlePath(string name, string? hash) =>
        CacheFilePath(string.Format(AssetBundleManager.BundleFileNameFormat, name, hash ?? string.Empty));

    /// <summary>The version text of the cache, else of the packed files; the empty text when neither has one. An empty or unreadable cached text reads as the packed one.</summary>
    public string LoadVersion()
    {
        var file = CacheFilePath(VersionFileName);
        try
        {
            if (File.Exists(file))
            {
                var text = File.ReadAllText(file, Encoding.UTF8);
                if (text.Length > 0)
                    return text;
                Log.Warning($"AssetBundleCache: '{file}' is empty; the packed version is used");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AssetBundleCache: '{file}' could not be read: {e.Message}");
        }
        return StreamingAssets.ReadAllText(packedFolder + VersionFileName);
    }

    /// <summary>Writes the version text into the cache (making the folder): a temporary file, flushed to disk, renamed over the old one.</summary>
    public void SaveVersion(string version)
    {
        Directory.CreateDirectory(CacheDirectory);
        WriteWhole(CacheFilePath(VersionFileName), new UTF8Encoding(false).GetBytes(version ?? string.Empty));
    }

    /// <summary>Writes a small file so that a kill or a power loss leaves the old content or the new, never a torn one.</summary>
    internal static void WriteWhole(string path, ReadOnlySpan<byte> data)
    {
        var temp = path + BundleFileWriter.TempSuffix;
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(data);
            stream.Flush(flushToDisk: true);
        }
        BundleVersions.Renaming(Path.GetFullPath(path));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The file list text of that md5 (or the plain one): the cache's, else the packed one, else the packed plain list.</summary>
    public string ReadFileListText(string? md5)
    {
        md5 ??= string.Empty;
        if (!BundleNames.IsValidHash(md5))
        {
            Log.Error(BundleNames.Check(FileListFileName, md5)!);
            return string.Empty;
        }
        string cacheFile;
        if (md5.Length > 0)
            cacheFile = CacheBundlePath(FileListFileName, md5);
        else if (freshList)
            cacheFile = CacheFilePath(FileListFileName);
        else
        {
            ChoosePair();
            if (pairSource == PairSource.Packed)
                return StreamingAssets.ReadAllText(packedFolder + FileListFileName);
            cacheFile = pairSource == PairSource.Recorded ? keptList : CacheFilePath(FileListFileName);
        }
        try
        {
            if (File.Exists(cacheFile))
                return File.ReadAllText(cacheFile, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AssetBundleCache: '{cacheFile}' could not be read: {e.Message}");
        }
        if (md5.Length > 0)
        {
            var hashed = packedFolder + string.Format(AssetBundleManager.BundleFileNameFormat, FileListFileName, md5);
            if (StreamingAssets.Existed(hashed))
                return StreamingAssets.ReadAllText(hashed);
        }
        return StreamingAssets.ReadAllText(packedFolder + FileListFileName);
    }

    /// <summary>The file of the bundle of that hash (remembered by name once found), or the empty text.</summary>
    public string FindBundlePath(string name, string? hash, out bool inCache)
    {
        inCache = false;
        hash ??= string.Empty;
        if (BundleNames.Check(name, hash) is { } error)
        {
            Log.Error("AssetBundleCache: " + error);
            return string.Empty;
        }
        if (cachedPaths.TryGetValue(name, out var cached))
        {
            inCache = true;
            return cached;
        }
        if (packedPaths.TryGetValue(name, out var packed))
            return packed;
        var cacheFile = CacheBundlePath(name, hash);
        if (InsideCache(cacheFile) && File.Exists(cacheFile))
        {
            cachedPaths[name] = cacheFile;
            inCache = true;
            if (hash.Length > 0 && hash == BundleVersions.ListedMd5?.Invoke(name))
            {
                KnowKeptFiles();
                BundleVersions.SweepOthers(Path.GetDirectoryName(cacheFile)!, name, cacheFile, BundleVersions.Now());
            }
            return cacheFile;
        }
        var physical = StreamingAssets.GetPhysicPath(packedFolder + string.Format(AssetBundleManager.BundleFileNameFormat, name, hash));
        if (physical.Length > 0)
            packedPaths[name] = physical;
        return physical;
    }

    public bool IsBundleLocal(string name, string? hash) => FindBundlePath(name, hash, out _).Length > 0;

    /// <summary>As <see cref="FindBundlePath"/>, else any version of the name: the cached version the installed file list names, else the newest cached one by write time, else a packed one.</summary>
    public string FindBundlePathAnyHash(string name, string? hash, out bool inCache)
    {
        var found = FindBundlePath(name, hash, out inCache);
        if (found.Length > 0 || !BundleNames.IsValidName(name) || !BundleNames.IsValidHash(hash))
            return found;
        var any = BestCachedVersion(name);
        if (any is not null)
        {
            inCache = true;
            return any;
        }
        var key = StreamingAssets.FindFileStartWith(packedFolder + name + "-");
        inCache = false;
        return key.Length == 0 ? string.Empty : StreamingAssets.GetPhysicPath(key);
    }

    /// <summary>The file of a bundle stored under its plain name: the cache's, else the packed one; nothing is remembered.</summary>
    public string FindUnhashedPath(string name, out bool inCache)
    {
        inCache = false;
        if (BundleNames.Check(name) is { } error)
        {
            Log.Error("AssetBundleCache: " + error);
            return string.Empty;
        }
        var cacheFile = CacheFilePath(name);
        if (name == ManifestBundleName && !freshManifest)
        {
            ChoosePair();
            if (pairSource == PairSource.Packed)
                return StreamingAssets.GetPhysicPath(packedFolder + name);
            if (pairSource == PairSource.Recorded)
                cacheFile = keptManifest;
        }
        if (InsideCache(cacheFile) && File.Exists(cacheFile))
        {
            inCache = true;
            return cacheFile;
        }
        return StreamingAssets.GetPhysicPath(packedFolder + name);
    }

    /// <summary>
    /// Called when a download of the name has been renamed into the cache: a manifest or file list
    /// fetched by name is used from now on in this session, whatever the start-up chose.
    /// </summary>
    public void NoteWritten(string name, string? hash)
    {
        if (!string.IsNullOrEmpty(hash))
            return;
        if (name == ManifestBundleName)
            freshManifest = true;
        else if (name == FileListFileName)
            freshList = true;
    }

    /// <summary>
    /// Deletes, for every bundle of the list whose listed version is in the cache, its other cached
    /// versions (those a kill left behind between a rename and the deletion). Done when a file list
    /// is installed, so at every start.
    /// </summary>
    public void SweepOlderVersions(BundleFileInfo list)
    {
        if (!Directory.Exists(CacheDirectory))
            return;
        KnowKeptFiles();
        long now = BundleVersions.Now();
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in list.Entries)
        {
            if (string.IsNullOrEmpty(entry.md5) || BundleNames.Check(entry.bundleName, entry.md5) is not null)
                continue;
            var current = CacheBundlePath(entry.bundleName, entry.md5);
            if (!InsideCache(current) || !File.Exists(current))
                continue;
            var directory = Path.GetDirectoryName(current)!;
            if (listed.Add(directory))
                BundleVersions.Relist(directory);
            BundleVersions.SweepOthers(directory, entry.bundleName, current, now);
        }
    }

    /// <summary>Chooses, once, the manifest and file list the start-up reads (see the class summary).</summary>
    private void ChoosePair()
    {
        if (pairSource != PairSource.Unchosen)
            return;
        KnowKeptFiles();
        pairSource = PairSource.Packed;
        var manifest = CacheFilePath(ManifestBundleName);
        var list = CacheFilePath(FileListFileName);
        var record = ReadPairRecord();
        if (record is { } r)
            KeepPair(r.Manifest, r.List);
        bool hasManifest = File.Exists(manifest), hasList = File.Exists(list);
        if (!hasManifest && !hasList && record is null)
            return;
        string reason = !hasManifest ? "no cached manifest" : !hasList ? "no cached file list" : "a cached file does not read";
        if (hasManifest && hasList && Md5Of(manifest) is { } m && Md5Of(list) is { } l)
        {
            if (record == (m, l) && File.Exists(keptManifest) && File.Exists(keptList))
            {
                pairSource = PairSource.Plain;
                return;
            }
            if (IncompletePair(manifest, list, m) is not { } missing)
            {
                RecordPair(manifest, list, m, l);
                pairSource = PairSource.Plain;
                return;
            }
            reason = missing;
        }
        bool fallBack = record is not null && File.Exists(keptManifest) && File.Exists(keptList);
        if (fallBack)
            pairSource = PairSource.Recorded;
        Log.Error($"AssetBundleCache: the cached manifest and file list are not a complete pair ({reason}); using {(fallBack ? "the last complete pair of the cache" : "the packed manifest and file list")}");
    }

    /// <summary>Why the manifest and list files are not a complete pair, or null when they are.</summary>
    private string? IncompletePair(string manifestPath, string listPath, string manifestMd5)
    {
        if (BundleFileInfo.CheckListFile(listPath) is { } bad)
            return bad;
        var list = new BundleFileInfo(PlainJson.DecodeUtf8(File.ReadAllBytes(listPath)));
        var listedManifest = list.GetMd5(ManifestBundleName);
        if (listedManifest.Length > 0 && !string.Equals(listedManifest, manifestMd5, StringComparison.OrdinalIgnoreCase))
            return "the file list names another manifest";
        var manifest = AssetBundle.ReadAssetDetached<AssetBundleManifest>(manifestPath, 0, AssetBundleManifest.AssetName, out var error);
        if (manifest is null)
            return error;
        foreach (var name in manifest.GetAllAssetBundles())
        {
            var md5 = list.GetMd5(name);
            if (!string.Equals(md5, manifest.GetAssetBundleHash(name), StringComparison.OrdinalIgnoreCase))
                return $"the file list and the manifest differ on {name}";
            if (BundleNames.Check(name, md5) is not null)
                return $"the bundle {name} has a refused name or hash";
            var cached = CacheBundlePath(name, md5);
            if (!(InsideCache(cached) && File.Exists(cached)) && !StreamingAssets.Existed(packedFolder + string.Format(AssetBundleManager.BundleFileNameFormat, name, md5)))
                return $"the bundle {name}-{md5} is not in place";
        }
        return null;
    }

    /// <summary>Keeps a copy of a complete pair under its md5 names, then records it (each step written whole).</summary>
    private void RecordPair(string manifest, string list, string m, string l)
    {
        try
        {
            var manifestCopy = CacheBundlePath(ManifestBundleName, m);
            var listCopy = CacheBundlePath(FileListFileName, l);
            if (!File.Exists(manifestCopy))
                WriteWhole(manifestCopy, File.ReadAllBytes(manifest));
            if (!File.Exists(listCopy))
                WriteWhole(listCopy, File.ReadAllBytes(list));
            WriteWhole(CacheFilePath(PairRecordFileName), Encoding.ASCII.GetBytes(m + "\n" + l + "\n"));
            KeepPair(m, l);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AssetBundleCache: the complete manifest and file list could not be recorded: {e.Message}");
        }
    }

    private (string Manifest, string List)? ReadPairRecord()
    {
        var file = CacheFilePath(PairRecordFileName);
        try
        {
            if (!File.Exists(file))
                return null;
            var parts = File.ReadAllText(file).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length == 2 && parts.All(p => p.Length > 0 && BundleNames.IsValidHash(p)))
                return (parts[0], parts[1]);
            Log.Warning($"AssetBundleCache: '{file}' is damaged and is ignored");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AssetBundleCache: '{file}' could not be read: {e.Message}");
        }
        return null;
    }

    private static string? Md5Of(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AssetBundleCache: '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    public AssetBundle? OpenBundle(string name) => Open(FindUnhashedPath(name, out var inCache), inCache);

    public AssetBundle? OpenBundle(string name, string? hash, bool anyHash)
    {
        bool inCache;
        var path = anyHash ? FindBundlePathAnyHash(name, hash, out inCache) : FindBundlePath(name, hash, out inCache);
        return Open(path, inCache);
    }

    public AssetBundleCreateRequest? OpenBundleAsync(string name) => OpenAsync(FindUnhashedPath(name, out var inCache), inCache);

    public AssetBundleCreateRequest? OpenBundleAsync(string name, string? hash, bool anyHash)
    {
        bool inCache;
        var path = anyHash ? FindBundlePathAnyHash(name, hash, out inCache) : FindBundlePath(name, hash, out inCache);
        return OpenAsync(path, inCache);
    }

    /// <summary>A writer of the plain-named cache file, without a size check; null for a refused name.</summary>
    public BundleFileWriter? CreateWriter(string name)
    {
        var path = CacheFilePath(name);
        if (BundleNames.Check(name) is not null || !InsideCache(path))
            return null;
        KnowKeptFiles();
        return new BundleFileWriter(name, 0, path, null, CheckFetchedByName(name));
    }

    /// <summary>
    /// What a file fetched by name must hold before it replaces the cached copy: the file list must
    /// parse and list at least one bundle, the manifest bundle must hold the manifest, anything else
    /// must open as a bundle.
    /// </summary>
    internal static Func<string, string?> CheckFetchedByName(string name) =>
        name == FileListFileName ? BundleFileInfo.CheckListFile : name == ManifestBundleName ? CheckManifestFile : CheckBundleFile;

    private static string? CheckBundleFile(string path) =>
        AssetBundle.Validate(path, 0, out var error) ? null : error;

    private static string? CheckManifestFile(string path) =>
        AssetBundle.ReadAssetDetached<AssetBundleManifest>(path, 0, AssetBundleManifest.AssetName, out var error) is null ? error : null;

    /// <summary>
    /// A writer of the hashed cache file with the listed size (0: no check); the md5 of the body is
    /// checked too. Both remembered paths of the name are forgotten, so the new file is what the next
    /// look-up finds. Null for a refused name or hash.
    /// </summary>
    public BundleFileWriter? CreateWriter(string name, int size, string? hash)
    {
        hash ??= string.Empty;
        var path = CacheBundlePath(name, hash);
        if (BundleNames.Check(name, hash) is not null || !InsideCache(path))
            return null;
        cachedPaths.Remove(name);
        packedPaths.Remove(name);
        KnowKeptFiles();
        return new BundleFileWriter(name, size, path, hash.Length > 0 ? hash : null);
    }

    public void DeleteCacheFile(string name)
    {
        var path = CacheFilePath(name);
        if (BundleNames.IsValidName(name) && InsideCache(path))
            TryDelete(path);
    }

    public void DeleteCachedBundle(string name, string? hash)
    {
        var path = CacheBundlePath(name, hash);
        if (BundleNames.Check(name, hash) is not null || !InsideCache(path) || !File.Exists(path))
            return;
        cachedPaths.Remove(name);
        TryDelete(path);
    }

    /// <summary>Deletes the cache folder with everything in it, and forgets the remembered look-ups.</summary>
    public void ClearCache()
    {
        ForgetPathLookups();
        pairSource = PairSource.Unchosen;
        recordRead = false;
        keptManifest = keptList = string.Empty;
        keptBundles = new HashSet<string>(StringComparer.Ordinal);
        freshManifest = freshList = false;
        try
        {
            if (Directory.Exists(CacheDirectory))
                Directory.Delete(CacheDirectory, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AssetBundleCache: the cache '{CacheDirectory}' could not be deleted: {e.Message}");
        }
        BundleVersions.Forget();
    }

    public void ForgetPathLookups()
    {
        cachedPaths.Clear();
        packedPaths.Clear();
    }

    /// <summary>Whether a full path lies below the cache folder.</summary>
    internal bool InsideCache(string path)
    {
        var full = Path.GetFullPath(path);
        var root = CacheDirectory.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal);
    }

    /// <summary>The cached version of the name the installed file list names, else the newest by write time; null when none.</summary>
    private string? BestCachedVersion(string name)
    {
        var file = CacheFilePath(name);
        var folder = Path.GetDirectoryName(file);
        if (folder is null || !InsideCache(file) || !Directory.Exists(folder))
            return null;
        var prefix = Path.GetFileName(file) + "-";
        var listed = BundleVersions.ListedMd5?.Invoke(name) ?? string.Empty;
        var listedFile = listed.Length > 0 ? string.Format(AssetBundleManager.BundleFileNameFormat, prefix[..^1], listed) : null;
        string? best = null;
        DateTime bestTime = DateTime.MinValue;
        try
        {
            foreach (var candidate in Directory.EnumerateFiles(folder, prefix + "*"))
            {
                var fileName = Path.GetFileName(candidate);
                if (!fileName.StartsWith(prefix, StringComparison.Ordinal) || fileName.EndsWith(BundleFileWriter.TempSuffix, StringComparison.Ordinal))
                    continue;
                if (fileName == listedFile)
                    return candidate;
                var time = File.GetLastWriteTimeUtc(candidate);
                if (best is null || time > bestTime || (time == bestTime && string.CompareOrdinal(candidate, best) > 0))
                    (best, bestTime) = (candidate, time);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AssetBundleCache: '{folder}' could not be listed: {e.Message}");
        }
        return best;
    }

    private AssetBundle? Open(string path, bool inCache) =>
        path.Length == 0 ? null : AssetBundle.LoadFromFile(path, 0, inCache ? 0UL : (ulong)StreamingAssets.FileByteOffset);

    private AssetBundleCreateRequest? OpenAsync(string path, bool inCache) =>
        path.Length == 0 ? null : AssetBundle.LoadFromFileAsync(path, 0, inCache ? 0UL : (ulong)StreamingAssets.FileByteOffset);

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AssetBundleCache: '{path}' could not be deleted: {e.Message}");
        }
    }
}
