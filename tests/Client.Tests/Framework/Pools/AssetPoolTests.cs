/*
 * Runs PrefabPool, ScriptablePool and GameObjectPool against a small packed bundle, on a clock the
 * tests step by hand. The constructor installs the bundle through BundleRoad and empties the first
 * two pools; Dispose empties them again before it lets the road go. A test loads or spawns by
 * AssetID, steps the road until the wait object stops waiting, then checks the result, the retain
 * count or what a sweep removed. The pools are reached through static instances, so without that
 * clearing their entries would carry over from one test to the next.
 */
using System.Text;
using Client.Tests.Framework.Bundles;
using ContentBuilder;
using Engine.Core;
using Engine.Serialization;
using Tavrin;

namespace Client.Tests.Framework.Pools;

public sealed class AssetPoolTests : IDisposable
{
    private static readonly AssetID Spark = new("fx/spark", "Spark");
    private static readonly AssetID Plain = new("fx/spark", "Plain");
    /// <summary>
    /// Names a bundle that exists but an asset that is not in it, while NoBundle fails earlier
    /// because its bundle is not packed at all. The two ids take a load down different failure
    /// paths.
    /// </summary>
    private static readonly AssetID Missing = new("fx/spark", "Nothing");
    private static readonly AssetID NoBundle = new("fx/none", "Nothing");

    private readonly BundleRoad road;

    public AssetPoolTests()
    {
        // The packed JSON names Tavrin types such as Tavrin.PoolStrategy, so their assembly is
        // allowed before anything is loaded from the bundle.
        AuthoredTypes.Allow(typeof(PoolStrategy).Assembly);
        road = new BundleRoad(Pack(), frameTime: 0.25f);
        PrefabPool.Instance.Clear();
        ScriptablePool.Instance.Clear();
        road.InstallLocal();
    }

    public void Dispose()
    {
        // The pools let go of their entries while the road they were loaded through still exists.
        PrefabPool.Instance.Clear();
        ScriptablePool.Instance.Clear();
        road.Dispose();
    }

    /// <summary>"fx/spark": a template with a strategy (30 s template, 20 s instances, 2 idle), one without, and an audio item.</summary>
    internal static PackInput Pack()
    {
        // The test ids use an asset's short name, such as Bell for fx/Bell.asset, while the clip
        // reference inside that asset uses the full path fx/ding.wav.
        var pack = new PackInput { Version = "1" };
        pack.AddBundle("fx/spark")
            .Add("fx/Spark.prefab", """
                {"formatVersion": 1, "objects": [{"id": 1, "name": "Spark", "components": [
                  {"id": 2, "type": "Tavrin.PoolStrategy", "fields": {"prefabReleaseAfterFree": 30, "instanceReleaseAfterFree": 20, "instancePoolCount": 2}}]}]}
                """)
            .Add("fx/Plain.prefab", """{"formatVersion": 1, "objects": [{"id": 1, "name": "Plain"}]}""")
            // Long enough that the play is still running however slowly the machine steps (the null device keeps real time).
            .Add("fx/ding.wav", TestKit.FixtureFiles.Wav(1, 8000, new float[8000 * 30]))
            .Add("fx/Bell.asset", Encoding.UTF8.GetBytes("""
                {"formatVersion": 1, "type": "Tavrin.AudioItem", "fields": {"volume": 0.5,
                  "subItems": [{"audioClip": {"$bundle": "fx/spark", "$asset": "fx/ding.wav"}, "volume": 1, "pitch": 1}]}}
                """));
        return pack;
    }

    /// <summary>
    /// Converts seconds to frames of 0.25 s, the frame time given to the road, rounding up so that
    /// at least the asked time passes: 29 s is 116 frames.
    /// </summary>
    private void StepSeconds(float seconds) => road.Step((int)Math.Ceiling(seconds / 0.25f));

