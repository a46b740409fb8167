/*
 * Tests the pool that hands out copies of prefabs or scene objects and takes them back. A pool
 * lives by its reference count: registering adds one, a waiting AsyncGet holds one until it is
 * served, and at zero the strategy decides whether the pool goes at once, later or not at all.
 * Instances come from the idle cache or are cloned from the prototype. The prefabs are loaded from
 * bundles, so tests step frames until they have arrived, and at 0.25 s a frame the step counts
 * stand for exact times.
 */
using Client.Tests.Framework.Bundles;
using ContentBuilder;
using Engine.Core;
using Engine.Serialization;
using Game;
using Tavrin;
using Pools = Game.GameObjectPool;

namespace Client.Tests.Host;

public sealed class GameObjectPoolTests : IDisposable
{
    private const string Spark = "effect/spark.prefab";
    private const string Bolt = "effect/bolt.prefab";
    private const string Missing = "effect/missing.prefab";

    /// <summary>
    /// Owns the world and the bundles; disposing of it is the tests' whole clean-up.
    /// </summary>
    private readonly BundleRoad road;
    private readonly Pools pools;
    private readonly ResidentObjectManager resident;

    public GameObjectPoolTests()
    {
        // The type must be allowed before the bundles are built and loaded, because the bolt
        // prefab names PoolStrategyComponent in its data.
        AuthoredTypes.Allow(typeof(PoolStrategyComponent).Assembly);
        // Four frames make one second, so 40 steps are the bolt's 10 s trim period and 120 steps
        // its 30 s release delay.
        road = new BundleRoad(Pack(), frameTime: 0.25f);
        road.InstallLocal();
        // Becomes the parent of instances that are requested without one.
        resident = new GameObject("resident").AddComponent<ResidentObjectManager>();
        pools = new GameObject("pools").AddComponent<Pools>();
        // The arguments are cache release time, minimum cache count and pool release time. This
        // default trims nothing, sets no cap, and drops a pool as soon as its last reference goes.
        pools.defaultPoolStrategy = new Pools.PoolStrategy(0, -1, 0);
    }

    public void Dispose() => road.Dispose();

    /// <summary>"effect/spark.prefab" (no strategy of its own) and "effect/bolt.prefab" (trim every 10 s down to 2; released 30 s after its last reference).</summary>
    private static PackInput Pack()
    {
        var pack = new PackInput { Version = "1" };
        pack.AddBundle(Spark).Add("effect/spark.prefab", """{"formatVersion": 1, "objects": [{"id": 1, "name": "spark"}]}""");
        pack.AddBundle(Bolt).Add("effect/bolt.prefab", """
            {"formatVersion": 1, "objects": [{"id": 1, "name": "bolt", "components": [
              {"id": 2, "type": "Game.PoolStrategyComponent", "fields": {"Data": {"cacheReleaseTime": 10, "cacheMinCount": 2, "poolReleaseTime": 30}}}]}]}
            """);
        return pack;
    }

    /// <summary>
    /// Gives null when the path has no pool, in spite of the "!"; tests that expect a missing pool
    /// call FindPool themselves.
    /// </summary>
    private Pools.Pool Pool(string path) => pools.FindPool(ResManager.PathToAssetID(path))!;

    /// <summary>
    /// Registers the path and steps until the load is reported. The caller is left with one
    /// reference, which it gives up through UnregisterPool.
    /// </summary>
    private void Loaded(string path)
    {
        // Null means success in the callback, so a text marks the time before it has been called.
        string? error = "not called";
        pools.RegisterPool(path, false, e => error = e);
        road.StepUntil(() => error != "not called");
        Assert.Null(error);
    }

    [Fact]
    public void AsyncGetsWaitForThePrototypeAndAreCompletedInRequestOrderByTheStep()
    {
        var got = new List<GameObject?>();
        pools.AsyncGet(Spark, got.Add);
        pools.AsyncGet(Spark, got.Add);
        Assert.Empty(got);
        // Each waiting request holds a reference, which keeps the pool alive while its prefab
        // loads.
        Assert.Equal(2, Pool(Spark).RefCount);
        road.StepUntil(() => got.Count == 2);
        Assert.NotSame(got[0], got[1]);
        Assert.All(got, g => Assert.Equal(("spark", true), (g!.Name, g.ActiveSelf)));
        Assert.Same(resident.Transform, got[0]!.Transform.Parent);

        var pool = pools.FindPool(ResManager.PathToAssetID(Spark));
        // Both references went back with the callbacks, and a release time of 0 destroys the pool
        // at that point.
        Assert.Null(pool);

        pools.RegisterPool(Spark);
        road.StepUntil(() => Pool(Spark).Prototype is not null);
        GameObject? inside = null;
        // Once the prototype is there, the callback runs inside the call and the reference count
        // ends where it was, at the one registration.
        pools.AsyncGet(Spark, g => inside = g);
        Assert.NotNull(inside);
        Assert.Equal(1, Pool(Spark).RefCount);
    }

