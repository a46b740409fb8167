using Engine.Content;

namespace Tavrin;

/// <summary>
/// Loads one asset from a bundle once the bundle and its dependencies are open. Holds the
/// bundle's retain while it runs: released when the asset load ends, or the bundle unloaded at
/// once when the request failed. Must be polled to the end.
/// </summary>
public class WaitLoadObjectFromBundle : WaitLoadObject
{
    protected readonly string? bundleName;
    protected readonly string? assetName;
    protected readonly Type? assetType;
    protected readonly AssetBundleManager? registry;
    protected AssetBundleRequest? request;

    public WaitLoadObjectFromBundle(AssetBundleManager registry, string bundleName, string assetName, Type assetType)
    {
        this.registry = registry;
        this.bundleName = bundleName;
        this.assetName = assetName;
        this.assetType = assetType;
    }

    /// <summary>A request that has already failed with the formatted text; it is never queued.</summary>
    public WaitLoadObjectFromBundle(string format, params object[] args)
    {
        Error = string.Format(format, args);
    }

    public string? BundleName => bundleName;

    public string? AssetName => assetName;

    public override bool Update()
    {
        if (registry is null)
            return false;
        var record = registry.GetLoadedBundle(bundleName!);
        if (record is null)
            return true;
        if (record.Error is not null)
        {
            Error = record.Error;
            return false;
        }
        request = record.Bundle!.LoadAssetAsync(assetName!, assetType!);
        return false;
    }

    protected override bool Poll()
    {
        if (registry is null)
            return false;
        if (request is not null)
        {
            if (!request.IsDone)
                return true;
            registry.ReleaseBundle(bundleName!);
            return false;
        }
        if (!string.IsNullOrEmpty(Error))
        {
            registry.UnloadBundleImmediate(bundleName!);
            return false;
        }
        return true;
    }

    public override object? GetObject() => request is { IsDone: true } ? request.Asset : null;
}