    [Fact]
    public void TwoLoadsShareOneEntryAndAnUnretainedTemplateGoesOnlyAfterItsReleaseTime()
    {
        var pool = PrefabPool.Instance;
        var first = pool.Load(Spark);
        var second = pool.Load(Spark);
        var entry = pool.Find(Spark)!;
        // Both loads retain the entry before either has finished. A last free time of -1 means
        // that the entry is still retained and no release time is running.
        Assert.Equal((1, 2, -1f), (pool.Count, entry.GetRetainCount(), entry.GetLastFreeTime()));
        road.StepUntil(() => !first.KeepWaiting);
        Assert.False(second.KeepWaiting);
        Assert.Same(first.LoadedObject, second.LoadedObject);
        Assert.Equal(20f, entry.GetStrategy()!.InstanceReleaseAfterFree);

        // Two loads need two frees. The first leaves one retain, so the free time stays at -1; the
        // second stamps it with the current time.
        pool.Free(Spark);
        Assert.Equal(-1f, entry.GetLastFreeTime());
        pool.Free(Spark);
        float freed = entry.GetLastFreeTime();
        Assert.Equal(Time.RealtimeSinceStartup, freed);

        StepSeconds(29f);
        Assert.True(pool.Contains(Spark));
        // Loading again 29 s into the 30 s wait must cancel the countdown. The next 15 s bring the
        // total to 44 s since the first free, and the template stays because it is retained.
        pool.Load(Spark);
        StepSeconds(15f);
        Assert.True(pool.Contains(Spark), "a retained template stays");
        pool.Free(Spark);
        // The wait starts afresh at this free: at 29 s the template is still there. The further 11
        // s make 40 s, well past 30, so the check does not depend on the exact frame in which the
        // sweep runs.
        StepSeconds(29f);
        Assert.True(pool.Contains(Spark));
        StepSeconds(11f);
        Assert.False(pool.Contains(Spark));
    }

    [Fact]
    public void TemplatesWithoutAStrategyStayAndFailedEntriesAreDroppedAtTheirLastFree()
    {
        var pool = PrefabPool.Instance;
        var plain = pool.Load(Plain);
        var missing = pool.Load(Missing);
        var noBundle = pool.Load(NoBundle);
        road.StepUntil(() => !plain.KeepWaiting && !missing.KeepWaiting && !noBundle.KeepWaiting);
        Assert.NotNull(plain.LoadedObject);
        Assert.Null(missing.LoadedObject);
        Assert.False(string.IsNullOrEmpty(noBundle.Error));

        foreach (var id in new[] { Missing, NoBundle })
        {
            // A load of an entry that has already failed finishes at once with null, but still
            // takes a retain. The entry now holds two, so the first free keeps it and the second
            // drops it.
            var again = pool.Load(id);
            Assert.False(again.KeepWaiting);
            Assert.Null(again.LoadedObject);
            pool.Free(id);
            Assert.True(pool.Contains(id));
            pool.Free(id);
            Assert.False(pool.Contains(id));
        }
        var retry = pool.Load(NoBundle);
        Assert.True(retry.KeepWaiting, "a dropped failed entry loads again");

        pool.Free(Plain);
        // Plain has no PoolStrategy and so no release time: neither a long step nor a direct sweep
        // may remove it, although nothing retains it.
        road.Step(1, 200f);
        pool.Sweep();
        Assert.True(pool.Contains(Plain));
        // Freeing an id that was never loaded must pass without an exception.
        pool.Free(new AssetID("fx/none", "never"));
    }

