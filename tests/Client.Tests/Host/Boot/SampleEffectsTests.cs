/*
 * Boots the first level and lets it run until Lua has counted four sparks, then checks the pool
 * they come from, the animator that scales them and the looping hum. The wait comes first because
 * the reuse check needs that many sparks.
 */
using TestKit;
using Engine.Audio;
using Engine.Core;
using Game;

namespace Client.Tests.Host.Boot;

public sealed class SampleEffectsTests : IDisposable
{
    private readonly HostRoad road = new();

    public void Dispose() => road.Dispose();

    [Fact]
    public void TheFirstLevelHumsAndShowsPooledSparksThatAreReused()
    {
        road.BootIntoFirstLevel();
        road.StepUntil(() => road.LuaGlobal("SampleGame.sparks") is double n && n >= 4);

        var pools = Game.GameObjectPool.Singleton()!;
        var sparkPool = pools.FindPool(ResManager.PathToAssetID("effect/spark.prefab"))!;
        Assert.Equal((10, 2, 30), (sparkPool.Strategy!.CacheReleaseTime, sparkPool.Strategy.CacheMinCount, sparkPool.Strategy.PoolReleaseTime));
        // With at least four sparks shown, a count below four means that not every spark needed a
        // new look-up.
        Assert.True(pools.LookUpCount < 4, "sparks given back are reused");

        var sparks = EngineObject.FindObjectsOfType<Engine.Animation.Animator>().Where(a => a.GameObject.Name == "spark" && a.GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(sparks);
        var scales = new HashSet<float>();
        for (int i = 0; i < 6; i++)
        {
            road.Step();
            // Filtered again on each step, since a spark may be switched off while the scales are
            // gathered.
            foreach (var spark in sparks.Where(s => s.GameObject.ActiveInHierarchy))
            {
                Assert.True(spark.GetCurrentAnimatorStateInfo(0).IsName("Pulse"));
                scales.Add(spark.Transform.LocalScale.X);
            }
        }
        Assert.True(scales.Count > 1, "the animator pulses the spark");

        // Single throws unless exactly one source plays a clip with this name.
        var hum = EngineObject.FindObjectsOfType<AudioSource>().Single(s => s.Clip is { Name: var n } && n.Contains("hum"));
        Assert.True(hum.IsPlaying);
        Assert.True(hum.Loop);
        Assert.DoesNotContain(road.World.Errors, e => !SampleLogs.IsServerAbsence(e));
    }
}
