/*
 * Runs real downloads from a local update server through AssetManager into the cache folder and
 * checks what ends up on disk, in the callbacks and in later loads. The constructor builds the
 * newer pack, starts the server and installs the packed version. A test then usually installs the
 * newer file list, scripts the server, asks for an update or a load, and steps the road until the
 * wait ends. AssetManager and the stall timeout are static, so Dispose has to undo what a test
 * changed.
 */
using System.Security.Cryptography;
using System.Text;
using ContentBuilder;
using Engine.Content;
using TestKit;
using Tavrin;

namespace Client.Tests.Framework.Bundles;

/// <summary>
/// The device holds the sample pack (version 1); the update server serves version 2, in which
/// "ui/main" changed and five "extra/N" bundles were added.
/// </summary>
public sealed class BundleDownloadTests : IDisposable
{
    private readonly BundleRoad road = new();
    private readonly BuildResult v2;
    private readonly BundleUpdateServer server;

    public BundleDownloadTests()
    {
        var pack = BundleRoad.SamplePackUpdate("2.0.0", "hello version two");
        // Five extra bundles are one more than the four downloads that run at a time, which the
        // queue tests depend on. Their texts are 1000 to 1004 characters long, so no two bundles
        // have the same content.
        for (int i = 0; i < 5; i++)
            pack.AddBundle($"extra/{i}").Add($"extra/{i}.txt", new string('x', 1000 + i));
        v2 = PackBuilder.Build(pack, road.Temp["v2"]);
        server = new BundleUpdateServer(v2.DownloadDirectory);
        road.InstallLocal();
        // The slash at the end must not be doubled when a name is appended: one test expects the
        // request to be exactly "/ui/main?v=" and the hash.
        AssetManager.DownloadingURL = server.BaseUrl + "/";
    }

    public void Dispose()
    {
        server.Dispose();
        // The timeout is static and one test lowers it to 2 seconds. Left that way, it could fail
        // slow downloads in later tests.
        AssetBundleTask.StallTimeout = 60f;
        road.Dispose();
    }

    private string V2Md5(string name) => v2[name].Md5;

    private string CachePath(string name, string md5) => Path.Combine(road.CacheFolder, $"{name}-{md5}.ab");

    /// <summary>
    /// Installs the list straight from the build folder, so it does not appear in the server's
    /// requests and tests can count bundle downloads alone.
    /// </summary>
    private void InstallV2List() => AssetManager.Registry.SetFileInfoFromJson(File.ReadAllText(Path.Combine(v2.DownloadDirectory, "file_json.txt")));

    /// <summary>
    /// Paths are relative and sorted so that they compare with a plain list. The folder is checked
    /// first because GetFiles throws when it is missing. Temporary files are included, so an exact
    /// comparison also proves that none were left.
    /// </summary>
    private string[] CacheFiles() =>
        Directory.Exists(road.CacheFolder) ? Directory.GetFiles(road.CacheFolder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(road.CacheFolder, f)).Order().ToArray() : [];

