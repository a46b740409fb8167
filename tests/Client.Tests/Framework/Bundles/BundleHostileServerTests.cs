/*
 * Each test scripts one fault on the update server, starts an AssetManager request, steps frames
 * through the road until that request ends, and then checks the error and what is left in the
 * cache folder. The constructor builds version 2 into the road's temporary folder, serves it, and
 * installs version 1's manifest and file list without caching anything. Checks compare whole
 * folder listings where they can, so a leftover partial file fails a test as surely as a lost good
 * one. The size limit and the delete hook are static, so the tests that replace them put them back
 * in a finally block.
 */
using System.Text;
using ContentBuilder;
using Engine.Content;
using TestKit;
using Tavrin;

namespace Client.Tests.Framework.Bundles;

/// <summary>
/// An update server that misbehaves: cut bodies, redirects to a page, empty answers, bodies that
/// stream on past the listed size, and two versions of one bundle raced through a gated server.
/// The device holds the sample pack (version 1); the server's folder holds version 2.
/// </summary>
public sealed class BundleHostileServerTests : IDisposable
{
    private readonly BundleRoad road = new();
    /// <summary>
    /// What the server publishes; tests take the expected hashes and sizes from it, while
    /// road.Build holds those of version 1.
    /// </summary>
    private readonly BuildResult v2;
    private readonly BundleUpdateServer server;

    public BundleHostileServerTests()
    {
        v2 = PackBuilder.Build(BundleRoad.SamplePackUpdate("2.0.0", "hello version two"), road.Temp["v2"]);
        // The redirect faults lead to this page, so it has to lie inside the folder being served.
        File.WriteAllText(Path.Combine(v2.DownloadDirectory, "portal.html"), "<html><body>Please log in to the network</body></html>");
        server = new BundleUpdateServer(v2.DownloadDirectory);
        road.InstallLocal();
        AssetManager.DownloadingURL = server.BaseUrl;
    }

    public void Dispose()
    {
        // The server goes first because the road's disposal deletes the temporary folder it serves
        // from.
        server.Dispose();
        road.Dispose();
    }

    private string Cached(string name) => Path.Combine(road.CacheFolder, name);

    /// <summary>
    /// Sorted paths relative to the cache folder, or an empty array while the folder does not exist
    /// yet, so tests can compare the exact set of files.
    /// </summary>
    private string[] CacheFiles() =>
        Directory.Exists(road.CacheFolder) ? Directory.GetFiles(road.CacheFolder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(road.CacheFolder, f)).Order().ToArray() : [];

    /// <summary>
    /// Each row pairs a label, used as the assertion message, with a script that takes the file
    /// name, so the same faults run against both the file list and the manifest. The last row
    /// redirects to a different bundle's path, which tests an answer that is complete but has the
    /// wrong content.
    /// </summary>
    public static TheoryData<string, Action<BundleUpdateServer, string>> ByNameFaults => new()
    {
        { "cut body", (s, name) => s.CutHalfway(name) },
        { "redirect page", (s, name) => s.Redirect(name, "/portal.html") },
        { "empty 200", (s, name) => s.Body(name, []) },
        { "204", (s, name) => s.Status(name, 204) },
        { "short body", (s, name) => s.ShortBody(name, 40) },
        { "another bundle", (s, name) => s.Redirect(name, "/ui/common") },
    };

    [Theory]
    [MemberData(nameof(ByNameFaults))]
    public void ABrokenFileListFetchedByNameKeepsTheGoodCopyAndReportsAnError(string fault, Action<BundleUpdateServer, string> script)
    {
        // A clean fetch comes first, so there is a good cached copy for the faulty second fetch to
        // endanger.
        var first = AssetManager.LoadBundleFileInfo("");
        road.StepUntil(() => !first.KeepWaiting);
        Assert.Null(first.Error);
        var good = File.ReadAllBytes(Cached("file_json.txt"));

        script(server, "file_json.txt");
        var again = AssetManager.LoadBundleFileInfo("");
        road.StepUntil(() => !again.KeepWaiting);

        Assert.False(string.IsNullOrEmpty(again.Error), fault);
        Assert.Equal(good, File.ReadAllBytes(Cached("file_json.txt")));
        // The installed list is version 1's, so finding version 2's hash here proves that the list
        // from the first fetch is still in force after the failed one.
        Assert.Equal(v2["ui/main"].Md5, AssetManager.GetBundleMd5("ui/main"));
        Assert.Equal(["file_json.txt"], CacheFiles());
    }

