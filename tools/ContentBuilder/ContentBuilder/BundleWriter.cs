using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Engine.Content;
using Engine.Serialization;

namespace ContentBuilder;

/// <summary>
/// Writes one bundle archive. The output depends only on the input: entries in name order with
/// a fixed time stamp, the index first.
/// </summary>
public static class BundleWriter
{
    /// <summary>The time stamp of every entry.</summary>
    public static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Entries at least this large, and already-compressed formats, are stored without compression.</summary>
    public const int StoreThreshold = 256 * 1024;

    private static readonly string[] CompressedExtensions = { ".png", ".jpg", ".jpeg", ".ogg" };

    /// <summary>
    /// The archive bytes of a bundle. <paramref name="assetDependencies"/> gives, per asset name,
    /// the bundles its document refers to.
    /// </summary>
    public static byte[] Write(string bundleName, IReadOnlyList<AssetInput> assets, IReadOnlyDictionary<string, List<string>>? assetDependencies = null)
    {
        var index = new BundleIndex { bundleName = bundleName };
        var entries = new List<(string Entry, AssetInput Asset)>();
        var seen = new HashSet<string>(AssetNames.Comparer);
        foreach (var asset in assets.OrderBy(a => AssetNames.Normalize(a.Name), StringComparer.Ordinal))
        {
            var name = AssetNames.Normalize(asset.Name);
            if (!seen.Add(name + "\n" + asset.Kind))
                throw new BuildException($"bundle '{bundleName}': two assets named '{name}' of kind {asset.Kind} (from '{asset.Source}')");
            var entry = "assets/" + name + (entries.Any(e => e.Entry == "assets/" + name) ? "#" + asset.Kind : "");
            entries.Add((entry, asset));
            var deps = assetDependencies != null && assetDependencies.TryGetValue(asset.Name, out var d) ? d : new List<string>();
            index.assets.Add(new BundleIndexAsset { name = name, kind = asset.Kind, type = RecordType(asset), entry = entry, dependencies = deps.ToList() });
            if (asset.Kind == AssetBundle.SceneKind && !index.scenes.Contains(AssetNames.SceneName(name), AssetNames.Comparer))
                index.scenes.Add(AssetNames.SceneName(name));
        }

        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true, Encoding.UTF8))
        {
            AddEntry(zip, BundleIndex.EntryName, Encoding.UTF8.GetBytes(PlainJson.ToJson(index, prettyPrint: true)), CompressionLevel.Optimal);
            foreach (var (entry, asset) in entries)
                AddEntry(zip, entry, asset.Data, ShouldStore(asset) ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
        }
        return output.ToArray();
    }


    /// <summary>The record type a data-record document names ("type"), else the empty text.</summary>
    private static string RecordType(AssetInput asset)
    {
        if (asset.Kind != "DataRecord") return string.Empty;
        try
        {
            using var doc = JsonDocument.Parse(asset.Data, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String
                ? t.GetString()! : string.Empty;
        }
        catch (JsonException e)
        {
            throw new BuildException($"'{asset.Source}': not valid JSON ({e.Message})", e);
        }
    }

    private static bool ShouldStore(AssetInput asset) =>
        asset.Data.Length >= StoreThreshold || CompressedExtensions.Any(e => asset.Name.EndsWith(e, StringComparison.OrdinalIgnoreCase));

    private static void AddEntry(ZipArchive zip, string name, byte[] data, CompressionLevel level)
    {
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = EntryTime;
        using var stream = entry.Open();
        stream.Write(data);
    }
}
