using Engine.Core;
using Engine.Platform;

namespace Tavrin;

/// <summary>
/// Hands the asset pools' and the bundle road's clean-up to "unload unused assets": every
/// template, data asset and sprite entry that is loaded (or failed) and retained by nobody is
/// dropped, then every bundle released to 0 is unloaded without waiting out its auto-release.
/// </summary>
public static class PoolHousekeeping
{
    private static readonly Func<int> sweep = UnloadUnused;

    [RunAfterFirstSceneLoad]
    public static void Install() => Housekeeping.RegisterUnusedAssetSweep(sweep);

    public static int UnloadUnused() =>
        PrefabPool.Instance.UnloadUnused() + ScriptablePool.Instance.UnloadUnused() + SpritePool.Instance.UnloadUnused()
        + AssetManager.UnloadUnusedBundles();
}
