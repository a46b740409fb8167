/*
 * Exercises the static AssetManager from end to end on bundle files prepared by BundleRoad:
 * manifest and file list, object and level loads, reference counts, timed release and failures.
 * Most tests call InstallLocal first, start a load and then drive it with Step or StepUntil,
 * because asynchronous work advances only while it is pumped. Record looks up a bundle's entry in
 * the registry, where RefCount and IsCountingDown show who still holds it. The recurring pair is
 * ui/main, which depends on ui/common. As the manager's state is static, each test's BundleRoad is
 * disposed at its end, and a test that needs a different pack disposes the first road before
 * making its own.
 */
using Engine.Content;
using Engine.Core;
using Engine.Scenes;
using Tavrin;

namespace Client.Tests.Framework.Bundles;

public sealed class AssetManagerRoadTests : IDisposable
{
    private readonly BundleRoad road = new();

    public void Dispose() => road.Dispose();

    /// <summary>
    /// Gives null when the registry has no entry, which the tests use as proof that a bundle was
    /// unloaded or never kept.
    /// </summary>
    private static LoadedAssetBundle? Record(string name) => AssetManager.Registry.FindRecord(name);

    [Fact]
    public void ManifestAndFileListFromThePackedFilesThenAnObjectByAssetIdFromALaterPump()
    {
        road.InstallLocal();
        Assert.Equal(0, AssetManager.ABCount);
        Assert.Equal(road.Md5("ui/main"), AssetManager.GetBundleMd5("ui/main"));
        Assert.Equal(road.Build["ui/main"].Size, AssetManager.GetBundleSize("ui/main"));
        Assert.Equal("1.2.3", AssetManager.LoadVersion());
        Assert.True(AssetManager.IsVersionCached("ui/main"));
        Assert.True(AssetManager.GetBundleInfo("ui/main").IsCached);

        object? loaded = null;
        string? error = "not called";
        int calls = 0;
        AssetManager.LoadObject(new AssetID("ui/main", "hello"), typeof(TextAsset), (o, e) => (loaded, error, calls) = (o, e, calls + 1));
        Assert.Equal(0, calls);
        // The callback has to wait for a pump, but the records of ui/main and its dependency
        // ui/common exist as soon as the request is made.
        Assert.Equal(2, AssetManager.ABCount);

        road.StepUntil(() => calls > 0);
        Assert.Null(error);
        Assert.Equal("hello road", Assert.IsType<TextAsset>(loaded).Text);
        // The finished request gave its retain on ui/main back, so the count is 0 and the release
        // timer runs. ui/common stays at 1, held by ui/main for as long as that is loaded.
        Assert.Equal((0, true), (Record("ui/main")!.RefCount, Record("ui/main")!.IsCountingDown));
        Assert.Equal(1, Record("ui/common")!.RefCount);
        Assert.Equal($"ui/main\trefCount=0\n\tui/common\trefCount=1\n\nui/common\trefCount=1\n\n", AssetManager.GetABItemDetails());
        // Further steps must not deliver the same callback again.
        road.Step(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AFirstLevelLoadsSynchronouslyInSingleModeAndReportsOneFrameLater()
    {
        road.InstallLocal();
        var wait = AssetManager.LoadLevel("levels/town", "levels/Town.scene", LoadSceneMode.Single, true);
        // The asset path is reduced to the bare scene name, without folder or extension.
        Assert.Equal("Town", wait.levelName);
        road.StepUntil(() => AssetManager.Registry.GetLoadedBundle("levels/town") is { Bundle: not null });
        // Polling starts once the bundle is open. The first poll must still say wait even though
        // the level loads synchronously, so the caller gets the result a frame later.
        int polls = 0;
        road.StepUntil(() => { polls++; return !wait.KeepWaiting; });
        Assert.True(polls >= 2);
        Assert.True(string.IsNullOrEmpty(wait.Error), wait.Error);
        Assert.Equal("Town", SceneManager.GetActiveScene().Name);
        Assert.NotNull(GameObject.Find("Mayor"));
        Assert.Equal(0, Record("levels/town")!.RefCount);
    }

    [Fact]
    public void SingleLoadsTakeTurnsAndFailTheAdditiveLoadsRequestedBeforeThem()
    {
        road.InstallLocal();
        var early = AssetManager.LoadLevel("levels/field", "Field", LoadSceneMode.Additive, false);
        var first = AssetManager.LoadLevel("levels/town", "Town", LoadSceneMode.Single, false);
        var second = AssetManager.LoadLevel("levels/field", "Field", LoadSceneMode.Single, false);
        var late = AssetManager.LoadLevel("levels/field", "Field", LoadSceneMode.Additive, false);
        var order = new List<string>();
        // Records a name at the first poll that finds its request finished; requests finishing in
        // the same poll are listed in array order.
        road.StepUntil(() =>
        {
            foreach (var (w, n) in new[] { (early, "early"), (first, "first"), (second, "second"), (late, "late") })
                if (!order.Contains(n) && !w.KeepWaiting)
                    order.Add(n);
            return order.Count == 4;
        });
        // An additive scene requested before a single load would be thrown away by it, so that
        // request ends with an error. The one made after the last single load waits for it and
        // succeeds.
        Assert.Equal("Single level changed \"Field\" in \"levels/field\"", early.Error);
        Assert.True(string.IsNullOrEmpty(first.Error) && string.IsNullOrEmpty(second.Error) && string.IsNullOrEmpty(late.Error));
        Assert.True(order.IndexOf("first") < order.IndexOf("second"));
        Assert.True(order.IndexOf("second") < order.IndexOf("late"));
        Assert.Equal("Field", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void LoadsThatCannotStartReportAsTheirFormsSay()
    {
        // No manifest is installed yet, so the request comes back already failed and the reason is
        // logged.
        var before = AssetManager.LoadObject("ui/main", "hello", typeof(TextAsset));
        Assert.Equal("Load asset bundle ui/main:hello failed.", before.Error);
        Assert.Contains(road.Logged, e => e.Contains("no manifest is installed"));
        road.InstallLocal();

        string? objectError = null;
        AssetManager.LoadObject("ui/unknown", "x", typeof(TextAsset), (o, e) => objectError = e);
        // An object load that cannot start calls back inside the call itself, without a step; the
        // level load below reports its failure only after one.
        Assert.Equal("Load asset bundle ui/unknown:x failed.", objectError);
        Assert.Contains(road.Logged, e => e.Contains("The bundle ui/unknown is not record in the manifest."));

        string? levelError = null;
        AssetManager.LoadLevel("levels/none", "None", LoadSceneMode.Single, true, e => levelError = e);
        Assert.Null(levelError);
        road.Step();
        Assert.Equal("Load Level levels/none:None failed.", levelError);

        var updates = new List<(float, int, int, int)>();
        string? updateError = null;
        AssetManager.UpdateBundle("ui/unknown", (p, s, b, c) => updates.Add((p, s, b, c)), e => updateError = e);
        road.Step();
        // The failed update reports progress exactly once, with zeros, and then the error, so a
        // progress display gets a value even when nothing is downloaded.
        Assert.Equal([(0f, 0, 0, 0)], updates);
        Assert.Equal("Bundle hash is invalid", updateError);

        Assert.Equal("LoadBundle::Load asset bundle ui/unknown failed.", AssetManager.LoadBundle("ui/unknown").Error);
        Assert.Null(AssetManager.LoadObjectSync("ui/unknown", "x", typeof(TextAsset)));
    }

    [Fact]
    public void BundleCallbackOfALoadedBundleStillComesFromTheNextPump()
    {
        road.InstallLocal();
        Assert.NotNull(AssetManager.LoadBundleSync("ui/main"));
        AssetBundle? got = null;
        AssetManager.LoadBundle("ui/main", (e, b) => got = b);
        // Although the bundle is already open, the callback waits for the next step, so callers
        // see the same order whether or not a bundle was loaded before.
        Assert.Null(got);
        road.Step();
        Assert.Equal("ui/main", got!.Name);
        // The synchronous load and the callback load each took a retain.
        Assert.Equal(2, Record("ui/main")!.RefCount);
    }

    [Fact]
    public void RetainsCountAndAReleasedBundleUnloadsThirtySecondsLaterUnlessRetainedAgain()
    {
        road.InstallLocal();
        var wait = AssetManager.LoadBundle("ui/common");
        road.StepUntil(() => !wait.KeepWaiting);
        var bundle = wait.AssetBundle!;
        Assert.True(AssetManager.UnloadAsseBundle("ui/common"));
        // 100 steps of 0.25 s make 25 s, just short of the 30 s release time, so the same bundle
        // object is still loaded.
        road.Step(100, 0.25f);
        Assert.Same(bundle, AssetBundle.GetLoaded("ui/common"));

        var again = AssetManager.LoadBundle("ui/common");
        // The bundle is still open, so the request is finished at once. Its retain also stops the
        // countdown, which is why the 50 s that follow do not unload it.
        Assert.False(again.KeepWaiting);
        Assert.Same(bundle, again.AssetBundle);
        Assert.Equal((1, false), (Record("ui/common")!.RefCount, Record("ui/common")!.IsCountingDown));
        road.Step(200, 0.25f);
        Assert.Same(bundle, AssetBundle.GetLoaded("ui/common"));

        AssetManager.UnloadAsseBundle("ui/common");
        // 115 steps are 28.75 s, still inside the 30 s; six more make 30.25 s. The timer therefore
        // started afresh at this release and owed nothing to the earlier 25 s.
        road.Step(115, 0.25f);
        Assert.NotNull(Record("ui/common"));
        road.Step(6, 0.25f);
        Assert.Null(Record("ui/common"));
        Assert.True(bundle.IsUnloaded);
        // With the record gone there is nothing to release, and the call says so with false.
        Assert.False(AssetManager.UnloadAsseBundle("ui/common"));
    }

    [Fact]
    public void SynchronousObjectLoadsLeaveTheCountAsFoundAndStartTheTimer()
    {
        road.InstallLocal();
        Assert.Equal("hello road", Assert.IsType<TextAsset>(AssetManager.LoadObjectSync(new AssetID("ui/main", "hello"), typeof(TextAsset))).Text);
        Assert.NotNull(AssetManager.LoadObjectSync("ui/main", "Panel", typeof(GameObject)));
        // A synchronous object load holds the bundle only during the call. Two loads still leave
        // 0, with the timer running, while ui/common keeps the one retain of the loaded ui/main.
        Assert.Equal((0, true), (Record("ui/main")!.RefCount, Record("ui/main")!.IsCountingDown));
        Assert.Equal(1, Record("ui/common")!.RefCount);
        Assert.Null(AssetManager.LoadObjectSync("ui/main", "missing", typeof(TextAsset)));
    }

    [Fact]
    public void AReleaseAtZeroIsIgnoredAndResidentBundlesStay()
    {
        road.InstallLocal();
        AssetManager.AddResidentBundlePrefix("ui/");
        AssetManager.LoadBundleSync("ui/common");
        AssetManager.UnloadAsseBundle("ui/common");
        // 50 s is well past the release time; the resident prefix keeps the bundle loaded although
        // its count is 0.
        road.Step(200, 0.25f);
        Assert.NotNull(AssetBundle.GetLoaded("ui/common"));
        // The count must not drop below 0, or a later load would bring it only to 0 and the bundle
        // could go while in use. The extra release is logged instead.
        AssetManager.UnloadAsseBundle("ui/common");
        Assert.Equal(0, Record("ui/common")!.RefCount);
        Assert.Contains(road.Logged, l => l.Contains("Release of bundle ui/common ignored"));
        // The resident prefix holds off only the timed release; an explicit immediate unload still
        // takes the bundle away.
        Assert.True(AssetManager.UnloadAsseBundleImmediate("ui/common"));
        Assert.Null(AssetBundle.GetLoaded("ui/common"));
    }

    [Fact]
    public void ReleaseWhileStillOpeningCountsAndTheTimerStartsWhenTheOpenCompletes()
    {
        road.InstallLocal();
        var record = AssetManager.Registry.LoadBundleAsync("ui/common", false)!;
        Assert.Null(record.Bundle);
        // The release is accepted before the bundle is open and takes the count to 0, but the
        // countdown begins only once there is a bundle to unload.
        Assert.True(AssetManager.UnloadAsseBundle("ui/common"));
        Assert.Equal(0, record.RefCount);
        road.StepUntil(() => record.Bundle is not null);
        Assert.True(record.IsCountingDown);
    }

    [Fact]
    public void AutoReleaseGivesDependenciesBackOnlyWhenAsked()
    {
        road.InstallLocal();
        AssetManager.LoadBundleSync("ui/main");
        AssetManager.UnloadAsseBundle("ui/main");
        // 130 steps are 32.5 s, past the release time. With ReleaseDependenciesBundle not set, the
        // unload of ui/main leaves its retain on ui/common behind.
        road.Step(130, 0.25f);
        Assert.Null(Record("ui/main"));
        Assert.Equal(1, Record("ui/common")!.RefCount);

        AssetManager.ReleaseDependenciesBundle = true;
        AssetManager.LoadBundleSync("ui/main");
        // The retain left from the first round plus a new one from this load make 2. The unload
        // now gives back only its own, so the count ends at 1 and not 0.
        Assert.Equal(2, Record("ui/common")!.RefCount);
        AssetManager.UnloadAsseBundle("ui/main");
        road.Step(130, 0.25f);
        Assert.Equal(1, Record("ui/common")!.RefCount);
    }

    [Fact]
    public void UnloadingUnusedAssetsUnloadsReleasedBundlesAtOnceAndKeepsRetainedOnes()
    {
        road.InstallLocal();
        // Connects the engine's housekeeping call to the bundle system, so that UnloadUnusedAssets
        // below also sweeps bundles.
        PoolHousekeeping.Install();
        AssetManager.LoadBundleSync("ui/main");
        AssetManager.LoadBundleSync("ui/common");
        AssetManager.UnloadAsseBundle("ui/main");
        Assert.True(Record("ui/main")!.IsCountingDown);

        // The sweep does not wait for the 30 s countdown. It returns the number of bundles
        // unloaded, here only ui/main; ui/common has 2 retains, its own load's and the one ui/main
        // left behind.
        Assert.Equal(1, Engine.Platform.Housekeeping.UnloadUnusedAssets());
        Assert.Null(Record("ui/main"));
        Assert.Null(AssetBundle.GetLoaded("ui/main"));
        Assert.Equal((2, false), (Record("ui/common")!.RefCount, Record("ui/common")!.IsCountingDown));

        // Dependencies the unload brings to 0 go in the same sweep when dependencies are given back.
        AssetManager.ReleaseDependenciesBundle = true;
        // The count of ui/common goes from 2 to 1 here, to 2 when ui/main loads again, and back to
        // 1 with its second release, so what remains is the retain ui/main will give back.
        AssetManager.UnloadAsseBundle("ui/common");
        AssetManager.LoadBundleSync("ui/main");
        AssetManager.UnloadAsseBundle("ui/main");
        AssetManager.UnloadAsseBundle("ui/common");
        Assert.Equal((1, false), (Record("ui/common")!.RefCount, Record("ui/common")!.IsCountingDown));
        // Unloading ui/main takes ui/common to 0 during the sweep, and the sweep must pick it up
        // as well, hence 2. A second sweep finds nothing left.
        Assert.Equal(2, AssetManager.UnloadUnusedBundles());
        Assert.Null(Record("ui/common"));
        Assert.Null(AssetBundle.GetLoaded("ui/common"));
        Assert.Equal(0, AssetManager.UnloadUnusedBundles());
    }

    [Fact]
    public void ADependencyThatFailsToOpenFailsTheLoadWithItsName()
    {
        // Overwrites the packed dependency with 64 bytes that are no bundle, before the install,
        // so that its open fails while ui/main itself is intact.
        File.WriteAllBytes(road.Build["ui/common"].PackedPath, new byte[64]);
        road.InstallLocal();
        var wait = AssetManager.LoadObject("ui/main", "hello", typeof(TextAsset));
        road.StepUntil(() => !wait.KeepWaiting);
        // The suffix names the dependency at fault, since the request only named ui/main. The
        // failed load leaves no record of ui/main and no opened bundle.
        Assert.EndsWith("|DEP:ui/common", wait.Error);
        Assert.Null(wait.GetObject());
        Assert.Null(Record("ui/main"));
        Assert.Null(AssetBundle.GetLoaded("ui/main"));
    }

    [Fact]
    public void AMissingDependencyGivesItsRetainsBackAndTheOrphanedOpenIsUnloaded()
    {
        // Only one road may drive the static manager, so the field's road is closed before another
        // is made. The class's Dispose closes it a second time after the test, so
        // BundleRoad.Dispose must stand being called twice.
        road.Dispose();
        var pack = new ContentBuilder.PackInput();
        pack.AddBundle("dep/b").Add("b.txt", "b");
        pack.AddBundle("dep/c").Add("c.txt", "c");
        var a = pack.AddBundle("dep/a").Add("a.txt", "a");
        a.Dependencies.AddRange(["dep/b", "dep/c"]);
        using var own = new BundleRoad(pack);
        own.InstallLocal();
        // The file list leaves out dep/c, which dep/a depends on, so the dependency is known to
        // the manifest but cannot be loaded.
        AssetManager.Registry.SetFileInfoFromJson($$"""{"datas":[{"bundleName":"dep/a","md5":"{{own.Md5("dep/a")}}"},{"bundleName":"dep/b","md5":"{{own.Md5("dep/b")}}"}]}""");

        var wait = AssetManager.LoadBundle("dep/a");
        Assert.Equal("LoadBundle::Load asset bundle dep/a failed.", wait.Error);
        // The text is compared whole, so it must match the logged message letter for letter,
        // spelling included.
        Assert.Contains(own.Logged, e => e == "Mssing dependency bundle dep/c.");
        Assert.Null(Record("dep/a"));
        // dep/b was retained for dep/a before dep/c turned out to be missing; the failure has to
        // give that retain back, or dep/b would stay loaded for good.
        Assert.Equal(0, Record("dep/b")!.RefCount);
        // Opens already started cannot be taken back, so the test waits for them to end. dep/a no
        // longer has a record and is unloaded on arrival, while dep/b keeps its record and starts
        // its timer.
        own.StepUntil(() => AssetManager.Registry.PendingCount == 0);
        Assert.Null(AssetBundle.GetLoaded("dep/a"));
        Assert.True(Record("dep/b")!.IsCountingDown);
    }

    [Fact]
    public void ReleasingEverythingWhileABundleOpensUnloadsItWhenTheOpenCompletes()
    {
        road.InstallLocal();
        AssetManager.LoadBundle("ui/main");
        AssetManager.ReleaseAllBundlesWithoutFI();
        // The records go at once, but the open is still under way. When it completes, no record
        // claims the bundle, so it must be unloaded rather than left open.
        Assert.Equal(0, AssetManager.ABCount);
        road.StepUntil(() => AssetManager.Registry.PendingCount == 0);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        // The manifest and file list survive the release, so a new load works without another
        // install.
        Assert.NotNull(AssetManager.LoadBundleSync("ui/main"));
    }

    /// <summary>
    /// The lists are, in order, one that names a bundle twice, one cut off in the middle and one
    /// that is not JSON. The expected outcome is the same for all three.
    /// </summary>
    [Theory]
    [InlineData("{\"datas\":[{\"bundleName\":\"ui/main\",\"size\":1,\"md5\":\"aa\"},{\"bundleName\":\"ui/main\"}]}", "aa")]
    [InlineData("{\"datas\":[{\"bundleName\":\"ui/main\",", "")]
    [InlineData("\u0000\u0001garbage", "")]
    public void ADamagedCachedFileListIsNotUsedAndTheCacheStaysAsItWas(string list, string md5OfMain)
    {
        _ = md5OfMain;
        // The cache gets a file list and a version but no manifest. The two count only as a pair,
        // so the packed manifest and list are used, whatever the cached list holds.
        Directory.CreateDirectory(road.CacheFolder);
        File.WriteAllText(Path.Combine(road.CacheFolder, "file_json.txt"), list);
        File.WriteAllBytes(Path.Combine(road.CacheFolder, "version.txt"), [0xFF, 0x00, 0x41]);
        // Keeps the content of each cached file as hex, so the comparison at the end would show
        // any file that was rewritten, added or deleted by the fallback.
        var before = Directory.GetFiles(road.CacheFolder).Select(f => (f, Convert.ToHexString(File.ReadAllBytes(f)))).ToArray();

        AssetManager.LoadLocalBundleFileInfo();
        Assert.Equal(road.Md5("ui/main"), AssetManager.GetBundleMd5("ui/main"));
        Assert.Contains(road.Logged, l => l.Contains("not a complete pair (no cached manifest); using the packed manifest and file list"));
        Assert.Equal(3, AssetManager.LoadVersion().Length);
        Assert.Equal(before, Directory.GetFiles(road.CacheFolder).Select(f => (f, Convert.ToHexString(File.ReadAllBytes(f)))).ToArray());
    }

    [Fact]
    public void AFinishedRequestGivesItsRetainBackOnceHoweverOftenItIsAsked()
    {
        road.InstallLocal();
        // This retain stays in place as a baseline: the object request takes the count to 2 and
        // its end back to 1. If a later KeepWaiting released again, the count would fall to 0 and
        // show it.
        AssetManager.LoadBundleSync("ui/main");
        var wait = AssetManager.LoadObject("ui/main", "hello", typeof(TextAsset));
        road.StepUntil(() => !wait.KeepWaiting);
        Assert.False(wait.KeepWaiting);
        Assert.False(wait.KeepWaiting);
        Assert.Equal(1, Record("ui/main")!.RefCount);
    }

    [Fact]
    public void AssetIdsCompareByOrdinalNamesAndTellAbsentFromEmpty()
    {
        Assert.Equal(new AssetID("a", "b"), new AssetID("a", "b"));
        Assert.Equal(new AssetID("a", "b").GetHashCode(), new AssetID("a", "b").GetHashCode());
        Assert.NotEqual(new AssetID("a", "B"), new AssetID("a", "b"));
        // An absent bundle name is not equal to an empty one, so the two must not be folded
        // together in Equals.
        Assert.NotEqual(new AssetID(null!, "b"), new AssetID("", "b"));
        Assert.True(new AssetID(null!, "b").IsEmpty);
        Assert.True(AssetID.Empty.IsEmpty);
        Assert.Equal("ui/main: hello", new AssetID("ui/main", "hello").ToString());
    }

    /// <summary>
    /// Just one slash is removed, so an address ending in two keeps one, and an empty address must
    /// pass through without an error.
    /// </summary>
    [Theory]
    [InlineData("http://x/cdn/", "http://x/cdn")]
    [InlineData("http://x/cdn//", "http://x/cdn/")]
    [InlineData("", "")]
    public void DownloadUrlDropsOneTrailingSlash(string set, string read)
    {
        AssetManager.DownloadingURL = set;
        Assert.Equal(read, AssetManager.DownloadingURL);
    }

    [Fact]
    public void DisposeDropsCallbacksAndRequestsAndEmptiesTheSystem()
    {
        road.InstallLocal();
        bool called = false;
        AssetManager.LoadObject("ui/main", "hello", typeof(TextAsset), (_, _) => called = true);
        var queued = AssetManager.LoadObject("ui/common", "common", typeof(TextAsset));
        // Disposal takes steps to finish, as an open is still pending. The outstanding callback is
        // dropped, and a request object left over keeps waiting for ever, so code that waits on
        // one must stop by itself.
        var dispose = AssetManager.Dispose();
        road.StepUntil(() => !dispose.KeepWaiting);
        road.Step(5);
        Assert.False(called);
        Assert.True(queued.KeepWaiting);
        Assert.False(AssetManager.HasManifest);
        Assert.Equal(0, AssetManager.ABCount);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Equal("", AssetManager.GetBundleMd5("ui/main"));

        // The system can be installed again after a dispose; nothing of the old state may get in
        // the way of a normal load.
        road.InstallLocal();
        Assert.Equal("hello road", AssetManager.LoadObjectSync("ui/main", "hello", typeof(TextAsset)) is TextAsset t ? t.Text : null);
    }

    [Fact]
    public void ARequestWhoseStepThrowsFailsAloneAndTheOtherRequestsAndPostedTasksGoOn()
    {
        road.InstallLocal();
        // No asset type: the bundle's look-up throws inside the request's step.
        var broken = AssetManager.LoadObject("ui/main", "hello", null!);
        string? error = "not called";
        object? loaded = null;
        AssetManager.LoadObject("ui/common", "common", typeof(TextAsset), (o, e) => (loaded, error) = (o, e));
        bool posted = false;
        Tavrin.Scheduler.PostTask(() => posted = true);

        // The good load and the posted task were queued after the broken request, so they arrive
        // only if its exception is caught within its own step. The wall clock limit turns a
        // stalled pump into a failure.
        road.StepUntil(() => loaded is not null && posted, maxWallSeconds: 5);
        Assert.True(posted);
        Assert.Null(error);
        Assert.IsType<TextAsset>(loaded);
        road.StepUntil(() => !broken.KeepWaiting, maxWallSeconds: 5);
        Assert.False(broken.KeepWaiting);
        // The exception ends the request with an error text, so a caller waiting on it is released
        // instead of hanging.
        Assert.False(string.IsNullOrEmpty(broken.Error));
        Assert.Null(broken.GetObject());
    }

    [Fact]
    public void AManifestBundleWithoutAManifestFailsAndInstallsNothing()
    {
        road.InstallLocal();
        Directory.CreateDirectory(Path.Combine(road.CacheFolder, "ui"));
        // Puts an ordinary bundle in the cache under its own name, so it opens well but has no
        // manifest inside.
        File.Copy(road.Build["ui/common"].DownloadPath, Path.Combine(road.CacheFolder, "ui/common"));
        var wait = AssetManager.LoadLocalManifest("ui/common")!;
        road.StepUntil(() => !wait.KeepWaiting);
        Assert.Equal("The bundle ui/common holds no AssetBundleManifest.", wait.Error);
        // InstallLocal had installed a manifest, so the failed load also leaves the earlier one no
        // longer in force.
        Assert.False(AssetManager.HasManifest);
        // A bundle that cannot be found gives null instead of a request with an error, so callers
        // have to check the result before waiting on it.
        Assert.Null(AssetManager.LoadLocalManifest("ui/none"));
        Assert.Contains(road.Logged, e => e.Contains("Can not load local manifest: ui/none"));
    }

    [Fact]
    public void TheRepositorysSamplePackBootsIntoItsFirstLevelWithTheHashCheckOff()
    {
        road.Dispose();
        using var sample = new BundleRoad(packFolder: Path.Combine(TestKit.RepoPaths.Root, "content", "sample"));
        // Turned off before the install, so the sample's files are loaded without comparing their
        // hashes.
        AssetManager.IgnoreHashCheck = true;
        sample.InstallLocal();
        var wait = AssetManager.LoadLevel("levels/start", "MiniGame", LoadSceneMode.Single, true);
        sample.StepUntil(() => !wait.KeepWaiting);
        Assert.True(string.IsNullOrEmpty(wait.Error), wait.Error);
        Assert.Equal("MiniGame", SceneManager.GetActiveScene().Name);
        Assert.NotNull(GameObject.Find("ReviewMiniGame"));
    }
}