    [Fact]
    public void AnIdWithoutNamesFailsItsLoadsInsteadOfLeavingThemLoadingForever()
    {
        // The value an authored id field holds when nothing was set: both names absent.
        var unset = default(AssetID);
        var template = PrefabPool.Instance.Load(unset);
        var data = ScriptablePool.Instance.Load(unset);
        var spawn = GameObjectPool.Instance.Spawn(unset);
        // The wall-clock limit turns a load that never finishes into a prompt test failure instead
        // of a hang.
        road.StepUntil(() => !template.KeepWaiting && !data.KeepWaiting && !spawn.KeepWaiting, maxWallSeconds: 5);
        Assert.Null(template.LoadedObject);
        Assert.False(string.IsNullOrEmpty(template.Error));
        Assert.Null(data.LoadedObject);
        Assert.Null(spawn.Instance);

        string? error = null;
        bool called = false;
        AssetManager.LoadObject(unset, typeof(GameObject), (o, e) => (called, error) = (true, e));
        // No step comes between the call and this check, so the callback must have run inside
        // LoadObject itself.
        Assert.True(called);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.False(string.IsNullOrEmpty(AssetManager.LoadBundle(null!).Error));
        Assert.Null(AssetManager.LoadObjectSync(unset, typeof(GameObject)));
        AssetManager.IgnoreHashCheck = true;
        Assert.False(string.IsNullOrEmpty(AssetManager.LoadBundle(null!).Error));
    }

    [Fact]
    public void TheCallbackFormLogsAFailureAndCallsBackWithNull()
    {
        var results = new List<GameObject?>();
        PrefabPool.Instance.Load(NoBundle, results.Add);
        PrefabPool.Instance.Load(Plain, results.Add);
        road.StepUntil(() => results.Count == 2);
        // The order of the results matters here: the failing load was asked for first and must
        // call back first, with null.
        Assert.Null(results[0]);
        Assert.Equal("Plain", results[1]!.Name);
        Assert.Contains(road.Logged, m => m.Contains("fx/none"));
    }

    [Fact]
    public void InstancesAreReusedLastInFirstOutCappedAndSweptByTheirOwnStrategy()
    {
        var pool = GameObjectPool.Instance;
        var wait = pool.Spawn(Spark);
        road.StepUntil(() => !wait.KeepWaiting);
        var a = wait.Instance!;
        Assert.True(a.ActiveSelf);
        Assert.Equal(1, pool.SpawnedCount);
        // With a in use nothing is idle, so b and c become new instances. That gives three to put
        // back against an instancePoolCount of 2.
        var b = pool.Spawn(Spark);
        var c = pool.Spawn(Spark);
        road.StepUntil(() => !b.KeepWaiting && !c.KeepWaiting);

        pool.Free(a);
        Assert.False(a.ActiveSelf);
        Assert.Same(pool.Transform, a.Transform.Parent);
        // Keeps the release ends of a and b at least 1 s apart, which the clock checks at the end
        // of this test rely on.
        StepSeconds(1f);
        pool.Free(b.Instance!);
        pool.Free(c.Instance!);
        // Destruction of the surplus instance is checked after a step. The check itself uses the
        // engine object's conversion to bool, which is false once the object is destroyed, even
        // though the reference is not null.
        road.Step();
        Assert.False(c.Instance!, "a third idle instance over a limit of 2 is destroyed");
        var cache = pool.FindCache(Spark)!;
        Assert.Equal(2, cache.CachedCount);

        // The idle instances are a, then b, so the last one put back, b, comes out first. Being
        // idle already, it is handed out without waiting and without a parent.
        var reused = pool.Spawn(Spark);
        Assert.False(reused.KeepWaiting);
        Assert.Same(b.Instance, reused.Instance);
        Assert.Null(reused.Instance!.Transform.Parent);
        pool.Free(reused.Instance);

        // a was put back 1 s before b: a sweep between their release ends takes a only.
        float aFree = a.GetComponent<PoolStrategy>()!.LastFreeTime;
        // The limit is exclusive: with an instance release time of 20 s, a stays at exactly 20 s
        // and goes at 20.5 s. b was put back at least 1 s later, so its own time has not run out
        // by then.
        road.World.Driver.Clock.Now = aFree + 20f;
        cache.SweepCache();
        Assert.Equal(2, cache.CachedCount);
        road.World.Driver.Clock.Now = aFree + 20.5f;
        cache.SweepCache();
        road.Step();
        Assert.False(a);
        Assert.Equal(1, cache.CachedCount);
    }