    [Fact]
    public void ATrimmingStrategyShrinksTheCacheOnePerPeriodAndReleasesThePoolLate()
    {
        Loaded(Bolt);
        var pool = Pool(Bolt);
        Assert.Equal((10, 2, 30), (pool.Strategy!.CacheReleaseTime, pool.Strategy.CacheMinCount, pool.Strategy.PoolReleaseTime));
        var parent = new GameObject("parent");
        parent.Transform.Position = new System.Numerics.Vector3(4, 0, 0);
        var handed = Enumerable.Range(0, 5).Select(_ => pools.Get(Bolt, parent.Transform)!).ToList();
        Assert.All(handed, h => Assert.Equal((parent.Transform, new System.Numerics.Vector3(4, 0, 0)), (h.Transform.Parent!, h.Transform.Position)));
        foreach (var h in handed)
            pools.Release(h);
        // The minimum of 2 is no cap while a trim period is set: all five are kept at first and
        // removed over time.
        Assert.Equal(5, pool.CachedCount);
        Assert.All(handed, h => Assert.Equal(pools.Transform, h.Transform.Parent));

        road.World.Driver.StepUntil(() => pool.CachedCount == 4, maxFrames: 50);
        // Another 38 frames, or 9.5 s, stay within the next 10 s period, so only one instance may
        // have gone so far.
        road.Step(38);
        Assert.Equal(4, pool.CachedCount);
        road.World.Driver.StepUntil(() => pool.CachedCount == 2, maxFrames: 90);
        // Two full periods pass at the minimum of 2 without a further trim.
        road.Step(80);
        Assert.Equal(2, pool.CachedCount);

        pools.UnregisterPool(Bolt);
        // 25 s of the 30 s delay run out before the pool is registered again; the next 25 s would
        // pass the old deadline if it still held.
        road.Step(100);
        pools.RegisterPool(Bolt);
        road.Step(100);
        Assert.False(pool.IsDestroyed, "a new reference cancels the pending release");
        pools.UnregisterPool(Bolt);
        // The delay starts anew with this unregister: 119 frames are 29.75 s, and two more pass 30
        // s.
        road.Step(119);
        Assert.False(pool.IsDestroyed);
        road.Step(2);
        Assert.True(pool.IsDestroyed);
        Assert.Null(pools.FindPool(ResManager.PathToAssetID(Bolt)));
        // Destroyed objects are gone after the frame, so a step comes before they are counted.
        road.Step();
        // All five are dead: three were trimmed and two were idle when the pool went. A destroyed
        // object tests as false.
        Assert.Equal(5, handed.Count(h => !h));
    }

    [Fact]
    public void ACappingStrategyDestroysOnReleaseAndTheLastUnregisterDestroysAtOnce()
    {
        Loaded(Spark);
        // With no trim period the count of 2 acts as a cap, applied at the moment of release.
        pools.SetPoolStrategy(Spark, new Pools.PoolStrategy(0, 2, 0));
        var handed = Enumerable.Range(0, 3).Select(_ => pools.Get(Spark, null)!).ToList();
        foreach (var h in handed)
            pools.Release(h);
        road.Step();
        Assert.Equal(2, Pool(Spark).CachedCount);
        // The first two releases filled the cache, so the third instance was destroyed.
        Assert.False(handed[2]);
        // The cache gives back the instance released last, here without activating it because of
        // the final false.
        Assert.Same(handed[1], pools.Get(ResManager.PathToAssetID(Spark), null, false));
        Assert.False(handed[1].ActiveSelf);

        // This gives up the single reference from Loaded. The idle handed[0] goes with the pool,
        // while handed[1] belongs to its user until it is released.
        pools.UnregisterPool(Spark);
        Assert.Null(pools.FindPool(ResManager.PathToAssetID(Spark)));
        road.Step();
        Assert.False(handed[0]);
        Assert.True(handed[1], "an instance handed out outlives its pool");
        pools.Release(handed[1]);
        road.Step();
        Assert.False(handed[1], "released after its pool went, it is destroyed");
    }

