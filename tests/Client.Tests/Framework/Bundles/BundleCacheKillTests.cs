/*
 * Simulates a process kill by leaving files in the bundle cache, or by stopping an update part
 * way, and then starting again over what is on disk. Put plants cache files by hand. For whole
 * updates, Update builds a newer pack, Fetch downloads one named piece of it through AssetManager,
 * and Restart clears the manager's state and reports which version came up. AssetManager and
 * BundleVersions hold static state, so the order of fetches and restarts within a test matters.
 */
using System.Text;
using ContentBuilder;
using Engine.Content;
using TestKit;
using Tavrin;

namespace Client.Tests.Framework.Bundles;

/// <summary>
/// What the cache holds after a kill at the moments that matter: mid version write, between a
/// rename and the deletion of the older version, and in the middle of an update. A "kill" is a
/// fresh asset manager over the files exactly as the previous one left them.
/// </summary>
public sealed class BundleCacheKillTests : IDisposable
{
    private readonly BundleRoad road = new();

    public void Dispose() => road.Dispose();

    private string Cached(string name) => Path.Combine(road.CacheFolder, name);

    /// <summary>
    /// The write time is set after the bytes, because writing the file would replace it with the
    /// current time. Tests pass a time when the choice between versions depends on age.
    /// </summary>
    private void Put(string name, byte[] data, DateTime? writeTime = null)
    {
        var path = Cached(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        if (writeTime is { } time)
            File.SetLastWriteTimeUtc(path, time);
    }

    /// <summary>
    /// The second case is a file holding only the UTF-8 byte order mark: three bytes long, yet
    /// without text. A check on file length alone would let it through as a version.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF })]
    public void AnEmptyVersionFileLeftByAKillReadsAsThePackedVersionAndSavingWritesItWhole(byte[] left)
    {
        Put("version.txt", left);
        // A leftover temporary file with a different version shows whether loading ever reads it,
        // and whether the next save clears it away.
        Put("version.txt.temp", "9.9"u8.ToArray());
        Assert.Equal("1.2.3", AssetManager.LoadVersion());

        AssetManager.SaveVersion("2.0.0");
        Assert.Equal("2.0.0", AssetManager.LoadVersion());
        Assert.False(File.Exists(Cached("version.txt.temp")));
        // Comparing raw bytes also proves that no byte order mark was written, which a comparison
        // of decoded text could hide.
        Assert.Equal("2.0.0"u8.ToArray(), File.ReadAllBytes(Cached("version.txt")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheAnyVersionLookupTakesTheListedVersionElseTheNewestNeverTheFolderOrder(bool olderFirst)
    {
        var bytes = File.ReadAllBytes(road.Build["ui/main"].DownloadPath);
        var now = DateTime.UtcNow;
        // Swapping the two hashes makes the newer file sort last in one case and first in the
        // other, so a lookup that relied on folder order would fail one of them.
        string older = olderFirst ? "aaaa" : "ffff", newer = olderFirst ? "ffff" : "aaaa";
        Put($"ui/main-{older}.ab", bytes, now.AddHours(-2));
        Put($"ui/main-{newer}.ab", bytes, now.AddHours(-1));
        var cache = new AssetBundleCache();

        // No file carries the listed hash "cccc", so the later write time decides. Once the list
        // names the older hash, that file wins although it is an hour older.
        BundleVersions.ListedMd5 = _ => "cccc";
        Assert.Equal(Cached($"ui/main-{newer}.ab"), cache.FindBundlePathAnyHash("ui/main", "cccc", out var inCache));
        Assert.True(inCache);
        BundleVersions.ListedMd5 = _ => older;
        Assert.Equal(Cached($"ui/main-{older}.ab"), cache.FindBundlePathAnyHash("ui/main", "", out _));
    }

    [Fact]
    public void AKillBetweenTheRenameAndTheDeleteLeavesAnOlderVersionThatTheNextStartSweeps()
    {
        var bytes = File.ReadAllBytes(road.Build["ui/main"].DownloadPath);
        var listed = road.Md5("ui/main");
        // The listed version is given the older write time. It must survive the sweep because it
        // is listed, while the newer "0123abcd" file must go.
        Put($"ui/main-{listed}.ab", bytes, DateTime.UtcNow.AddHours(-1));
        Put("ui/main-0123abcd.ab", bytes);
        Put("ui/main-4567.ab.temp", bytes);
        Put("ui/common-89ab.ab", bytes);

        road.InstallLocal();

        Assert.True(File.Exists(Cached($"ui/main-{listed}.ab")));
        Assert.False(File.Exists(Cached("ui/main-0123abcd.ab")));
        Assert.True(File.Exists(Cached("ui/main-4567.ab.temp")), "a file being written is never swept");
        Assert.True(File.Exists(Cached("ui/common-89ab.ab")), "a name whose listed version is absent keeps what it has");

        // The stale file is put back to show that installing a file list sweeps as well, without
        // another start.
        Put("ui/main-0123abcd.ab", bytes);
        AssetManager.Registry.SetFileInfoFromJson(File.ReadAllText(Path.Combine(road.Build.DownloadDirectory, "file_json.txt")));
        Assert.False(File.Exists(Cached("ui/main-0123abcd.ab")));
    }

    /// <summary>A build of the sample with ui/main saying <paramref name="words"/> and one more bundle.</summary>
    private BuildResult Update(string version, string words)
    {
        // The bundle named after the version is one more piece to download, so a test can stop
        // with ui/main fetched and the update still incomplete.
        var pack = BundleRoad.SamplePackUpdate(version, words);
        pack.AddBundle("extra/" + version).Add($"extra/{version}.txt", "more of " + version);
        return PackBuilder.Build(pack, road.Temp[version]);
    }

    /// <summary>
    /// The callback reports null on success, so the error starts as "not called" to tell a finished
    /// download from one still running. The name picks the route: manifest, file list or ordinary
    /// bundle.
    /// </summary>
    private void Fetch(string name, BundleUpdateServer server)
    {
        AssetManager.DownloadingURL = server.BaseUrl;
        string? error = "not called";
        if (name == "AssetBundle")
            AssetManager.LoadRemoteManifest(name, e => error = e, "");
        else if (name == "file_json.txt")
            AssetManager.LoadBundleFileInfo(e => error = e, "");
        else
            AssetManager.UpdateBundle(name, (_, _, _, _) => { }, e => error = e);
        road.StepUntil(() => error != "not called");
        Assert.True(error is null, error);
    }

    /// <summary>Starts the way the boot does and answers what the pair and the loads give.</summary>
    private (string ListedMain, string ManifestMain, string Text) Restart()
    {
        AssetManager.Reset();
        road.InstallLocal();
        // With the hash check off, the load uses what is on the device instead of downloading a
        // listed version that is missing.
        AssetManager.IgnoreHashCheck = true;
        var text = ((TextAsset)AssetManager.LoadObjectSync("ui/main", "hello", typeof(TextAsset))!).Text;
        // One hash comes from the file list and the other from the manifest. If they differed, the
        // two would belong to different builds.
        var result = (AssetManager.GetBundleMd5("ui/main"), AssetManager.Manifest!.GetAssetBundleHash("ui/main"), text);
        // Bundles still open are unloaded after the reset, so that the next start reads from the
        // files again. The text has already been taken out as a string.
        AssetManager.Reset();
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles())
            bundle.Unload(false);
        return result;
    }

    [Fact]
    public void AKillMidUpdateStartsWithTheLastCompleteManifestAndFileListNeverAMixture()
    {
        var v2 = Update("2.0.0", "hello version two");
        var v3 = Update("3.0.0", "hello version three");
        using var server2 = new BundleUpdateServer(v2.DownloadDirectory);
        using var server3 = new BundleUpdateServer(v3.DownloadDirectory);
        road.InstallLocal();

        // Manifest, list and ui/main of version 2 have arrived, but extra/2.0.0 has not, so the
        // restart must still give the packed version.
        Fetch("AssetBundle", server2);
        Fetch("file_json.txt", server2);
        Fetch("ui/main", server2);
        Assert.Equal((road.Md5("ui/main"), road.Md5("ui/main"), "hello road"), Restart());

        Fetch("AssetBundle", server2);
        Fetch("file_json.txt", server2);
        Fetch("ui/main", server2);
        Fetch("extra/2.0.0", server2);
        Assert.Equal((v2["ui/main"].Md5, v2["ui/main"].Md5, "hello version two"), Restart());
        Assert.True(File.Exists(Cached(AssetBundleCache.PairRecordFileName)));

        // From here version 2 is the last complete update. A newer manifest alone must not
        // displace it, nor must a newer manifest, list and ui/main without extra/3.0.0. Only the
        // final round, which adds that bundle, moves the start to version 3.
        Fetch("AssetBundle", server3);
        Assert.Equal((v2["ui/main"].Md5, v2["ui/main"].Md5, "hello version two"), Restart());

        Fetch("AssetBundle", server3);
        Fetch("file_json.txt", server3);
        Fetch("ui/main", server3);
        Assert.Equal((v2["ui/main"].Md5, v2["ui/main"].Md5, "hello version two"), Restart());

        Fetch("AssetBundle", server3);
        Fetch("file_json.txt", server3);
        Fetch("ui/main", server3);
        Fetch("extra/3.0.0", server3);
        Assert.Equal((v3["ui/main"].Md5, v3["ui/main"].Md5, "hello version three"), Restart());
    }
}