    [Theory]
    [MemberData(nameof(ByNameFaults))]
    public void ABrokenManifestFetchedByNameKeepsTheCachedManifest(string fault, Action<BundleUpdateServer, string> script)
    {
        // The callback reports success as null, so a marker text is needed to tell "succeeded"
        // from "has not run yet".
        string? error = "not called";
        AssetManager.LoadRemoteManifest("AssetBundle", e => error = e, "");
        road.StepUntil(() => error != "not called");
        Assert.Null(error);
        var good = File.ReadAllBytes(Cached("AssetBundle"));

        script(server, "AssetBundle");
        // Without this reset the value would still be null from the first load, and the wait below
        // would end before the second callback ran.
        error = "not called";
        AssetManager.LoadRemoteManifest("AssetBundle", e => error = e, "");
        road.StepUntil(() => error != "not called");

        Assert.False(string.IsNullOrEmpty(error), fault);
        Assert.True(File.Exists(Cached("AssetBundle")), "the cached manifest is gone");
        Assert.Equal(good, File.ReadAllBytes(Cached("AssetBundle")));
        Assert.Equal(["AssetBundle"], CacheFiles());
    }

    [Fact]
    public void ABodyThatStreamsPastTheListedSizeStopsWithAnErrorAndIsNeverHeldWhole()
    {
        // Feeding the list straight to the registry gives ui/main its size and hash without a
        // download, which is why the cache can be expected to be entirely empty at the end.
        AssetManager.Registry.SetFileInfoFromJson(File.ReadAllText(Path.Combine(v2.DownloadDirectory, "file_json.txt")));
        server.Endless("ui/main");
        var wait = AssetManager.UpdateBundle("ui/main");
        road.StepUntil(() => !wait.KeepWaiting);

        int size = v2["ui/main"].Size;
        // The expected text stops at "bfSize=" because the number after it depends on how much had
        // arrived when the writer gave up.
        Assert.StartsWith($"WriterError,file size not equal,BundleName=ui/main,fileSize={size},bfSize=", wait.Error);
        Assert.True(wait.BytesDownloaded <= size, $"{wait.BytesDownloaded} bytes taken for a {size}-byte bundle");
        // 64L << 20 is 67,108,864 bytes. The bound is far above the bundle's size because the
        // server may send more than the client takes before it notices the stop.
        Assert.True(server.EndlessSent < 64L << 20, $"the server sent {server.EndlessSent} bytes before the client stopped");
        Assert.Empty(CacheFiles());
    }

    [Fact]
    public void AFileFetchedByNameThatStreamsOnStopsAtTheUnlistedLimit()
    {
        var first = AssetManager.LoadBundleFileInfo("");
        road.StepUntil(() => !first.KeepWaiting);
        var good = File.ReadAllBytes(Cached("file_json.txt"));
        // The limit is static and shared with other tests, so it is saved here and restored even
        // when an assertion fails. 1 << 20 is the 1048576 that the expected message names.
        long old = BundleFileWriter.MaxUnlistedSize;
        BundleFileWriter.MaxUnlistedSize = 1 << 20;
        try
        {
            server.Endless("file_json.txt");
            var wait = AssetManager.LoadBundleFileInfo("");
            road.StepUntil(() => !wait.KeepWaiting);
            Assert.StartsWith("WriterError,file too large,BundleName=file_json.txt,limit=1048576,bfSize=", wait.Error);
        }
        finally
        {
            BundleFileWriter.MaxUnlistedSize = old;
        }
        Assert.True(server.EndlessSent < 64L << 20, $"the server sent {server.EndlessSent} bytes before the client stopped");
        Assert.Equal(good, File.ReadAllBytes(Cached("file_json.txt")));
        Assert.Equal(["file_json.txt"], CacheFiles());
    }

    /// <summary>
    /// Two downloads of ui/main overlap: the one for hash a is held at the server while the one for
    /// hash b finishes, and then a is released and written last. The two cases differ in whether
    /// the current file list names b or does not mention ui/main at all.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStaleSlowDownloadNeverDeletesTheVersionWrittenAfterItStarted(bool listNamesTheNewOne)
    {
        var staleBytes = Encoding.ASCII.GetBytes("an older build of ui/main that nothing on the device has");
        string a = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(staleBytes)), b = v2["ui/main"].Md5;
        server.Version("ui/main", a, staleBytes);
        // Only requests carrying hash a are held; the request for b passes although Hold is on.
        server.HoldOnly = q => q.Contains("?v=" + a);
        server.Hold = true;
        AssetManager.Registry.SetFileInfoFromJson($$"""{"datas":[{"bundleName":"ui/main","size":0,"md5":"{{a}}"}]}""");
        var stale = AssetManager.UpdateBundle("ui/main", a);
        // The stale request must have reached the server before the list changes, or the two
        // downloads would not overlap.
        road.StepUntil(() => server.Waiting == 1);

