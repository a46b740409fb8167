using Engine.Scripting;

namespace Tavrin;

/// <summary>Which bundles of a bundle's dependency closure are local, missing or downloading; each list is absent when empty.</summary>
[LuaClass]
public sealed class AssetBundleInfo
{
    public string[]? CachedBundles;
    public string[]? UnCachedBundles;
    public string[]? DownloadingBundles;

    /// <summary>True when nothing is missing or downloading.</summary>
    public bool IsCached => (UnCachedBundles is null || UnCachedBundles.Length == 0) && (DownloadingBundles is null || DownloadingBundles.Length == 0);
}
