using System.IO.Compression;
using System.Runtime.CompilerServices;
using Engine.Scenes;
using Engine.Serialization;

namespace Engine.Content;

/// <summary>
/// An open asset bundle: a ZIP archive with an index entry ("bundle.json") listing its assets and
/// scenes. Opened from a file at a byte offset; assets load by name and kind, synchronously or
/// asynchronously. Names compare without case and may be given as full paths or, when unique
/// in the bundle, as the bare file name with or without its last extension.
/// </summary>
public sealed class AssetBundle
{
    private static readonly object OpenLock = new();
    private static readonly List<AssetBundle> Open = new();
    private static readonly ConditionalWeakTable<object, Tuple<string, string>> Origins = new();

    private readonly object _archiveLock = new();
    private readonly ZipArchive _archive;
    private readonly BundleIndex _index;
    private readonly Dictionary<string, List<BundleIndexAsset>> _byName = new(AssetNames.Comparer);
    private readonly Dictionary<string, List<BundleIndexAsset>?> _byShortName = new(AssetNames.Comparer);
    private readonly Dictionary<BundleIndexAsset, object> _loaded = new();
    private bool _unloaded;

    private AssetBundle(string path, long offset, ZipArchive archive, BundleIndex index)
    {
        FilePath = path;
        Offset = offset;
        _archive = archive;
        _index = index;
        foreach (var asset in index.assets)
        {
            Add(_byName, AssetNames.Normalize(asset.name), asset);
            AddShort(AssetNames.FileName(asset.name), asset);
            AddShort(AssetNames.ShortName(asset.name), asset);
        }
    }

    /// <summary>The bundle's name as its index gives it.</summary>
    public string Name => _index.bundleName;

    /// <summary>The file the bundle was opened from.</summary>
    public string FilePath { get; }

    /// <summary>The byte offset inside the file where the archive starts.</summary>
    public long Offset { get; }

    /// <summary>True once <see cref="Unload"/> was called.</summary>
    public bool IsUnloaded => _unloaded;

    /// <summary>The bare names of the scenes this bundle holds.</summary>
    public IReadOnlyList<string> SceneNames => _index.scenes;

    /// <summary>Every bundle currently open.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles()
    {
        lock (OpenLock) return Open.ToArray();
    }

    /// <summary>The open bundle of that name, or null.</summary>
    public static AssetBundle? GetLoaded(string bundleName)
    {
        lock (OpenLock) return Open.FirstOrDefault(b => string.Equals(b.Name, bundleName, StringComparison.Ordinal));
    }

    /// <summary>The bundle name and asset name an object was loaded as, when a bundle made it.</summary>
    public static bool TryGetOrigin(object asset, out string bundleName, out string assetName)
    {
        if (Origins.TryGetValue(asset, out var origin))
        {
            (bundleName, assetName) = (origin.Item1, origin.Item2);
            return true;
        }
        (bundleName, assetName) = ("", "");
        return false;
    }

    /// <summary>The open bundle that holds a scene of that bare name (or path), or null.</summary>
    public static AssetBundle? FindSceneBundle(string sceneName)
    {
        var bare = AssetNames.SceneName(sceneName);
        lock (OpenLock) return Open.FirstOrDefault(b => b.HasScene(bare));
    }

    /// <summary>
    /// Opens a bundle file whose archive starts <paramref name="offset"/> bytes in. Returns null
    /// (and logs why) when the file is missing or is not a bundle. The crc is not checked.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path, uint crc = 0, ulong offset = 0)
    {
        var bundle = Load(path, (long)Math.Min(offset, long.MaxValue), out var error);
        if (bundle == null) ContentLog.Error(error!);
        return bundle;
    }

    /// <summary>As <see cref="LoadFromFile"/>, giving the error text instead of logging it.</summary>
    public static AssetBundle? Load(string path, long offset, out string? error)
    {
        var bundle = OpenDetached(path, offset, out error);
        if (bundle == null) return null;
        return Attach(bundle, out error) ? bundle : null;
    }

    /// <summary>
    /// Whether the file opens as a bundle (archive, index, every listed entry present), without
    /// registering it as open; the reason when it does not.
    /// </summary>
    public static bool Validate(string path, long offset, out string? error)
    {
        var bundle = OpenDetached(path, offset, out error);
        bundle?.CloseArchive();
        return bundle != null;
    }

