using Engine.Content;
using Engine.Scripting;

namespace Tavrin;

/// <summary>Version text of an installed manifest and bundle file list; a method of the manifest for scripts.</summary>
[LuaClass]
public static class AssetBundleManifestExtension
{
    /// <summary>
    /// Folds the md5 of every bundle (then again of every bundle with a variant) into one hash and
    /// writes it as upper-case hex of at least 4 digits. Missing lists count as empty.
    /// </summary>
    public static string CalculateVersion(this AssetBundleManifest? manifest, BundleFileInfo? bundleFileInfo)
    {
        unchecked
        {
            int h = 397;
            if (manifest is not null)
            {
                foreach (var name in manifest.GetAllAssetBundles())
                    h = (h * 397) ^ StringHash.Hash(bundleFileInfo?.GetMd5(name) ?? string.Empty);
                foreach (var name in manifest.GetAllAssetBundlesWithVariant())
                    h = (h * 397) ^ StringHash.Hash(bundleFileInfo?.GetMd5(name) ?? string.Empty);
            }
            return h.ToString("X4");
        }
    }
}
