using System.Text;
using Engine.Content;
using Engine.Core;

namespace Tavrin;

/// <summary>
/// Layout of the two places bundles live: the writable cache folder "AssetCache" under the
/// persistent data folder and the folder "AssetBundle" of the packed files. Names every file,
/// finds a bundle of a hash (cache first, then packed) and remembers the finds by name, opens
/// bundles at the right byte offset, reads and writes the version text, reads the file list and
/// makes the cache writers. Creating one starts the writer thread. Main thread only.
/// A name or hash that could lead outside the cache folder fails its look-up and touches no file.
/// </summary>
public sealed class AssetBundleCache
{
    public static readonly string VersionFileName = "version.txt";
    public static readonly string FileInfoFileName = "file_info.txt";
    public static readonly string FileListFileName = "file_json.txt";
    public static readonly string CacheFolderName = "AssetCache";

    private const string packedFolder = "AssetBundle/";

    private string? cacheDirectory;
    private readonly Dictionary<string, string> cachedPaths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> packedPaths = new(StringComparer.Ordinal);

    public AssetBundleCache()
    {
        BundleFileWriter.StartWriterThread();
    }

    /// <summary>The cache folder (not created here).</summary>
    public string CacheDirectory => cacheDirectory ??= Path.GetFullPath(Path.Combine(Application.PersistentDataPath, CacheFolderName));

    public string CacheFilePath(string fileName) => Path.Combine(CacheDirectory, fileName);

    public string CacheBundlePath(string name, string? hash) =>
        CacheFilePath(string.Format(AssetBundleManager.BundleFileNameFormat, name, hash ?? string.Empty));

    /// <summary>The version text of the cache, else of the packed files; the empty text when neither has one.</summary>
    public string LoadVersion()
    {
        var file = CacheFilePath(VersionFileName);
        try
        {
            if (File.Exists(file))
                return File.ReadAllText(file, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AssetBundleCache: '{file}' could not be read: {e.Message}");
        }
        return StreamingAssets.ReadAllText(packedFolder + VersionFileName);
    }

    /// <summary>Writes the version text into the cache (making the folder).</summary>
    public void SaveVersion(string version)
    {
        Directory.CreateDirectory(CacheDirectory);
        File.WriteAllText(CacheFilePath(VersionFileName), version ?? string.Empty, new UTF8Encoding(false));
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
        var cacheFile = md5.Length == 0 ? CacheFilePath(FileListFileName) : CacheBundlePath(FileListFileName, md5);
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
            return cacheFile;
        }
        var physical = StreamingAssets.GetPhysicPath(packedFolder + string.Format(AssetBundleManager.BundleFileNameFormat, name, hash));
        if (physical.Length > 0)
            packedPaths[name] = physical;
        return physical;
    }

    public bool IsBundleLocal(string name, string? hash) => FindBundlePath(name, hash, out _).Length > 0;

    /// <summary>As <see cref="FindBundlePath"/>, else any version of the name: a cache file "name-*" (first listed), else a packed one.</summary>
    public string FindBundlePathAnyHash(string name, string? hash, out bool inCache)
    {
        var found = FindBundlePath(name, hash, out inCache);
        if (found.Length > 0 || !BundleNames.IsValidName(name) || !BundleNames.IsValidHash(hash))
            return found;
        var any = FirstCachedVersion(name);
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
        if (InsideCache(cacheFile) && File.Exists(cacheFile))
        {
            inCache = true;
            return cacheFile;
        }
        return StreamingAssets.GetPhysicPath(packedFolder + name);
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
        return new BundleFileWriter(name, 0, path, null, CheckFetchedByName(name));
    }

    /// <summary>
    /// What a file fetched by name must hold before it replaces the cached copy: the file list must
    /// parse and list at least one bundle; anything else (the manifest bundle) must open as a bundle.
    /// </summary>
    internal static Func<string, string?> CheckFetchedByName(string name) =>
        name == FileListFileName ? BundleFileInfo.CheckListFile : CheckBundleFile;

    private static string? CheckBundleFile(string path) =>
        AssetBundle.Validate(path, 0, out var error) ? null : error;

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
        try
        {
            if (Directory.Exists(CacheDirectory))
                Directory.Delete(CacheDirectory, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AssetBundleCache: the cache '{CacheDirectory}' could not be deleted: {e.Message}");
        }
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

    private string? FirstCachedVersion(string name)
    {
        var file = CacheFilePath(name);
        var folder = Path.GetDirectoryName(file);
        if (folder is null || !InsideCache(file) || !Directory.Exists(folder))
            return null;
        var prefix = Path.GetFileName(file) + "-";
        try
        {
            foreach (var candidate in Directory.EnumerateFiles(folder))
            {
                var fileName = Path.GetFileName(candidate);
                if (fileName.StartsWith(prefix, StringComparison.Ordinal) && !fileName.EndsWith(BundleFileWriter.TempSuffix, StringComparison.Ordinal))
                    return candidate;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AssetBundleCache: '{folder}' could not be listed: {e.Message}");
        }
        return null;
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