        AssetManager.Registry.SetFileInfoFromJson(listNamesTheNewOne
            ? $$"""{"datas":[{"bundleName":"ui/main","size":0,"md5":"{{b}}"}]}"""
            : """{"datas":[{"bundleName":"ui/other","size":0,"md5":"00"}]}""");
        var fresh = AssetManager.UpdateBundle("ui/main", b);
        road.StepUntil(() => !fresh.KeepWaiting);
        Assert.Null(fresh.Error);
        // Released only after b is on disk, so the stale write is the one that could sweep b away.
        server.Hold = false;
        road.StepUntil(() => !stale.KeepWaiting);

        Assert.Null(stale.Error);
        Assert.True(File.Exists(Cached($"ui/main-{b}.ab")), "the newer version was deleted by the stale write");
        if (listNamesTheNewOne)
        {
            // The installed manifest is still version 1's while the file to load is version 2's,
            // so the hash check is switched off before the load.
            AssetManager.IgnoreHashCheck = true;
            Assert.Equal("hello version two", ((TextAsset)AssetManager.LoadObjectSync("ui/main", "hello", typeof(TextAsset))!).Text);
        }
    }

    [Fact]
    public void EachWriteSweepsTheVersionsWrittenBeforeItInTheSameSession()
    {
        // The first write finds its folder by listing it; the later ones must know the versions
        // that earlier writes of this session put there.
        string previous = "";
        // Each pass publishes a new body under its own hash, lists it and downloads it. Pass 0 has
        // no predecessor to check; pass 1 expects build 0 to be gone, and pass 2 expects the same
        // of build 1.
        for (int i = 0; i < 3; i++)
        {
            var body = Encoding.ASCII.GetBytes($"build {i} of ui/main");
            var md5 = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(body));
            server.Version("ui/main", md5, body);
            AssetManager.Registry.SetFileInfoFromJson($$"""{"datas":[{"bundleName":"ui/main","size":{{body.Length}},"md5":"{{md5}}"}]}""");
            var wait = AssetManager.UpdateBundle("ui/main", md5);
            road.StepUntil(() => !wait.KeepWaiting);
            Assert.Null(wait.Error);
            Assert.True(File.Exists(Cached($"ui/main-{md5}.ab")));
            if (previous.Length > 0)
                Assert.False(File.Exists(Cached($"ui/main-{previous}.ab")), $"write {i} left the version before it");
            previous = md5;
        }
        Assert.Single(CacheFiles(), f => f.StartsWith("ui" + Path.DirectorySeparatorChar + "main-", StringComparison.Ordinal));
    }

    [Fact]
    public void AWriteThatRenamedItsFileReportsSuccessWhenAnOlderVersionCannotBeDeleted()
    {
        // Plants version 1's bundle in the cache under its versioned name, so that the update has
        // an older file to delete.
        var old = Cached($"ui/main-{road.Md5("ui/main")}.ab");
        Directory.CreateDirectory(Path.GetDirectoryName(old)!);
        File.Copy(road.Build["ui/main"].DownloadPath, old);
        AssetManager.Registry.SetFileInfoFromJson(File.ReadAllText(Path.Combine(v2.DownloadDirectory, "file_json.txt")));
        // Stands in for a disk that refuses deletion. The hook is static, so the finally block
        // sets it back to File.Delete.
        BundleVersions.DeleteFile = path => throw new IOException("the disk refused: " + path);
        try
        {
            var wait = AssetManager.UpdateBundle("ui/main");
            road.StepUntil(() => !wait.KeepWaiting);
            Assert.Null(wait.Error);
        }
        finally
        {
            BundleVersions.DeleteFile = File.Delete;
        }
        Assert.True(File.Exists(Cached($"ui/main-{v2["ui/main"].Md5}.ab")));
        // The failed deletion shows up only in the log, with the exception's own text; the request
        // itself ended without an error.
        Assert.Contains(road.Logged, l => l.Contains("could not be deleted") && l.Contains("the disk refused"));
    }
}