    [Fact]
    public void TheFileListDownloadsByNameAndAChangedBundleUpdatesIntoTheCacheAndTheCompleteUpdateSurvivesARestart()
    {
        // Success is reported as null, so the starting text marks a callback that has not run yet.
        string? listError = "not called";
        AssetManager.LoadBundleFileInfo(e => listError = e, "");
        road.StepUntil(() => listError != "not called");
        Assert.Null(listError);
        Assert.Equal(V2Md5("ui/main"), AssetManager.GetBundleMd5("ui/main"));
        Assert.Contains("/file_json.txt?v=", server.Requests[0]);
        // The new list names a hash the device does not have, so ui/main stops counting as cached
        // although its packed version is still there.
        Assert.False(AssetManager.IsVersionCached("ui/main"));
        Assert.Equal(["ui/main"], AssetManager.GetBundleInfo("ui/main").UnCachedBundles!);

        // An older version is planted in the cache so that the update has something to remove. The
        // exact file listing further down would show it if it stayed.
        var old = CachePath("ui/main", road.Md5("ui/main"));
        Directory.CreateDirectory(Path.GetDirectoryName(old)!);
        File.Copy(road.Build["ui/main"].DownloadPath, old);
        var progress = new List<float>();
        string? error = "not called";
        AssetManager.UpdateBundle("ui/main", (p, speed, bytes, length) => progress.Add(p), e => error = e);
        // Checked before any step, while the download cannot have finished, so the bundle must be
        // reported as in progress.
        Assert.True(AssetManager.GetBundleInfo("ui/main").DownloadingBundles is ["ui/main"]);
        road.StepUntil(() => error != "not called");

        Assert.Null(error);
        Assert.Contains($"/ui/main?v={V2Md5("ui/main")}", server.Requests);
        Assert.NotEmpty(progress);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        Assert.Equal(["file_json.txt", $"ui/main-{V2Md5("ui/main")}.ab"], CacheFiles());
        Assert.True(AssetManager.IsVersionCached("ui/main"));

        // The list and ui/main alone do not complete the update. The manifest and the five extra
        // bundles are fetched too, so that the start after the reset may use the new version.
        string? manifestError = "not called";
        AssetManager.LoadRemoteManifest("AssetBundle", e => manifestError = e, "");
        var rest = Enumerable.Range(0, 5).Select(i => AssetManager.UpdateBundle($"extra/{i}")).ToArray();
        road.StepUntil(() => manifestError != "not called" && rest.All(w => !w.KeepWaiting));
        Assert.Null(manifestError);

        AssetManager.Reset();
        AssetManager.LoadLocalBundleFileInfo();
        var manifest = AssetManager.LoadLocalManifest("AssetBundle")!;
        road.StepUntil(() => !manifest.KeepWaiting);
        Assert.Equal(V2Md5("ui/main"), AssetManager.GetBundleMd5("ui/main"));
        Assert.Equal("hello version two", ((TextAsset)AssetManager.LoadObjectSync("ui/main", "hello", typeof(TextAsset))!).Text);
        // The file path proves that the text came from the downloaded file and not from a packed
        // one.
        Assert.Equal(CachePath("ui/main", V2Md5("ui/main")), AssetBundle.GetLoaded("ui/main")!.FilePath);
    }

    [Fact]
    public void ALoadWithTheHashCheckOnDownloadsAMissingVersionFirst()
    {
        // The list now asks for a version of ui/main that is not on the device, and the load must
        // fetch it by itself before it opens the bundle. One request is expected, so nothing
        // unchanged is downloaded.
        InstallV2List();
        object? asset = null;
        string? error = "not called";
        AssetManager.LoadObject("ui/main", "hello", typeof(TextAsset), (o, e) => (asset, error) = (o, e));
        road.StepUntil(() => error != "not called");
        Assert.Null(error);
        Assert.Equal("hello version two", ((TextAsset)asset!).Text);
        Assert.Single(server.Requests);
    }

    [Fact]
    public void ALoadThatFindsAnUpdateOnlyDownloadWaitsForItAndOpensTheBundle()
    {
        InstallV2List();
        // Holding the answer guarantees that the load arrives while the update is still running.
        // Without it the download might finish first, and the load would simply find the file.
        server.Hold = true;
        var update = AssetManager.UpdateBundle("ui/main");
        var load = AssetManager.LoadBundle("ui/main");
        road.StepUntil(() => server.Waiting == 1);
        server.Hold = false;
        road.StepUntil(() => !load.KeepWaiting);
        Assert.Null(load.Error);
        Assert.Equal("ui/main", load.AssetBundle!.Name);
        Assert.False(update.KeepWaiting);
        Assert.Null(update.Error);
        // A single request shows that the load joined the running download instead of starting its
        // own.
        Assert.Single(server.Requests);
    }