    /// <summary>
    /// Reads one asset of a bundle file without opening the bundle for use (so a bundle of the same
    /// name may be open meanwhile); null with the reason when the file or the asset can't be read.
    /// </summary>
    public static T? ReadAssetDetached<T>(string path, long offset, string assetName, out string? error) where T : class
    {
        var bundle = OpenDetached(path, offset, out error);
        if (bundle == null) return null;
        try
        {
            var asset = bundle.LoadAsset<T>(assetName);
            if (asset == null) error = $"{bundle.Describe()} holds no {typeof(T).Name} '{assetName}'";
            return asset;
        }
        finally
        {
            bundle._unloaded = true;
            bundle.CloseArchive();
        }
    }

    /// <summary>Starts opening a bundle file in the background; the request gives the bundle or null.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path, uint crc = 0, ulong offset = 0)
    {
        var request = new AssetBundleCreateRequest(path, (long)Math.Min(offset, long.MaxValue));
        return request;
    }

    /// <summary>The smallest ZIP archive: its end-of-central-directory record alone.</summary>
    private const long MinArchiveLength = 22;

    /// <summary>Opens and validates the archive without registering it as open.</summary>
    internal static AssetBundle? OpenDetached(string path, long offset, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(path))
        {
            error = "Bundle open failed: no file path given";
            return null;
        }
        FileStream? file = null;
        try
        {
            if (!File.Exists(path))
            {
                error = $"Bundle open failed: '{path}': file not found";
                return null;
            }
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.RandomAccess);
            if (offset < 0 || offset >= file.Length)
            {
                error = file.Length == 0
                    ? $"Bundle open failed: '{path}': the file is empty"
                    : $"Bundle open failed: '{path}': byte offset {offset} is beyond the end of the file ({file.Length} bytes)";
                file.Dispose();
                return null;
            }
            if (file.Length - offset < MinArchiveLength)
            {
                error = $"Bundle open failed: '{path}': only {file.Length - offset} bytes from byte offset {offset}, fewer than a bundle archive needs";
                file.Dispose();
                return null;
            }
            var archive = new ZipArchive(new OffsetStream(file, offset), ZipArchiveMode.Read, leaveOpen: false);
            var index = ReadIndex(archive, path, out error);
            if (index == null)
            {
                archive.Dispose();
                return null;
            }
            return new AssetBundle(path, offset, archive, index);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            file?.Dispose();
            error = $"Bundle open failed: '{path}': not a bundle archive ({e.Message})";
            return null;
        }
    }

    internal static bool Attach(AssetBundle bundle, out string? error)
    {
        lock (OpenLock)
        {
            var same = Open.FirstOrDefault(b => string.Equals(b.Name, bundle.Name, StringComparison.Ordinal));
            if (same != null)
            {
                error = $"Bundle open failed: '{bundle.FilePath}': a bundle named '{bundle.Name}' is already open (from '{same.FilePath}')";
                bundle.CloseArchive();
                return false;
            }
            Open.Add(bundle);
        }
        if (bundle.SceneNames.Count > 0) SceneManager.AddSceneSource(BundleSceneSource.Instance);
        error = null;
        return true;
    }

    private static BundleIndex? ReadIndex(ZipArchive archive, string path, out string? error)
    {
        error = null;
        var entry = archive.GetEntry(BundleIndex.EntryName);
        if (entry == null)
        {
            error = $"Bundle open failed: '{path}': the archive has no index entry '{BundleIndex.EntryName}'";
            return null;
        }
        if (RefuseSize(entry, MaxIndexSize) is { } refused)
        {
            error = $"Bundle open failed: '{path}': the index entry is refused: {refused}";
            return null;
        }
        BundleIndex? index;
        try
        {
            byte[] text;
            using (var stream = entry.Open())
                text = ReadAtMost(stream, MaxIndexSize);
            index = PlainJson.FromJson<BundleIndex>(PlainJson.DecodeUtf8(text));
        }
        catch (Exception e) when (e is PlainJsonException or InvalidDataException or IOException)
        {
            error = $"Bundle open failed: '{path}': the index entry is unreadable ({e.Message})";
            return null;
        }
        if (index == null || index.formatVersion != BundleIndex.CurrentFormat)
        {
            error = $"Bundle open failed: '{path}': index format {index?.formatVersion.ToString() ?? "none"} is not {BundleIndex.CurrentFormat}";
            return null;
        }
        if (string.IsNullOrEmpty(index.bundleName))
        {
            error = $"Bundle open failed: '{path}': the index names no bundle";
            return null;
        }
        if (index.assets == null)
        {
            error = $"Bundle open failed: '{path}': the index lists no assets";
            return null;
        }
        index.scenes = index.scenes?.Where(s => !string.IsNullOrEmpty(s)).ToList() ?? new List<string>();
        foreach (var asset in index.assets)
        {
            if (asset == null)
            {
                error = $"Bundle open failed: '{path}': the index lists an empty asset";
                return null;
            }
            asset.entry ??= string.Empty;
            asset.kind ??= string.Empty;
            asset.type ??= string.Empty;
            asset.dependencies ??= new List<string>();
            if (string.IsNullOrEmpty(asset.name) || archive.GetEntry(asset.entry) == null)
            {
                error = $"Bundle open failed: '{path}': the index names asset '{asset.name}' in entry '{asset.entry}', which the archive lacks";
                return null;
            }
        }
        return index;
    }

    /// <summary>Reads a stream to its end, refusing it once it passes <paramref name="cap"/> bytes (whatever the archive claimed).</summary>
    private static byte[] ReadAtMost(Stream stream, long cap)
    {
        using var memory = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk)) > 0)
        {
            if (memory.Length + read > cap)
                throw new InvalidDataException($"it unpacks to more than the limit of {cap} bytes");
            memory.Write(chunk, 0, read);
        }
        return memory.ToArray();
    }

    /// <summary>Whether the bundle lists an asset of that name (full or unique short name).</summary>
    public bool Contains(string name) => Find(name).Count > 0;

    /// <summary>Whether the bundle holds a scene of that bare name.</summary>
    public bool HasScene(string sceneName) => _index.scenes.Contains(AssetNames.SceneName(sceneName), AssetNames.Comparer);

    /// <summary>The index entry of the scene document of that bare name, or null.</summary>
    public BundleIndexAsset? FindScene(string sceneName)
    {
        var bare = AssetNames.SceneName(sceneName);
        return _index.assets.FirstOrDefault(a => a.kind == SceneKind && AssetNames.Comparer.Equals(AssetNames.SceneName(a.name), bare));
    }

    /// <summary>
    /// The scene of that bare name as a build-list entry: loading it builds the scene from this
    /// bundle's document, as a load by name does. Null when the bundle holds no such scene.
    /// </summary>
    public SceneDefinition? GetSceneDefinition(string sceneName)
    {
        if (!HasScene(sceneName)) return null;
        var bare = AssetNames.SceneName(sceneName);
        return new SceneDefinition(bare, _ => BundleSceneSource.Build(this, bare));
    }

    /// <summary>The kind name of scene documents.</summary>
    public const string SceneKind = "Scene";

    /// <summary>The full names of every asset in the bundle, in index order.</summary>
    public string[] GetAllAssetNames() => _index.assets.Select(a => a.name).Distinct(AssetNames.Comparer).ToArray();

    /// <summary>The bare names of the scenes in the bundle.</summary>
    public string[] GetAllScenePaths() => _index.scenes.ToArray();

    /// <summary>The index entry of an asset of that name whose reader makes the given type, or null.</summary>
    public BundleIndexAsset? FindAsset(string name, Type type) => Find(name).FirstOrDefault(a => Makes(a, type));

    /// <summary>Loads an asset by name and kind; null when the bundle has none (or its data is bad, which is logged).</summary>
    public object? LoadAsset(string name, Type type)
    {
        if (!CheckOpen(name)) return null;
        var asset = FindAsset(name, type);
        return asset == null ? null : LoadListed(asset);
    }

    /// <summary>Loads an asset by name as a T; null when the bundle has none of that type.</summary>
    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>Loads every asset whose reader makes the given type, in index order.</summary>
    public object[] LoadAllAssets(Type type)
    {
        if (!CheckOpen("*")) return Array.Empty<object>();
        return _index.assets.Where(a => Makes(a, type)).Select(LoadListed).Where(o => o != null).Cast<object>().ToArray();
    }

    /// <summary>Loads every asset of type T.</summary>
    public T[] LoadAllAssets<T>() where T : class => LoadAllAssets(typeof(T)).Cast<T>().ToArray();

    /// <summary>Starts an asynchronous load by name and kind.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        var asset = CheckOpen(name) ? FindAsset(name, type) : null;
        return new AssetBundleRequest(() => asset == null ? () => Array.Empty<object?>() : PrepareLoad(asset));
    }

    /// <summary>Starts an asynchronous load of every asset of a kind.</summary>
    public AssetBundleRequest LoadAllAssetsAsync(Type type)
    {
        var assets = CheckOpen("*") ? _index.assets.Where(a => Makes(a, type)).ToList() : new List<BundleIndexAsset>();
        return new AssetBundleRequest(() =>
        {
            var parts = assets.Select(PrepareLoad).ToList();
            return () => parts.SelectMany(p => p()).ToArray();
        });
    }

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> the assets loaded from it
    /// are destroyed too; without, they stay usable and only the bundle goes.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_unloaded) return;
        _unloaded = true;
        lock (OpenLock) Open.Remove(this);
        List<object> loaded;
        lock (_loaded)
        {
            loaded = _loaded.Values.ToList();
            _loaded.Clear();
        }
        if (unloadAllLoadedObjects)
            foreach (var obj in loaded) LoadedObjects.Destroy(obj);
        CloseArchive();
    }

    /// <summary>Reads the raw bytes of a listed asset (the builder's and the tests' view of an entry).</summary>
    public byte[]? ReadRaw(string name)
    {
        if (!CheckOpen(name)) return null;
        var asset = Find(name).FirstOrDefault();
        if (asset == null) return null;
        return ReadEntry(asset, out _);
    }

    internal string Describe() => $"bundle '{Name}' ({FilePath})";

    private void CloseArchive()
    {
        lock (_archiveLock) _archive.Dispose();
    }

    private bool CheckOpen(string name)
    {
        if (!_unloaded) return true;
        ContentLog.Error($"Asset load failed: {Describe()} was unloaded; cannot load '{name}'");
        return false;
    }

    private IReadOnlyList<BundleIndexAsset> Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return Array.Empty<BundleIndexAsset>();
        var n = AssetNames.Normalize(name);
        if (_byName.TryGetValue(n, out var list)) return list;
        if (_byShortName.TryGetValue(n, out var shortList) && shortList != null) return shortList;
        return Array.Empty<BundleIndexAsset>();
    }

    private static bool Makes(BundleIndexAsset asset, Type type)
    {
        var reader = AssetReaders.ForKind(asset.kind);
        if (reader == null) return false;
        var made = string.IsNullOrEmpty(asset.type) ? reader.AssetType : AuthoredTypes.FindDataRecord(asset.type) ?? reader.AssetType;
        return type.IsAssignableFrom(made);
    }

    private object? LoadListed(BundleIndexAsset asset) => PrepareLoad(asset)().FirstOrDefault();

    /// <summary>Reads the entry (and runs a background-safe reader) now; the result finishes the load on the main thread.</summary>
    private Func<object?[]> PrepareLoad(BundleIndexAsset asset)
    {
        if (TryCached(asset, out var cached)) return () => new[] { cached };
        var reader = AssetReaders.ForKind(asset.kind);
        if (reader == null)
        {
            var text = $"Asset load failed: {Describe()} asset '{asset.name}': no reader for kind '{asset.kind}'";
            return () => { ContentLog.Error(text); return new object?[] { null }; };
        }
        var data = ReadEntry(asset, out var readError);
        if (data == null)
            return () => { ContentLog.Error(readError!); return new object?[] { null }; };
        var source = new AssetSource(this, asset, data);
        if (reader.NeedsMainThread) return () => new[] { Finish(asset, RunReader(reader, source, out var e), e) };
        var made = RunReader(reader, source, out var error);
        return () => new[] { Finish(asset, made, error) };
    }

    private object? Finish(BundleIndexAsset asset, object? made, string? error)
    {
        if (made == null)
        {
            ContentLog.Error(error!);
            return null;
        }
        lock (_loaded)
        {
            if (_loaded.TryGetValue(asset, out var existing) && LoadedObjects.IsAlive(existing)) return existing;
            _loaded[asset] = made;
        }
        LoadedObjects.Named(made, AssetNames.ShortName(asset.name));
        Origins.AddOrUpdate(made, Tuple.Create(Name, asset.name));
        return made;
    }

    private static object? RunReader(IAssetReader reader, AssetSource source, out string? error)
    {
        error = null;
        try
        {
            return reader.Read(source);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException or PlainJsonException or ArgumentException)
        {
            error = $"Asset load failed: {source.Describe()}: {e.Message}";
            return null;
        }
    }

    private bool TryCached(BundleIndexAsset asset, out object? cached)
    {
        lock (_loaded)
        {
            if (_loaded.TryGetValue(asset, out var obj) && LoadedObjects.IsAlive(obj))
            {
                cached = obj;
                return true;
            }
        }
        cached = null;
        return false;
    }

    /// <summary>Deflate makes at most about 1032 bytes of one; a larger claimed size is damage.</summary>
    private const long MaxDeflateRatio = 1032;

    /// <summary>Largest unpacked index entry ("bundle.json") a bundle may have; a larger one refuses the open. 64 MiB by default.</summary>
    public static long MaxIndexSize { get; set; } = 64L << 20;

    /// <summary>Largest unpacked asset entry; a larger one is refused with an error. 512 MiB by default.</summary>
    public static long MaxEntrySize { get; set; } = 512L << 20;

    /// <summary>
    /// Unpacked-to-stored ratio that only a decompression bomb reaches: an entry of more than
    /// <see cref="BombCheckSize"/> unpacked bytes that inflates past it is refused. 256 by default.
    /// </summary>
    public static long MaxInflateRatio { get; set; } = 256;

    /// <summary>Unpacked size from which <see cref="MaxInflateRatio"/> applies (16 MiB by default): small entries may compress as well as they like.</summary>
    public static long BombCheckSize { get; set; } = 16L << 20;

    /// <summary>Why an entry's unpacked size is refused, or null when it may be read.</summary>
    private static string? RefuseSize(ZipArchiveEntry entry, long cap)
    {
        if (entry.Length > cap || entry.Length > Array.MaxLength)
            return $"it unpacks to {entry.Length} bytes, more than the limit of {cap}";
        if (entry.Length > entry.CompressedLength * MaxDeflateRatio + 64)
            return $"it claims {entry.Length} bytes from {entry.CompressedLength} stored";
        if (entry.Length > BombCheckSize && entry.Length > entry.CompressedLength * MaxInflateRatio)
            return $"it unpacks {entry.CompressedLength} stored bytes to {entry.Length}, a ratio past {MaxInflateRatio}:1";
        return null;
    }

    private byte[]? ReadEntry(BundleIndexAsset asset, out string? error)
    {
        error = null;
        try
        {
            lock (_archiveLock)
            {
                var entry = _archive.GetEntry(asset.entry)!;
                if (RefuseSize(entry, MaxEntrySize) is { } refused)
                    throw new InvalidDataException(refused);
                var data = new byte[entry.Length];
                using (var stream = entry.Open()) stream.ReadExactly(data);
                if (System.IO.Hashing.Crc32.HashToUInt32(data) != entry.Crc32)
                    throw new InvalidDataException("its checksum does not match");
                return data;
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ObjectDisposedException)
        {
            error = $"Asset load failed: {Describe()} asset '{asset.name}': entry '{asset.entry}' is damaged ({e.Message})";
            return null;
        }
    }

    private static void Add(Dictionary<string, List<BundleIndexAsset>> map, string key, BundleIndexAsset asset)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<BundleIndexAsset>();
        list.Add(asset);
    }

    private void AddShort(string key, BundleIndexAsset asset)
    {
        if (!_byShortName.TryGetValue(key, out var list))
        {
            _byShortName[key] = new List<BundleIndexAsset> { asset };
            return;
        }
        if (list == null) return;
        if (list.Any(a => !AssetNames.Comparer.Equals(AssetNames.Normalize(a.name), AssetNames.Normalize(asset.name))))
            _byShortName[key] = null;
        else if (!list.Contains(asset))
            list.Add(asset);
    }
}
