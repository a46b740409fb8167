/*
 * Builds a whole pack in one pass through Build, which BuildFolder reaches after loading
 * "pack.json". Build checks the bundle names, empties the output folders, works out the
 * dependencies of all bundles and only then writes archives, since the manifest needs every hash
 * and the full dependency graph. Download files are written as they are made, while packed files
 * gather in one list of logical paths and bytes. That list is stored at the end, when its order
 * gives the mapped file names. Problems found in the pack are thrown as BuildException.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine.Content;
using Engine.Serialization;

namespace ContentBuilder;

/// <summary>
/// Turns a pack into the device layout: the packed-files folder (packed-file manifest, bundles
/// named "{name}-{md5}.ab", the manifest bundle, the bundle file list, the version, loose files,
/// each but the manifest behind the leading bytes) and the download folder of the update server.
/// </summary>
public static class PackBuilder
{
    /// <summary>Folder of the bundles among the packed files.</summary>
    public const string BundleFolder = PackedContent.BundleFolder;

    /// <summary>Name of the manifest bundle.</summary>
    public const string ManifestBundleName = PackedContent.ManifestBundleName;

    /// <summary>Name of the version file.</summary>
    public const string VersionFileName = "version.txt";

    /// <summary>Builds a pack description folder ("pack.json" and its sources) into the output folder.</summary>
    public static BuildResult BuildFolder(string packDirectory, string outputDirectory, Action<string>? log = null) =>
        Build(PackDescription.Load(packDirectory), outputDirectory, log);

    /// <summary>Builds a pack into "packed/" and "download/" below the output folder, replacing what was there.</summary>
    public static BuildResult Build(PackInput pack, string outputDirectory, Action<string>? log = null)
    {
        log ??= _ => { };
        if (pack.ByteOffset < 0) throw new BuildException($"byte offset {pack.ByteOffset} is negative");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var b in pack.Bundles)
        {
            if (string.IsNullOrWhiteSpace(b.Name)) throw new BuildException("a bundle has no name");
            // Empty, "." and ".." segments throw inside the call. The comparison catches what it
            // would otherwise repair: "ui\main" becomes "ui/main", differs and is refused.
            if (NormalizePackedPath(b.FullName) != b.FullName) throw new BuildException($"bundle name '{b.FullName}' is not a plain relative path");
            if (b.FullName == ManifestBundleName) throw new BuildException($"bundle name '{b.FullName}' is kept for the manifest bundle");
            if (!names.Add(b.FullName)) throw new BuildException($"bundle '{b.FullName}' is defined twice");
        }
        // Packed names are "{name}-{md5}.ab". With bundles "ui" and "ui-hd", a file of the second
        // would also start with "ui-", so the name prefix would no longer tell the two apart.
        foreach (var a in names)
            foreach (var b in names)
                if (b.StartsWith(a + "-", StringComparison.Ordinal))
                    throw new BuildException($"bundle '{b}' begins with the name of bundle '{a}' followed by '-'");

        var packed = Path.Combine(outputDirectory, "packed");
        var download = Path.Combine(outputDirectory, "download");
        // Only the checks above run before the old output is deleted; a build that fails later
        // leaves the folders empty or partly filled.
        ResetDirectory(packed);
        ResetDirectory(download);

        // The position in this list matters: it becomes the number in the mapped file name and the
        // index into the path map.
        var written = new List<(string Path, byte[] Data)>();
        var built = new List<BuiltBundle>();
        var manifest = new AssetBundleManifestData();
        var direct = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var perAsset = new Dictionary<string, Dictionary<string, List<string>>>(StringComparer.Ordinal);
        // Dependencies are settled for all bundles before any is written, because AllDependencies
        // follows them from bundle to bundle, also to ones later in the pack.
        foreach (var bundle in pack.Bundles)
        {
            var assetDeps = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            var deps = new List<string>();
            // Explicit dependencies come first, then document references in asset order, each name
            // once.
            foreach (var d in bundle.Dependencies) AddOnce(deps, d);
            foreach (var asset in bundle.Assets)
            {
                var refs = DocumentBundleReferences(asset, bundle.FullName);
                if (refs.Count == 0) continue;
                assetDeps[asset.Name] = refs;
                foreach (var r in refs) AddOnce(deps, r);
            }
            // This check also ensures that AllDependencies finds a key for every name it visits.
            foreach (var d in deps)
                if (!names.Contains(d)) throw new BuildException($"bundle '{bundle.FullName}' depends on bundle '{d}', which the pack does not define");
            direct[bundle.FullName] = deps;
            perAsset[bundle.FullName] = assetDeps;
        }

        long totalBytes = 0;
        int totalAssets = 0;
        foreach (var bundle in pack.Bundles)
        {
            var data = BundleWriter.Write(bundle.FullName, bundle.Assets, perAsset[bundle.FullName]);
            // Hash and size cover the archive alone, without the leading bytes. They match the
            // download copy as it stands, while the packed copy is ByteOffset bytes longer.
            var md5 = Md5Hex(data);
            var fileName = $"{bundle.FullName}-{md5}.ab";
            written.Add(($"{BundleFolder}/{fileName}", data));
            var downloadPath = WriteFile(download, bundle.FullName, data, 0);
            var all = AllDependencies(bundle.FullName, direct);
            manifest.bundles.Add(new AssetBundleManifestData.Entry
            {
                name = bundle.Name, variant = bundle.Variant, hash = md5,
                dependencies = direct[bundle.FullName].ToList(), allDependencies = all,
            });
            // The packed path uses the logical name here; with a path map it is replaced near the
            // end, once the stored names are known.
            built.Add(new BuiltBundle(bundle.FullName, md5, data.Length, bundle.Assets.Count, direct[bundle.FullName],
                Path.Combine(packed, BundleFolder, fileName), downloadPath));
            totalBytes += data.Length;
            totalAssets += bundle.Assets.Count;
            log($"bundle {bundle.FullName}: {bundle.Assets.Count} assets, {data.Length} bytes, md5 {md5}");
        }

        // The manifest can be made only now, as it holds the hash of every content bundle. Its own
        // file name carries no hash, so it can be found without knowing one.
        var manifestData = BundleWriter.Write(ManifestBundleName, new[]
        {
            new AssetInput(AssetBundleManifest.AssetName, "AssetBundleManifest", Encoding.UTF8.GetBytes(PlainJson.ToJson(manifest, prettyPrint: true))),
        });
        var manifestMd5 = Md5Hex(manifestData);
        written.Add(($"{BundleFolder}/{ManifestBundleName}", manifestData));
        var manifestBundle = new BuiltBundle(ManifestBundleName, manifestMd5, manifestData.Length, 1, Array.Empty<string>(),
            Path.Combine(packed, BundleFolder, ManifestBundleName), WriteFile(download, ManifestBundleName, manifestData, 0));

        var fileList = new BundleFileList();
        // The manifest bundle goes last in the list, so its size and hash are listed like those of
        // the others.
        foreach (var b in built.Append(manifestBundle))
            fileList.datas.Add(new BundleFileList.Entry { bundleName = b.Name, size = b.Size, md5 = b.Md5 });
        var fileListData = Encoding.UTF8.GetBytes(PlainJson.ToJson(fileList));
        var versionData = Encoding.UTF8.GetBytes(pack.Version);
        written.Add(($"{BundleFolder}/{BundleFileList.FileName}", fileListData));
        written.Add(($"{BundleFolder}/{VersionFileName}", versionData));
        WriteFile(download, BundleFileList.FileName, fileListData, 0);
        WriteFile(download, VersionFileName, versionData, 0);
        // Loose files go into the packed folder only. Each is checked against everything gathered
        // so far, so two loose files with the same path also clash.
        foreach (var (path, data) in pack.LooseFiles)
        {
            var logical = NormalizePackedPath(path);
            if (logical == PackedFileManifest.FileName || written.Any(w => w.Path == logical))
                throw new BuildException($"loose file '{path}' clashes with a file the builder writes");
            written.Add((logical, data));
        }

        var packedManifest = new PackedFileManifest { usePathMap = pack.UsePathMap, byteOffset = pack.ByteOffset };
        // Keys and values are parallel lists: entry i maps a logical path to its stored one. With
        // the map on, the fourth file (i = 3) is stored as "data/00003.bin"; with it off, both
        // entries are the same.
        for (int i = 0; i < written.Count; i++)
        {
            var (logical, data) = written[i];
            var stored = pack.UsePathMap ? $"data/{i:D5}.bin" : logical;
            packedManifest._pathMapKeys.Add(logical);
            packedManifest._pathMapValues.Add(stored);
            WriteFile(packed, stored, data, pack.ByteOffset);
        }
        // Written without leading bytes, since it is the file that states how many the others
        // have, and without a byte order mark.
        File.WriteAllText(Path.Combine(packed, PackedFileManifest.FileName), PlainJson.ToJson(packedManifest, prettyPrint: true), new UTF8Encoding(false));

        // The list and the path map values were filled in the same order, so the index of a
        // bundle's logical path also finds its stored name.
        if (pack.UsePathMap)
            built = built.Select((b, i) => b with { PackedPath = Path.Combine(packed, packedManifest._pathMapValues[written.FindIndex(w => w.Path == $"{BundleFolder}/{b.Name}-{b.Md5}.ab")]) }).ToList();
        // The totals count content bundles only, not the manifest bundle.
        log($"built {built.Count} bundles, {totalAssets} assets, {totalBytes} bytes");
        return new BuildResult(packed, download, pack.ByteOffset, built, manifestBundle);
    }

    /// <summary>Lower-case hex MD5 of the bytes.</summary>
    public static string Md5Hex(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));

    /// <summary>
    /// Collects direct and indirect dependencies depth first, adding a bundle after those it needs.
    /// If A needs B and C, and B needs C, the result for A is C, B. The starting name counts as
    /// visited, so a cycle ends and a bundle never lists itself.
    /// </summary>
    private static List<string> AllDependencies(string name, IReadOnlyDictionary<string, List<string>> direct)
    {
        var result = new List<string>();
        var visited = new HashSet<string>(StringComparer.Ordinal) { name };
        void Visit(string n)
        {
            foreach (var d in direct[n])
            {
                if (!visited.Add(d)) continue;
                Visit(d);
                result.Add(d);
            }
        }
        Visit(name);
        return result;
    }

    /// <summary>Bundles other than its own that a document asset refers to through "$bundle" keys.</summary>
    private static List<string> DocumentBundleReferences(AssetInput asset, string ownBundle)
    {
        var result = new List<string>();
        // Text assets are left out even when they hold JSON, and data that does not open with a
        // brace is taken as binary. Anything else must parse, or the build fails.
        if (asset.Kind == "TextAsset" || !LooksLikeJson(asset.Data)) return result;
        try
        {
            using var doc = JsonDocument.Parse(asset.Data, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Walk(doc.RootElement);
        }
        catch (JsonException e)
        {
            throw new BuildException($"'{asset.Source}': not valid JSON ({e.Message})", e);
        }
        return result;

        void Walk(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in e.EnumerateObject())
                {
                    // Only a text value counts as a reference. A "$bundle" key holding an object
                    // or array is searched like any other value.
                    if (p.Name == "$bundle" && p.Value.ValueKind == JsonValueKind.String)
                    {
                        var b = p.Value.GetString()!;
                        if (b.Length > 0 && b != ownBundle) AddOnce(result, b);
                    }
                    else Walk(p.Value);
                }
            }
            else if (e.ValueKind == JsonValueKind.Array)
                foreach (var item in e.EnumerateArray()) Walk(item);
        }
    }

    /// <summary>
    /// Looks at the first byte that is neither white space nor part of a UTF-8 byte order mark.
    /// Only an object counts: a top-level array, or empty data, gives false.
    /// </summary>
    private static bool LooksLikeJson(byte[] data)
    {
        foreach (var b in data)
        {
            if (b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or 0xEF or 0xBB or 0xBF) continue;
            return b == (byte)'{';
        }
        return false;
    }

    /// <summary>
    /// Keeps the order of first appearance, which carries through to the manifest.
    /// </summary>
    private static void AddOnce(List<string> list, string item)
    {
        if (!list.Contains(item)) list.Add(item);
    }

    /// <summary>
    /// Turns backslashes into slashes and drops leading ones, so "\a\b" becomes "a/b". Empty
    /// segments are refused, so "a//b" and "a/" throw.
    /// </summary>
    private static string NormalizePackedPath(string path)
    {
        var p = path.Replace('\\', '/').TrimStart('/');
        if (p.Length == 0 || p.Split('/').Any(s => s is "" or "." or ".."))
            throw new BuildException($"path '{path}' is not a plain relative path");
        return p;
    }

    /// <summary>
    /// Creates missing folders first, since names may contain slashes. The leading bytes are zeros
    /// put before the data; the returned path includes the root.
    /// </summary>
    private static string WriteFile(string root, string relative, byte[] data, int leadingBytes)
    {
        var path = Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        if (leadingBytes > 0) file.Write(new byte[leadingBytes]);
        file.Write(data);
        return path;
    }

    /// <summary>
    /// Removes the folder with everything in it, so files of bundles no longer in the pack do not
    /// linger.
    /// </summary>
    private static void ResetDirectory(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        Directory.CreateDirectory(path);
    }
}
