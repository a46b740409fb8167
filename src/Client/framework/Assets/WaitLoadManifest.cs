using Engine.Content;

namespace Tavrin;

/// <summary>
/// Loads the manifest asset from the manifest bundle, installs it in the registry and unloads the
/// manifest bundle at once. A bundle without a manifest asset ends the request with an error and
/// installs nothing.
/// </summary>
public sealed class WaitLoadManifest : WaitLoadObjectFromBundle
{
    public WaitLoadManifest(AssetBundleManager registry, string bundleName)
        : base(registry, bundleName, AssetBundleManifest.AssetName, typeof(AssetBundleManifest))
    {
    }

    public WaitLoadManifest(string format, params object[] args)
        : base(format, args)
    {
    }

    protected override bool Poll()
    {
        if (registry is null)
            return false;
        if (request is not null)
        {
            if (!request.IsDone)
                return true;
            if (request.Asset is AssetBundleManifest manifest)
            {
                registry.Manifest = manifest;
            }
            else
            {
                registry.Manifest = null;
                Error = $"The bundle {bundleName} holds no {AssetBundleManifest.AssetName}.";
            }
            registry.UnloadBundleImmediate(bundleName!);
            return false;
        }
        if (string.IsNullOrEmpty(Error))
            return true;
        registry.UnloadBundleImmediate(bundleName!);
        return false;
    }
}
