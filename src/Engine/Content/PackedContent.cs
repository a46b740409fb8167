using System.Text;
using Engine.Serialization;

namespace Engine.Content;

/// <summary>
/// The packed-files folder as the content builder lays it out: the packed-file manifest
/// "StreamAssetsFile.txt" (read from its first byte) lists every readable file by logical path,
/// gives its stored name (when the path map is used) and the leading bytes every other file
/// carries. Files the manifest does not list do not exist here.
/// </summary>
public sealed class PackedContent
{
    /// <summary>Folder of the bundles among the packed files.</summary>
    public const string BundleFolder = "AssetBundle";

    /// <summary>Name of the manifest bundle.</summary>
    public const string ManifestBundleName = "AssetBundle";

    private readonly Dictionary<string, string> _stored = new(StringComparer.Ordinal);
    private readonly List<string> _paths = new();

    private PackedContent(string root, PackedFileManifest manifest)
    {
        Root = root;
        ByteOffset = Math.Max(0, manifest.byteOffset);
        UsePathMap = manifest.usePathMap;
        var keys = manifest._pathMapKeys ?? new List<string>();
        var values = manifest._pathMapValues ?? new List<string>();
        int count = Math.Min(keys.Count, values.Count);
        for (int i = 0; i < count; i++)
        {
            var key = keys[i];
            var stored = UsePathMap ? values[i] : key;
            if (string.IsNullOrEmpty(key) || string.IsNullOrEmpty(stored)) continue;
            if (InsideFolder(root, stored) == null)
            {
                ContentLog.Error($"Packed file '{key}' is left out: its stored name '{stored}' points outside the packed folder '{root}'");
                continue;
            }
            if (!_stored.TryAdd(key, stored)) continue;
            _paths.Add(key);
        }
    }

    /// <summary>The packed-files folder.</summary>
    public string Root { get; }

    /// <summary>Leading bytes of every packed file but the manifest.</summary>
    public int ByteOffset { get; }

    public bool UsePathMap { get; }

    /// <summary>Logical paths of the listed files, in manifest order.</summary>
    public IReadOnlyList<string> Paths => _paths;

    /// <summary>Reads the folder's manifest; null with the reason when it is missing or unreadable.</summary>
    public static PackedContent? Open(string root, out string? error)
    {
        var file = Path.Combine(root, PackedFileManifest.FileName);
        error = null;
        if (!File.Exists(file))
        {
            error = $"'{file}': packed-file manifest not found";
            return null;
        }
        try
        {
            var manifest = PlainJson.FromJson<PackedFileManifest>(Encoding.ASCII.GetString(File.ReadAllBytes(file))) ?? new PackedFileManifest();
            return new PackedContent(root, manifest);
        }
        catch (Exception e) when (e is PlainJsonException or IOException or UnauthorizedAccessException)
        {
            error = $"'{file}': {e.Message}";
            return null;
        }
    }

    /// <summary>Whether the manifest lists the logical path (back slashes count as slashes).</summary>
    public bool Exists(string path) => _stored.ContainsKey(Normalize(path));

    /// <summary>The file behind a listed logical path, or null.</summary>
    public string? PhysicalPath(string path) =>
        _stored.TryGetValue(Normalize(path), out var stored) ? Path.Combine(Root, stored) : null;

    /// <summary>A listed file's content after its leading bytes, or null when it is not listed or can't be read.</summary>
    public byte[]? ReadAllBytes(string path)
    {
        var physical = PhysicalPath(path);
        if (physical == null) return null;
        try
        {
            var all = File.ReadAllBytes(physical);
            return all.Length <= ByteOffset ? Array.Empty<byte>() : all[ByteOffset..];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ContentLog.Error($"Packed file '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Opens a listed bundle file at the leading-byte offset; null (logged) when it can't be opened.</summary>
    public AssetBundle? OpenBundle(string path)
    {
        var physical = PhysicalPath(path);
        if (physical == null)
        {
            ContentLog.Error($"Bundle open failed: packed file '{path}' is not listed in '{Path.Combine(Root, PackedFileManifest.FileName)}'");
            return null;
        }
        return AssetBundle.LoadFromFile(physical, 0, (ulong)ByteOffset);
    }

    /// <summary>The packed path of a bundle of a given hash: "AssetBundle/{name}-{hash}.ab".</summary>
    public static string BundlePath(string name, string hash) => $"{BundleFolder}/{name}-{hash}.ab";

    /// <summary>
    /// Opens the manifest bundle, reads its manifest and opens every packed bundle it lists, in its
    /// order. The manifest bundle itself is closed again. Bundles that can't be opened are logged and left out.
    /// </summary>
    public IReadOnlyList<AssetBundle> OpenAllBundles(out AssetBundleManifest? manifest)
    {
        manifest = null;
        var manifestBundle = OpenBundle($"{BundleFolder}/{ManifestBundleName}");
        if (manifestBundle == null) return Array.Empty<AssetBundle>();
        manifest = manifestBundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
        manifestBundle.Unload(false);
        if (manifest == null)
        {
            ContentLog.Error($"Packed manifest bundle in '{Root}' holds no '{AssetBundleManifest.AssetName}'");
            return Array.Empty<AssetBundle>();
        }
        var opened = new List<AssetBundle>();
        foreach (var name in manifest.GetAllAssetBundles())
        {
            var bundle = OpenBundle(BundlePath(name, manifest.GetAssetBundleHash(name)));
            if (bundle != null) opened.Add(bundle);
        }
        return opened;
    }

    /// <summary>
    /// The full path of a stored name below the packed folder <paramref name="root"/>, or null when
    /// the name is rooted, has a ".." part or otherwise leads outside it (a path map may not point
    /// anywhere else).
    /// </summary>
    public static string? InsideFolder(string root, string stored)
    {
        if (string.IsNullOrEmpty(stored) || stored.Contains('\0') || Path.IsPathRooted(stored) || stored.StartsWith('/') || stored.StartsWith('\\'))
            return null;
        if (stored.Split('/', '\\').Any(part => part == ".."))
            return null;
        var full = Path.GetFullPath(Path.Combine(root, stored));
        var top = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(top, StringComparison.Ordinal) ? full : null;
    }

    private static string Normalize(string path) => path.Replace('\\', '/');
}
