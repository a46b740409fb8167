/*
 * Drives ResourcePool with a fake loader, so each test decides when a load succeeds or fails.
 * Register counts a reference and requests a load, Get returns the asset or a clone of it, and
 * Release and Unregister give them back. Finished loads reach their callbacks on a later world
 * step. The fake is installed in the static ResourceLoader.Current, which Dispose clears again for
 * the next test.
 */
using Engine.Core;
using Game;

namespace Client.Tests.Host;

public sealed class ResourcePoolTests : IDisposable
{
    /// <summary>An asset kind the fake loader hands out.</summary>
    private class Clip : EngineObject
    {
        /// <summary>
        /// Adds a suffix to the name, which lets the instance test see that the pool gives clones
        /// the plain asset name again.
        /// </summary>
        protected override EngineObject CloneAsset() => new Clip { Name = Name + "(Clone)" };
    }

    /// <summary>
    /// FakeLoader has no naming rule for this type and returns null for it, so it stands for assets
    /// that cannot be located.
    /// </summary>
    private sealed class OtherKind : EngineObject
    {
    }

    /// <summary>Names bundles like the clip rule and finishes loads when the test says so.</summary>
    private sealed class FakeLoader : IResourceLoader
    {
        /// <summary>
        /// Requests stay in arrival order and are not removed, so an index names one load and the
        /// count is the number of loads asked for so far.
        /// </summary>
        public readonly List<(string Path, Type Type, Action<EngineObject?, string?> Done)> Requests = new();

        public string? NameToAssetBundleName<T>(string assetName) =>
            typeof(T) == typeof(Clip) ? $"anim/{assetName.ToLowerInvariant()}.anim" : null;

        public void LoadObject(string path, Type type, Action<EngineObject?, string?> onloaded) => Requests.Add((path, type, onloaded));

        /// <summary>
        /// Runs the pool's completion callback at once, inside this call. What the pool defers
        /// after that is its own doing.
        /// </summary>
        public void Succeed(int index, string name) => Requests[index].Done(new Clip { Name = name }, null);

        public void Fail(int index, string error) => Requests[index].Done(null, error);
    }

    private readonly EngineWorld world = new(startScheduler: false);
    private readonly FakeLoader loader = new();
    private readonly ResourcePool<Clip> pool = new();
    private readonly List<Clip> delivered = new();

    /// <summary>
    /// Field initializers run before this body, so the pool is built before the loader is
    /// installed. It works because the pool looks the loader up when it needs it.
    /// </summary>
    public ResourcePoolTests() => ResourceLoader.Current = loader;

    public void Dispose()
    {
        ResourceLoader.Current = null;
        world.Dispose();
    }

    [Fact]
    public void RegisterLoadsOnceAndCallsBackWhenTheAssetArrives()
    {
        pool.Register("Walk", delivered.Add);
        // Joins the load already under way: one request is made, and both callbacks are kept for
        // it.
        pool.Register("Walk", delivered.Add);
        var request = Assert.Single(loader.Requests);
        Assert.Equal(("anim/walk.anim", typeof(Clip)), (request.Path, request.Type));
        // A pending entry does not count as present. ContainsKey and Get turn true once the asset
        // has arrived.
        Assert.False(pool.ContainsKey("Walk"));
        Assert.False(pool.Get("Walk", out _, false));

        world.Step();
        loader.Succeed(0, "Walk");
        // The load is finished but delivery waits for the next step, which then serves both
        // callbacks.
        Assert.Empty(delivered);
        world.Step();
        Assert.Equal(2, delivered.Count);
        Assert.True(pool.ContainsKey("Walk"));
        Assert.True(pool.Get("Walk", out var asset, false));
        Assert.Same(delivered[0], asset);

        // With the asset loaded, the callback runs inside Register, so the count reaches 3 without
        // a step.
        pool.Register("Walk", delivered.Add);
        Assert.Equal(3, delivered.Count);
    }

    [Fact]
    public void EmptyNameAndTypesWithoutANamingRuleLoadNothing()
    {
        pool.Register("", delivered.Add);
        pool.Register(null!, delivered.Add);
        Assert.Empty(loader.Requests);

        var others = new ResourcePool<OtherKind>();
        bool called = false;
        // Without a bundle name there is nothing to request, so the callback is not run and no
        // entry becomes visible.
        others.Register("thing", _ => called = true);
        world.Step(3);
        Assert.Empty(loader.Requests);
        Assert.False(called);
        Assert.False(others.ContainsKey("thing"));
    }

    [Fact]
    public void FailedLoadNeverCallsBackAndLeavesTheEntryWithoutAsset()
    {
        pool.Register("Broken", delivered.Add);
        pool.Register("Empty", delivered.Add);
        loader.Fail(0, "no such bundle");
        // An empty error text with a null asset is handled as a failure too.
        loader.Fail(1, "");
        world.Step(3);

        Assert.Empty(delivered);
        Assert.False(pool.ContainsKey("Broken"));
        Assert.False(pool.Get("Empty", out var res, false));
        Assert.Null(res);
    }