    /// <summary>
    /// Each row gives a label, a script for the server and the expected start of the error. Sizes
    /// and hashes are known only after the build, so they stand as marks that the test fills in:
    /// for a bundle of 100 bytes the short body gives fileSize=100,bfSize=99.
    /// </summary>
    public static TheoryData<string, Action<BundleUpdateServer, BuildResult>, string> Faults => new()
    {
        { "status 404", (s, _) => s.Status("ui/main", 404), "404" },
        { "status 500", (s, _) => s.Status("ui/main", 500), "500" },
        { "short body", (s, b) => s.ShortBody("ui/main", b["ui/main"].Size - 1), "WriterError,file size not equal,BundleName=ui/main,fileSize={size},bfSize={size-1}" },
        { "other bytes", (s, b) => s.Body("ui/main", Enumerable.Repeat((byte)7, b["ui/main"].Size).ToArray()), "WriterError,file md5 not equal,BundleName=ui/main,md5={md5}" },
        { "cut half-way", (s, _) => s.CutHalfway("ui/main"), "" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFailedDownloadLeavesThePreviousVersionInUse(string fault, Action<BundleUpdateServer, BuildResult> script, string expected)
    {
        // The version in use lies in the cache, so the test can show that a failed download
        // neither deletes nor replaces it.
        var old = CachePath("ui/main", road.Md5("ui/main"));
        Directory.CreateDirectory(Path.GetDirectoryName(old)!);
        File.Copy(road.Build["ui/main"].DownloadPath, old);
        InstallV2List();
        script(server, v2);

        var wait = AssetManager.UpdateBundle("ui/main");
        road.StepUntil(() => !wait.KeepWaiting);

        Assert.False(string.IsNullOrEmpty(wait.Error), fault);
        var text = expected.Replace("{size-1}", (v2["ui/main"].Size - 1).ToString()).Replace("{size}", v2["ui/main"].Size.ToString()).Replace("{md5}", V2Md5("ui/main"));
        Assert.StartsWith(text, wait.Error);
        Assert.Contains(road.Logged, l => l.StartsWith("AssetBundleProvider ERROR:") && l.EndsWith(",bundleName=ui/main"));
        // The exact listing proves two things: the old version is still there, and the failed one
        // left no temporary file.
        Assert.Equal([$"ui/main-{road.Md5("ui/main")}.ab"], CacheFiles());

        // The list still names the version that failed to arrive. With the hash check off, the
        // load accepts the older cached file instead of trying to download again.
        AssetManager.IgnoreHashCheck = true;
        Assert.Equal("hello road", ((TextAsset)AssetManager.LoadObjectSync("ui/main", "hello", typeof(TextAsset))!).Text);
        Assert.Equal(old, AssetBundle.GetLoaded("ui/main")!.FilePath);
    }

    /// <summary>
    /// 3 &lt;&lt; 20 is 3145728 bytes, so the failure is met with a very short body and with a long
    /// one.
    /// </summary>
    [Theory]
    [InlineData(600)]
    [InlineData(3 << 20)]
    public void AFileSystemFailureWhileTheBodyIsWrittenFailsTheDownload(int size)
    {
        // A file where the bundle's folder must go: the temporary file cannot be made.
        var body = new byte[size];
        // Seeding with the size gives the same bytes in each run, so a failure can be repeated.
        new Random(size).NextBytes(body);
        var md5 = Convert.ToHexStringLower(MD5.HashData(body));
        server.Version("blocked/one", md5, body);
        Directory.CreateDirectory(road.CacheFolder);
        // A plain file takes the name of the folder that "blocked/one" needs. Size and hash in the
        // list are correct, which leaves the file system as the only cause of failure.
        File.WriteAllText(Path.Combine(road.CacheFolder, "blocked"), "in the way");
        AssetManager.Registry.SetFileInfoFromJson($$"""{"datas":[{"bundleName":"blocked/one","size":{{size}},"md5":"{{md5}}"}]}""");

        var wait = AssetManager.UpdateBundle("blocked/one");
        road.StepUntil(() => !wait.KeepWaiting);

        Assert.False(string.IsNullOrEmpty(wait.Error));
        Assert.Contains(road.Logged, l => l.StartsWith("AssetBundleProvider ERROR:") && l.EndsWith(",bundleName=blocked/one"));
        // Only the planted file may carry this prefix, so neither the bundle nor a temporary file
        // was written next to it.
        Assert.Equal(["blocked"], CacheFiles().Where(f => f.StartsWith("blocked", StringComparison.Ordinal)));
        Assert.False(AssetManager.IsVersionCached("blocked/one"));
    }

    [Fact]
    public void AListedSizeOfZeroAcceptsAnyBodyThatMatchesItsHash()
    {
        var body = File.ReadAllBytes(v2["extra/0"].DownloadPath);
        // A listed size of 0 turns off the size comparison, as the body is clearly longer than
        // that. The hash still has to match.
        AssetManager.Registry.SetFileInfoFromJson($$"""{"datas":[{"bundleName":"extra/0","size":0,"md5":"{{V2Md5("extra/0")}}"}]}""");
        var wait = AssetManager.UpdateBundle("extra/0");
        road.StepUntil(() => !wait.KeepWaiting);
        Assert.Null(wait.Error);
        Assert.Equal(body, File.ReadAllBytes(CachePath("extra/0", V2Md5("extra/0"))));
    }

    [Fact]
    public void ADownloadedFileThatIsNoBundleIsDeletedAndReported()
    {
        // The list carries the true size and hash of the junk, so it passes the checks made while
        // writing and is found out only when it is opened as a bundle.
        var junk = Encoding.ASCII.GetBytes("this is not a bundle at all");
        var md5 = Convert.ToHexStringLower(MD5.HashData(junk));
        server.Body("ui/main", junk);
        // ui/common is listed with the hash it already has on the device, so only ui/main has to
        // be fetched.
        AssetManager.Registry.SetFileInfoFromJson($$"""{"datas":[{"bundleName":"ui/main","size":{{junk.Length}},"md5":"{{md5}}"},{"bundleName":"ui/common","md5":"{{road.Md5("ui/common")}}"}]}""");
        var wait = AssetManager.LoadBundle("ui/main");
        road.StepUntil(() => !wait.KeepWaiting);
        Assert.StartsWith("ABItem Not Exit", wait.Error);
        Assert.Contains(road.Logged, l => l.Contains($"The asset at: ui/main with hash {md5} in cache is not an asset bundle."));
        // If the file stayed, its name would match the listed hash and later loads would take it
        // for a cached version.
        Assert.False(File.Exists(CachePath("ui/main", md5)));
    }

    [Fact]
    public void AtMostTheWorkerCountDownloadAtATimeAndTheRestStartInArrivalOrder()
    {
        InstallV2List();
        var started = new List<string>();
        var finished = new List<string>();
        AssetManager.DownloadStartEvent += started.Add;
        AssetManager.DownloadFinishEvent += finished.Add;
        server.Hold = true;
        var waits = Enumerable.Range(0, 5).Select(i => AssetManager.UpdateBundle($"extra/{i}")).ToArray();
        // Checked before any step: downloads start inside the UpdateBundle call itself until the
        // four slots are taken, and the fifth request waits.
        Assert.Equal(4, started.Count);
        road.StepUntil(() => server.Waiting == 4);
        // The extra steps give the fifth download a chance to start wrongly while the server still
        // holds the other four.
        road.Step(5);
        Assert.Equal(4, server.Waiting);
        Assert.Equal(4, started.Count);

        server.Hold = false;
        road.StepUntil(() => waits.All(w => !w.KeepWaiting));
        Assert.All(waits, w => Assert.Null(w.Error));
        Assert.Equal(5, started.Count);
        // Index 4 is the fifth start. It must be the request that arrived last, which had to wait
        // for a free slot.
        Assert.EndsWith($"extra/4?v={V2Md5("extra/4")}", started[4]);
        Assert.Equal(5, finished.Count);

        // With zero workers nothing could ever start, so the setter raises 0 to 1.
        AssetManager.DownloadWorkerCount = 0;
        Assert.Equal(1, AssetManager.DownloadWorkerCount);
    }

    [Fact]
    public void ADownloadEventSubscriberThatThrowsStallsNothingAndSparesTheOthers()
    {
        InstallV2List();
        var started = new List<string>();
        var finished = new List<string>();
        // The throwing handlers are subscribed before the recording ones on purpose. A plain event
        // call stops at the first exception, so the later handlers run only if the manager shields
        // them from one another.
        AssetManager.DownloadStartEvent += _ => throw new InvalidOperationException("start subscriber broke");
        AssetManager.DownloadFinishEvent += _ => throw new InvalidOperationException("finish subscriber broke");
        AssetManager.DownloadStartEvent += started.Add;
        AssetManager.DownloadFinishEvent += finished.Add;
        // One more than the workers: the last starts only when a finish hands its slot on.
        var waits = Enumerable.Range(0, 5).Select(i => AssetManager.UpdateBundle($"extra/{i}")).ToArray();
        road.StepUntil(() => waits.All(w => !w.KeepWaiting));
        Assert.All(waits, w => Assert.Null(w.Error));
        Assert.Equal((5, 5), (started.Count, finished.Count));
    }

    [Fact]
    public void TwoUpdatesOfOneVersionShareOneDownload()
    {
        InstallV2List();
        var first = AssetManager.UpdateBundle("extra/1");
        var second = AssetManager.UpdateBundle("extra/1");
        road.StepUntil(() => !first.KeepWaiting && !second.KeepWaiting);
        Assert.Single(server.Requests);
        // The version is in the cache by now, so the third wait is finished when it is returned,
        // without a step or a request.
        var third = AssetManager.UpdateBundle("extra/1");
        Assert.False(third.KeepWaiting);
        Assert.Null(third.Error);
    }

    [Fact]
    public void DisposeDuringADownloadLetsItFillTheCacheWithoutOpeningAnything()
    {
        InstallV2List();
        // The held answer keeps the download open while the manager is disposed, so the two are
        // certain to overlap.
        server.Hold = true;
        bool called = false;
        AssetManager.LoadObject("ui/main", "hello", typeof(TextAsset), (_, _) => called = true);
        // The record is taken before Dispose so that its error can still be read afterwards.
        var task = AssetManager.Registry.FindRecord("ui/main")!;
        var dispose = AssetManager.Dispose();
        road.StepUntil(() => !dispose.KeepWaiting);
        Assert.Equal("AssetManager Disposed", task.Error);
        server.Hold = false;
        // The transfer itself is not cancelled: once released, it must still put the file into the
        // cache and leave the provider without tasks.
        road.StepUntil(() => File.Exists(CachePath("ui/main", V2Md5("ui/main"))) && AssetManager.Provider.TaskCount == 0);
        // A few more steps let a late callback or a late opening show itself before the checks
        // that neither happened.
        road.Step(3);
        Assert.False(called);
        Assert.Null(AssetBundle.GetLoaded("ui/main"));
        Assert.Equal(0, AssetManager.ABCount);
    }

    [Fact]
    public void ADownloadThatReceivesNothingForTheStallTimeFails()
    {
        InstallV2List();
        // Must be set before the update is requested, so that the short limit applies to it. The
        // same number appears in the expected message.
        AssetBundleTask.StallTimeout = 2f;
        server.Stall("extra/2");
        var wait = AssetManager.UpdateBundle("extra/2");
        road.World.Driver.StepUntilReal(() => !wait.KeepWaiting, 20, 0.25f);
        Assert.StartsWith("Download stalled: no data for 2 seconds", wait.Error);
        // The stalled download must take its temporary file with it, so nothing at all is left in
        // the cache.
        Assert.Empty(CacheFiles());
    }

    [Fact]
    public void SpeedIsSampledOverShortWindowsWhileASlowServerSends()
    {
        InstallV2List();
        server.Slow("extra/3", 100, 20);
        var wait = AssetManager.UpdateBundle("extra/3");
        // Nothing has been received before the first step, so the speed has to be 0 and not an
        // error or a stale value.
        Assert.Equal(0, wait.DownloadSpeed);
        int seenSpeed = 0;
        // The highest speed is collected during the steps, because the value after the end need
        // not show what was measured on the way.
        road.StepUntil(() => { seenSpeed = Math.Max(seenSpeed, wait.DownloadSpeed); return !wait.KeepWaiting; });
        Assert.Null(wait.Error);
        Assert.True(seenSpeed > 0);
        Assert.Equal(v2["extra/3"].Size, wait.BytesDownloaded);
    }

    /// <summary>
    /// One row has a bad name and the other a bad hash. The wait must already be over when it is
    /// returned, before anything is requested or written.
    /// </summary>
    [Theory]
    [InlineData("../escape", "abcd")]
    [InlineData("ui/main", "../../../x")]
    public void UpdatesOfRefusedNamesFailAtOnceAndTouchNoFile(string name, string hash)
    {
        var wait = AssetManager.UpdateBundle(name, hash);
        Assert.False(wait.KeepWaiting);
        Assert.StartsWith("Invalid bundle", wait.Error);
        Assert.Empty(server.Requests);
        Assert.Empty(CacheFiles());
    }

    [Fact]
    public void ARemoteManifestIsFetchedByNameAndAFailureIsReportedAsAnError()
    {
        string? error = "not called";
        AssetManager.LoadRemoteManifest("AssetBundle", e => error = e, "");
        road.StepUntil(() => error != "not called");
        Assert.Null(error);
        Assert.True(AssetManager.HasManifest);
        Assert.Contains(v2.Bundles.Select(b => b.Name), n => n == "extra/0");
        // extra/0 exists only in the newer pack, so finding it proves that the remote manifest
        // replaced the packed one.
        Assert.Contains("extra/0", AssetManager.Manifest!.GetAllAssetBundles());

        server.Status("AssetBundle", 404);
        // The mark is set again because the first call left null here, and the next StepUntil
        // would otherwise return before the second callback had run.
        error = "not called";
        AssetManager.LoadRemoteManifest("AssetBundle", e => error = e, "");
        road.StepUntil(() => error != "not called");
        Assert.False(string.IsNullOrEmpty(error));
    }
}
