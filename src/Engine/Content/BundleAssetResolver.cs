using Engine.Serialization;

namespace Engine.Content;

/// <summary>
/// How documents in bundles reach assets: from the open bundle of the given name. Replace
/// <see cref="Current"/> to route asset references through another loader (one that opens
/// bundles on demand).
/// </summary>
public sealed class BundleAssetResolver : IAssetResolver
{
    public static readonly BundleAssetResolver Instance = new();

    /// <summary>The resolver the bundle readers give to documents.</summary>
    public static IAssetResolver Current { get; set; } = Instance;

    public object? Load(string bundleName, string assetName, Type type, out string? error)
    {
        var bundle = AssetBundle.GetLoaded(bundleName);
        if (bundle == null)
        {
            error = $"asset '{assetName}' needs bundle '{bundleName}', which is not open";
            return null;
        }
        var asset = bundle.LoadAsset(assetName, type);
        error = asset == null ? $"bundle '{bundleName}' has no asset '{assetName}' of type {type.Name}" : null;
        return asset;
    }

    public bool TryIdentify(object asset, out string bundleName, out string assetName) =>
        AssetBundle.TryGetOrigin(asset, out bundleName, out assetName);
}
