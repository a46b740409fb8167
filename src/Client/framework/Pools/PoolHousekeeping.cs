using Engine.Core;
using Engine.Platform;

namespace Tavrin;

/// <summary>
/// Hands the asset pools' clean-up to "unload unused assets": every template, data asset and
/// sprite entry that is loaded (or failed) and retained by nobody is dropped.
/// </summary>
public static class PoolHousekeeping
{
    private static readonly Func<int> sweep = UnloadUnused;

    [RunAfterFirstSceneLoad]
    public static void Install() => Housekeeping.RegisterUnusedAssetSweep(sweep);

    public static int UnloadUnused() =>
        PrefabPool.Instance.UnloadUnused() + ScriptablePool.Instance.UnloadUnused() + SpritePool.Instance.UnloadUnused();
}
