namespace Engine.Content;

/// <summary>
/// The manifest asset of the manifest bundle: every bundle name in order, the bundles with
/// variants, the direct and all dependencies of each bundle, and each bundle's content hash
/// (the lower-case hex MD5 of its file).
/// </summary>
public sealed class AssetBundleManifest : ContentAsset
{
    /// <summary>Asset name of the manifest inside the manifest bundle.</summary>
    public const string AssetName = "AssetBundleManifest";

    private readonly AssetBundleManifestData _data;
    private readonly Dictionary<string, AssetBundleManifestData.Entry> _byName = new(StringComparer.Ordinal);

    public AssetBundleManifest(AssetBundleManifestData data)
    {
        _data = data;
        foreach (var entry in data.bundles) _byName.TryAdd(entry.FullName, entry);
    }

    /// <summary>Every bundle name ("name" or "name.variant"), in build order.</summary>
    public string[] GetAllAssetBundles() => _data.bundles.Select(b => b.FullName).ToArray();

    /// <summary>The names of the bundles that have a variant, in build order.</summary>
    public string[] GetAllAssetBundlesWithVariant() =>
        _data.bundles.Where(b => !string.IsNullOrEmpty(b.variant)).Select(b => b.FullName).ToArray();

    /// <summary>The bundles the named bundle refers to directly, in order; empty for an unknown name.</summary>
    public string[] GetDirectDependencies(string bundleName) =>
        _byName.TryGetValue(bundleName, out var e) ? e.dependencies.ToArray() : Array.Empty<string>();

    /// <summary>Every bundle the named bundle needs, directly or through others, in load order.</summary>
    public string[] GetAllDependencies(string bundleName) =>
        _byName.TryGetValue(bundleName, out var e) ? e.allDependencies.ToArray() : Array.Empty<string>();

    /// <summary>The content hash of the named bundle; the empty text for an unknown name.</summary>
    public string GetAssetBundleHash(string bundleName) =>
        _byName.TryGetValue(bundleName, out var e) ? e.hash : string.Empty;

    protected override void OnUnload() { }
}
