/*
 * Registers sweeps that return counts and checks that one which throws is logged without stopping
 * the others or the total.
 */
using Engine.Platform;
using TestKit;

namespace Engine.Tests.Platform;

public class HousekeepingTests
{
    [Fact]
    public void EverySweepRunsAndOneThatThrowsIsLogged()
    {
        using var driver = new FrameDriver();
        Func<int> two = () => 2, broken = () => throw new InvalidOperationException("sweep broke"), three = () => 3;
        Housekeeping.RegisterUnusedAssetSweep(two);
        Housekeeping.RegisterUnusedAssetSweep(broken);
        Housekeeping.RegisterUnusedAssetSweep(three);
        // A second registration of the same delegate counts once: the total is 2 + 3 = 5, not 7.
        Housekeeping.RegisterUnusedAssetSweep(two);
        try
        {
            Assert.Equal(5, Housekeeping.UnloadUnusedAssets());
            Assert.Contains(driver.Errors, e => e.Contains("sweep broke"));
        }
        finally
        {
            // Registrations are static, so they are removed even when an assertion fails.
            Housekeeping.UnregisterUnusedAssetSweep(two);
            Housekeeping.UnregisterUnusedAssetSweep(broken);
            Housekeeping.UnregisterUnusedAssetSweep(three);
        }
        Housekeeping.FullGarbageCollection();
    }
}