    [Fact]
    public void ANegativeReleaseTimeKeepsAnUnreferencedPoolAndReleasesOfStrangersOrIdleObjects()
    {
        // A negative pool release time keeps the pool whatever its reference count.
        pools.defaultPoolStrategy = new Pools.PoolStrategy(0, -1, -1);
        Loaded(Spark);
        pools.UnregisterPool(Spark);
        // One unregister more than there were registrations: the count drops to -1 and the pool
        // still works.
        pools.UnregisterPool(Spark);
        road.Step(10);
        Assert.Equal(-1, Pool(Spark).RefCount);

        var instance = pools.Get(Spark, null)!;
        pools.Release(instance);
        // A second release of an idle object is ignored; caching it twice would hand the same
        // object to two users.
        pools.Release(instance);
        Assert.Equal(1, Pool(Spark).CachedCount);
        Assert.Same(instance, pools.Get(Spark, null));
        // The cache is empty now, so this is a fresh clone. Its parent, the resident object, is
        // itself a root.
        Assert.Null(pools.Get(Spark, null)!.Transform.Parent!.Parent);

        var stranger = new GameObject("stranger");
        // An object no pool has handed out is destroyed on release, and null is ignored.
        pools.Release(stranger);
        pools.Release(null);
        road.Step();
        Assert.False(stranger);
        Assert.Null(pools.Get("effect/none.prefab", null));
    }

    [Fact]
    public void SceneObjectPoolsHideTheirPrototypeAndGiveItBackAtTheLastUnregister()
    {
        var bullet = new GameObject("bullet");
        pools.RegisterPool(bullet);
        Assert.Equal((false, pools.Transform), (bullet.ActiveSelf, bullet.Transform.Parent!));
        var parent = new GameObject("gun");
        var copy = pools.Get(bullet, parent.Transform)!;
        Assert.Equal(("bullet", true, parent.Transform), (copy.Name, copy.ActiveSelf, copy.Transform.Parent!));
        // Registering a handed-out copy adds a reference to the pool it came from instead of
        // making a pool of its own.
        pools.RegisterPool(copy);
        Assert.Equal(2, pools.FindPool(bullet)!.RefCount);
        pools.Release(copy);

        pools.UnregisterPool(bullet);
        // One of two references is left, so the prototype stays under the pool manager.
        Assert.NotNull(bullet.Transform.Parent);
        pools.UnregisterPool(bullet);
        Assert.Null(bullet.Transform.Parent);
        Assert.Null(pools.FindPool(bullet));
        road.Step();
        // The idle copy is destroyed with the pool, but the prototype belongs to the scene and is
        // only returned to it.
        Assert.False(copy);
        Assert.True(bullet);
    }

    [Fact]
    public void AFailedLoadReportsItsErrorAndTheNextRequestLoadsAgain()
    {
        string? error = null;
        // Starts as a real object, so that null afterwards proves the callback ran and delivered
        // null.
        GameObject? got = new GameObject("placeholder");
        pools.RegisterPool(Missing, false, e => error = e);
        pools.AsyncGet(Missing, g => got = g);
        road.StepUntil(() => error is not null);
        road.Step();
        Assert.Null(got);
        Assert.StartsWith($"PoolObj Loaded failed!AssetID={ResManager.PathToAssetID(Missing)},ErrorStr=", error);
        Assert.Contains(road.Logged, m => m.StartsWith("GameObjectPool::createPool ERROR:PoolObj Loaded failed!"));
        // The failed pool stays registered until its reference is given up; only then does a new
        // registration make a fresh pool and load again.
        var failed = Pool(Missing);
        pools.UnregisterPool(Missing);
        Assert.True(failed.IsDestroyed);
        pools.RegisterPool(Missing);
        Assert.NotSame(failed, Pool(Missing));
    }

    [Fact]
    public void AThrowingCallbackStopsTheStepForTheFrameAndItsWaiterStillGivesItsReferenceBack()
    {
        // The negative release time keeps the pool at zero references, so that its count can still
        // be read at the end.
        pools.defaultPoolStrategy = new Pools.PoolStrategy(0, -1, -1);
        int thrown = 0;
        pools.AsyncGet(Spark, _ => { thrown++; throw new InvalidOperationException("boom"); });
        GameObject? second = null;
        pools.AsyncGet(Spark, g => second = g);
        road.StepUntil(() => thrown > 0);
        Assert.Null(second); // the rest of the step waits for the next frame
        Assert.Contains(road.Logged, m => m.Contains("boom"));
        road.Step();
        Assert.NotNull(second);
        // A callback that throws is not called a second time, and the reference it held is
        // returned like the others.
        Assert.Equal(1, thrown);
        Assert.Equal(0, Pool(Spark).RefCount);
    }

