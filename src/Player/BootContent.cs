using Engine.Content;
using Engine.Core;
using Engine.Scenes;

namespace Player;

/// <summary>
/// The build list from packed content: the packed bundle that holds the boot scene "Start" is
/// opened and its scenes make the list, "Start" first (build index 0), the others after it in
/// the bundle's order. Everything else the game loads through its asset manager.
/// </summary>
internal static class BootContent
{
    public const string BootSceneName = "Start";

    /// <summary>The build list, or null (and the reason) when the folder holds no pack with a boot scene.</summary>
    public static List<SceneDefinition>? Open(string packedFolder, out string? error)
    {
        error = null;
        if (!File.Exists(Path.Combine(packedFolder, PackedFileManifest.FileName)))
        {
            error = $"no packed content in '{packedFolder}' (build it with 'make content', or run the built-in demo with --demo)";
            return null;
        }
        var content = PackedContent.Open(packedFolder, out error);
        if (content is null)
            return null;
        var manifestBundle = content.OpenBundle($"{PackedContent.BundleFolder}/{PackedContent.ManifestBundleName}");
        var manifest = manifestBundle?.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
        manifestBundle?.Unload(false);
        if (manifest is null)
        {
            error = $"the packed content in '{packedFolder}' has no readable manifest";
            return null;
        }
        foreach (var name in manifest.GetAllAssetBundles())
        {
            var bundle = content.OpenBundle(PackedContent.BundlePath(name, manifest.GetAssetBundleHash(name)));
            if (bundle is null)
                continue;
            if (!bundle.HasScene(BootSceneName))
            {
                bundle.Unload(false);
                continue;
            }
            var scenes = bundle.SceneNames
                .OrderBy(s => string.Equals(AssetNames.SceneName(s), BootSceneName, StringComparison.OrdinalIgnoreCase) ? 0 : 1)
                .Select(s => bundle.GetSceneDefinition(s)!)
                .ToList();
            Log.Info($"player: boot bundle '{name}' with {string.Join(", ", scenes.Select(s => s.Name))}");
            return scenes;
        }
        error = $"no packed bundle in '{packedFolder}' holds the boot scene \"{BootSceneName}\"";
        return null;
    }
}