    [Fact]
    public void SpawnsOfATemplateObjectAndOfAFailedIdAndFreesOfStrangers()
    {
        var pool = GameObjectPool.Instance;
        var template = GameObject.CreateTemplate("Bolt");
        // Spawning from a template object returns the instance directly, with no wait object,
        // because there is nothing to load.
        var first = pool.Spawn(template);
        Assert.Equal("Bolt(Clone)", first.Name);
        pool.Free(first);
        Assert.Same(first, pool.Spawn(template));
        var strategy = template.AddComponent<PoolStrategy>();
        // Spawning by component returns the matching component of the new instance. first is still
        // in use, so it cannot be the one handed out.
        var spawned = pool.Spawn(strategy)!;
        Assert.NotSame(strategy, spawned);
        Assert.NotSame(first, spawned.GameObject);

        var stranger = new GameObject("stranger");
        // An object the pool did not hand out is still destroyed, with a log message, rather than
        // kept as an idle instance.
        pool.Free(stranger);
        road.Step();
        Assert.False(stranger);
        Assert.Contains(road.Logged, m => m == "Try to free an instance not allocated by this pool.");

        var failed = pool.Spawn(NoBundle);
        road.StepUntil(() => !failed.KeepWaiting);
        Assert.Null(failed.Instance);
        // The failed spawn leaves its template entry retained once. The next spawn must not be
        // answered from that finished failure, so the entry found afterwards is loading again.
        Assert.Equal(1, PrefabPool.Instance.Find(NoBundle)!.GetRetainCount());
        var retry = pool.Spawn(NoBundle);
        Assert.False(PrefabPool.Instance.Find(NoBundle)!.HasFinished(), "a failed template is loaded again");
        road.StepUntil(() => !retry.KeepWaiting);
        Assert.Null(retry.Instance);
    }

    [Fact]
    public void AnIdleInstanceDestroyedByItsCallerIsNotHandedOutAgain()
    {
        var pool = GameObjectPool.Instance;
        var template = GameObject.CreateTemplate("Shard");
        var first = pool.Spawn(template);
        pool.Free(first);
        // Leaves a dead reference among the idle instances. Spawn has to pass over it and make a
        // new, active instance.
        EngineObject.DestroyImmediate(first);
        var next = pool.Spawn(template);
        Assert.True(next);
        Assert.NotSame(first, next);
        Assert.True(next.ActiveSelf);
    }

    [Fact]
    public void DataAssetsLoadOnceAndPlayAndForgetFreesItsRetain()
    {
        var pool = ScriptablePool.Instance;
        var wait = pool.Load(new AssetID("fx/spark", "Bell"));
        road.StepUntil(() => !wait.KeepWaiting);
        Assert.True(wait.LoadedObject is not null, string.Join("\n", road.Logged) + wait.Error);
        var item = Assert.IsType<AudioItem>(wait.LoadedObject);
        Assert.Equal(0.5f, item.volume);
        Assert.NotNull(item.subItems[0].Clip);
        var cache = pool.Find(new AssetID("fx/spark", "Bell"))!;
        Assert.Equal(1, cache.ReferenceCount);

        AudioManager.PlayAndForget(new AssetID("fx/spark", "Bell"));
        // The second retain is taken during the call, before any step.
        Assert.Equal(2, cache.ReferenceCount);
        // The retain goes back while the sound is still playing: the clip holds 240000 samples at
        // 8000 a second, 30 s, and PlayingCount is still 1 at this point.
        road.StepUntil(() => cache.ReferenceCount == 1);
        Assert.Equal(1, item.PlayingCount);

        // Plain is a prefab, not a data asset, so the load ends with null. Playing it must start
        // nothing, which is why PlayingCount stays at 1.
        var wrongKind = pool.Load(Plain);
        road.StepUntil(() => !wrongKind.KeepWaiting);
        Assert.Null(wrongKind.LoadedObject);
        AudioManager.PlayAndForget(Plain);
        road.Step(3);
        Assert.Equal(1, item.PlayingCount);
    }
}