    [Fact]
    public void EntryAddedBeyondTenReferencedEntriesIsKeptAndFindable()
    {
        for (int i = 0; i < 10; i++)
            pool.Register("clip" + i, null);
        // This entry exceeds the limit of ten. The first ten were registered and not unregistered,
        // so none may be dropped and the pool grows to eleven.
        pool.Register("eleventh", delivered.Add);

        for (int i = 0; i < 11; i++)
            loader.Succeed(i, loader.Requests[i].Path);
        world.Step();

        Assert.Single(delivered);
        Assert.True(pool.ContainsKey("eleventh"));
        Assert.All(Enumerable.Range(0, 10), i => Assert.True(pool.ContainsKey("clip" + i)));
        Assert.Equal(11, loader.Requests.Count);
    }

    [Fact]
    public void AddingBeyondTenDropsTheLeastRecentlyUsedUnreferencedEntries()
    {
        for (int i = 0; i < 10; i++)
            pool.Register("clip" + i, null);
        pool.Unregister("clip3");
        pool.Unregister("clip7");
        // An extra Unregister must do no harm; clip7 simply stays unreferenced.
        pool.Unregister("clip7");
        // The entry is unreferenced but still held, so this takes it up again without a new
        // request.
        pool.Register("clip3", null);
        pool.Unregister("clip3");

        pool.Register("new1", null);
        pool.Register("new2", null);
        pool.Register("new3", null);

        // Ten clips and three new names make 13, which confirms that registering clip3 again
        // loaded nothing.
        Assert.Equal(13, loader.Requests.Count);
        for (int i = 0; i < loader.Requests.Count; i++)
            loader.Succeed(i, "asset");
        Assert.False(pool.ContainsKey("clip7"));
        Assert.False(pool.ContainsKey("clip3"));
        Assert.True(pool.ContainsKey("new1"));
        Assert.True(pool.ContainsKey("new2"));
        Assert.True(pool.ContainsKey("new3"));

        // A dropped entry starts from nothing, so the same name costs a 14th request.
        pool.Register("clip7", null);
        Assert.Equal(14, loader.Requests.Count);
    }

    [Fact]
    public void InstancesAreClonesNamedLikeTheAssetAndReleasedOnesAreReused()
    {
        pool.Register("Run", null);
        loader.Succeed(0, "Run");

        // The last argument chooses between a clone (true) and the loaded asset itself (false).
        // Get works as soon as the load is done, without the step that callbacks wait for.
        Assert.True(pool.Get("Run", out var a, true));
        Assert.True(pool.Get("Run", out var b, true));
        Assert.True(pool.Get("Run", out var proto, false));
        Assert.NotSame(a, b);
        Assert.NotSame(proto, a);
        Assert.Equal(["Run", "Run"], new[] { a!.Name, b!.Name });

        pool.Release(b);
        // The shared asset must not join the reusable clones, or a later caller would change the
        // object that clones are made from. The next Gets return b and then a new clone.
        pool.Release(proto!);
        Assert.True(pool.Get("Run", out var again, true));
        Assert.Same(b, again);
        Assert.True(pool.Get("Run", out var fresh, true));
        Assert.NotSame(proto, fresh);
        Assert.NotSame(a, fresh);

        var stranger = new Clip { Name = "Unknown" };
        // No entry has this name, and releasing such an object must not throw.
        pool.Release(stranger);

        // a released instance its caller destroyed afterwards is not handed out again
        pool.Release(fresh!);
        EngineObject.DestroyImmediate(fresh!);
        Assert.True(pool.Get("Run", out var live, true));
        Assert.True(EngineObject.IsAlive(live));
    }

    private sealed class CountingPool : ResourcePool<Clip>
    {
        public readonly List<Clip> BeforeRelease = new();

        public override void beforeRelease(Clip res) => BeforeRelease.Add(res);
    }

    [Fact]
    public void ReleaseRunsTheHookFirstAndUnregisterByObjectUsesItsName()
    {
        var counting = new CountingPool();
        counting.Register("Hit", null);
        loader.Succeed(0, "Hit");
        counting.Get("Hit", out var clip, false);
        counting.Release(clip!);
        Assert.Equal([clip!], counting.BeforeRelease);

        // The entry is found through the object's Name. Its one reference is gone, so the ten
        // names registered next push the pool to eleven and "Hit" is dropped.
        counting.Unregister(clip!);
        for (int i = 0; i < 10; i++)
            counting.Register("other" + i, null);
        Assert.False(counting.ContainsKey("Hit"));
    }

    [Fact]
    public void EachAssetTypeHasItsOwnSharedPool()
    {
        Assert.Same(ResourcePool<Clip>.Instance, ResourcePool<Clip>.Instance);
        // A static member of a generic class exists once per type argument, which gives each asset
        // type its own pool.
        Assert.NotSame((object)ResourcePool<Clip>.Instance, ResourcePool<OtherKind>.Instance);
    }
}