    /// <summary>Notes the life-cycle callbacks its objects get.</summary>
    public sealed class LifeNotes : Behaviour
    {
        /// <summary>
        /// Static, because the clones are made inside the pool; a test must clear it before the
        /// part it watches.
        /// </summary>
        public static readonly List<string> Seen = new();
        protected override void Awake() => Seen.Add("Awake");
        protected override void OnEnable() => Seen.Add("OnEnable");
        protected override void OnDisable() => Seen.Add("OnDisable");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GetInactiveNeverWakesOrEnablesTheInstanceOnTheWay(bool fromCache)
    {
        pools.defaultPoolStrategy = new Pools.PoolStrategy(0, -1, -1);
        Loaded(Spark);
        // Added to the prototype, so that instances cloned from now on carry it.
        Pool(Spark).Prototype!.AddComponent<LifeNotes>();
        var id = ResManager.PathToAssetID(Spark);
        if (fromCache)
        {
            var first = pools.Get(id, null, true)!;
            // Leaves one idle instance behind that has been awake before, for the cached case.
            pools.Release(first);
        }
        // Forgets the callbacks caused by the set-up above.
        LifeNotes.Seen.Clear();
        var got = pools.Get(id, null, false)!;
        Assert.False(got.ActiveSelf);
        Assert.Same(resident.Transform, got.Transform.Parent);
        Assert.Empty(LifeNotes.Seen);
        // Making an inactive clone must not leave the shared prototype switched off.
        Assert.True(Pool(Spark).Prototype!.ActiveSelf);
        got.SetActive(true);
        // A cached instance woke on its first use and now gets OnEnable alone; a fresh clone was
        // inactive from the start, so its Awake comes here.
        Assert.Equal(fromCache ? ["OnEnable"] : ["Awake", "OnEnable"], LifeNotes.Seen);
    }

    [Fact]
    public void ResidentPoolsRegisterOnceAndThePurgeForgetsDestroyedInstances()
    {
        pools.m_AlwaysInPool = [ResManager.PathToAssetID(Spark)];
        pools.LoadResident();
        // The second call must not add another reference.
        pools.LoadResident();
        Assert.Equal(1, Pool(Spark).RefCount);
        road.StepUntil(() => Pool(Spark).Prototype is not null);

        var a = pools.Get(Spark, null)!;
        pools.Get(Spark, null);
        Assert.Equal(2, pools.LookUpCount);
        EngineObject.DestroyImmediate(a);
        pools.Purge();
        // The table of handed-out instances keeps an entry for an object destroyed behind the
        // pool's back until Purge removes it: 2 becomes 1.
        Assert.Equal(1, pools.LookUpCount);

        var obj = new GameObject("kept");
        resident.ResidentObject(obj);
        Assert.Same(resident.Transform, obj.Transform.Parent);
        resident.ResidentObject(null);
    }

    [Fact]
    public void DestroyingTheManagerDropsItsPoolsAndIdleInstancesButNotThoseHandedOut()
    {
        pools.defaultPoolStrategy = new Pools.PoolStrategy(0, -1, -1);
        Loaded(Spark);
        var idle = pools.Get(Spark, null)!;
        var handed = pools.Get(Spark, null)!;
        pools.Release(idle);
        bool called = false;
        // This request is still waiting when the manager goes, and its callback must not run even
        // if the load completes within the 40 frames below.
        pools.AsyncGet(Bolt, _ => called = true);
        EngineObject.DestroyImmediate(pools.GameObject);
        road.Step(40);
        Assert.False(idle);
        // Handed-out instances hang under the resident object, not under the manager, so they
        // survive it.
        Assert.True(handed);
        Assert.False(called);
        Assert.False(Pools.IsExisted);
    }

    [Fact]
    public void ScriptsRegisterGetAndReleaseThroughTheBoundManager()
    {
        using var lua = new Engine.Scripting.LuaState();
        lua.BindAssembly(typeof(Engine.Scripting.LuaState).Assembly);
        lua.Bind(typeof(Pools), typeof(Pools.PoolStrategy));
        lua["pools"] = pools;
        lua["bullet"] = new GameObject("bullet");
        // Runs the same calls from Lua with a scene object and a path. The strategy is set after
        // the release, so the idle copy is already cached when the cap of 1 takes effect.
        lua.DoString("""
            pools:RegisterPool(bullet)
            copy = pools:Get(bullet, nil)
            pools:Release(copy)
            pools:SetPoolStrategy(bullet, GameObjectPool.PoolStrategy.New(0, 1, -1))
            pools:AsyncGet('effect/spark.prefab', function(obj) got = obj end)
            """);
        var bulletPool = pools.FindPool((GameObject)lua["bullet"]!)!;
        Assert.Equal((1, 1, -1), (bulletPool.CachedCount, bulletPool.Strategy!.CacheMinCount, bulletPool.Strategy.PoolReleaseTime));
        // The spark still has to load, so the Lua callback fills "got" in a later frame.
        road.StepUntil(() => lua["got"] is not null);
        Assert.Equal("spark", ((GameObject)lua["got"]!).Name);
    }
}
