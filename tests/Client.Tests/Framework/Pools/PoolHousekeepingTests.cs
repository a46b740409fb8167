/*
 * Checks that, once PoolHousekeeping is installed, Housekeeping.UnloadUnusedAssets drops prefab
 * pool entries that nothing retains and keeps the others. It reuses the bundle from
 * AssetPoolTests.Pack and the same clear, install and dispose order, so the shared PrefabPool
 * starts and ends empty. The returned count covers dropped pool entries and unloaded bundles
 * together.
 */
using Engine.Platform;
using Engine.Serialization;
using Tavrin;

namespace Client.Tests.Framework.Pools;

public sealed class PoolHousekeepingTests : IDisposable
{
    private static readonly AssetID Plain = new("fx/spark", "Plain");
    private static readonly AssetID Spark = new("fx/spark", "Spark");
    private readonly Client.Tests.Framework.Bundles.BundleRoad road;

    public PoolHousekeepingTests()
    {
        AuthoredTypes.Allow(typeof(PoolStrategy).Assembly);
        road = new Client.Tests.Framework.Bundles.BundleRoad(AssetPoolTests.Pack(), frameTime: 0.25f);
        PrefabPool.Instance.Clear();
        road.InstallLocal();
    }

    public void Dispose()
    {
        PrefabPool.Instance.Clear();
        road.Dispose();
    }

    [Fact]
    public void UnloadingUnusedAssetsDropsUnretainedEntriesAndKeepsRetainedOnes()
    {
        var pool = PrefabPool.Instance;
        var plain = pool.Load(Plain);
        var spark = pool.Load(Spark);
        road.StepUntil(() => !plain.KeepWaiting && !spark.KeepWaiting);
        pool.Free(Plain);
        PoolHousekeeping.Install();
        PoolHousekeeping.Install(); // once only
        Assert.True(AssetManager.Registry.FindRecord("fx/spark")!.IsCountingDown);
        // The plain entry, and the bundle both loads released, which goes without waiting out its auto-release.
        Assert.Equal(2, Housekeeping.UnloadUnusedAssets());
        Assert.Null(AssetManager.Registry.FindRecord("fx/spark"));
        Assert.False(pool.Contains(Plain));
        Assert.True(pool.Contains(Spark));
        pool.Free(Spark);
        // The bundle went in the first pass, so the Spark entry is the one thing left to count. It
        // goes at once, although its strategy asks for 30 s after the last free.
        Assert.Equal(1, Housekeeping.UnloadUnusedAssets());
        Assert.Equal(0, pool.Count);
    }
}
