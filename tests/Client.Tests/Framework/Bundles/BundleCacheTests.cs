/*
 * Exercises AssetBundleCache directly, without downloads, over the sample build that BundleRoad
 * lays out. The lookups choose between a file in the cache folder and one packed with the client,
 * and the tests follow that choice through opening, remembering, forgetting and clearing.
 * CacheCopy plants cached versions where a test needs them. The remaining tests cover which names
 * are refused, how the file list is parsed and stored, and the fixed results of the hash and
 * version calculations.
 */
using Engine.Content;
using Tavrin;

namespace Client.Tests.Framework.Bundles;

public sealed class BundleCacheTests : IDisposable
{
    private readonly BundleRoad road = new();
    private readonly AssetBundleCache cache = new();

    public void Dispose() => road.Dispose();

    /// <summary>
    /// The hash only shapes the file name and is not checked against the content, so tests may pass
    /// made-up values such as "123". The bytes come from the download form of the bundle, which
    /// opens at offset zero, unlike the packed form.
    /// </summary>
    private string CacheCopy(string bundle, string hash)
    {
        var path = cache.CacheBundlePath(bundle, hash);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, File.ReadAllBytes(road.Build[bundle].DownloadPath));
        return path;
    }

    [Fact]
    public void CacheFileWinsAtOffsetZeroAndPackedFilesOpenAtTheirOffset()
    {
        var md5 = road.Md5("ui/main");
        var packed = cache.FindBundlePath("ui/common", road.Md5("ui/common"), out var commonInCache);
        Assert.Equal(road.Build["ui/common"].PackedPath, packed);
        Assert.False(commonInCache);
        var common = cache.OpenBundle("ui/common", road.Md5("ui/common"), false)!;
        Assert.Equal((long)road.Build.ByteOffset, common.Offset);
        common.Unload(false);

        // Both bundles start out packed. Only ui/main gets a cached copy, and from then on the
        // same kind of lookup must answer with the cache path and offset 0.
        var cached = CacheCopy("ui/main", md5);
        Assert.Equal(cached, cache.FindBundlePath("ui/main", md5, out var inCache));
        Assert.True(inCache);
        var main = cache.OpenBundle("ui/main", md5, false)!;
        Assert.Equal((0L, cached), (main.Offset, main.FilePath));
        main.Unload(false);
    }

    [Fact]
    public void LookupsAreRememberedByNameUntilForgotten()
    {
        var packed = cache.FindBundlePath("ui/common", road.Md5("ui/common"), out _);
        // The hash "0123" exists nowhere, yet the earlier answer comes back because the memory is
        // keyed by name alone. After ForgetPathLookups the hash counts again and nothing is found,
        // so code that changes the wanted version has to forget first.
        Assert.Equal(packed, cache.FindBundlePath("ui/common", "0123", out var inCache));
        Assert.False(inCache);
        cache.ForgetPathLookups();
        Assert.Equal("", cache.FindBundlePath("ui/common", "0123", out _));
    }

    [Fact]
    public void AnyHashFindsACachedVersionFirstThenAPackedOne()
    {
        Assert.Equal(road.Build["ui/main"].PackedPath, cache.FindBundlePathAnyHash("ui/main", "ffff", out var inCache));
        Assert.False(inCache);
        // The packed answer given just before must not stick: this lookup finds the new cached
        // file without any call to ForgetPathLookups.
        var cached = CacheCopy("ui/main", "123");
        // An unfinished download beside the real file, written later, must not be taken for a
        // version.
        File.WriteAllBytes(cached.Replace("-123.ab", "-9.ab.temp"), [1, 2, 3]);
        Assert.Equal(cached, cache.FindBundlePathAnyHash("ui/main", "ffff", out inCache));
        Assert.True(inCache);
        Assert.Equal("", cache.FindBundlePathAnyHash("ui/none", "ffff", out _));
    }

    [Fact]
    public void VersionAndFileListComeFromTheCacheElseFromThePackedFiles()
    {
        Assert.Equal("1.2.3", cache.LoadVersion());
        cache.SaveVersion("2.0.0");
        Assert.Equal("2.0.0", cache.LoadVersion());

        var packedList = cache.ReadFileListText("");
        Assert.Contains(road.Md5("ui/main"), packedList);
        // A hash with no cached list falls back to the packed text. Once a file exists under that
        // hash, its content is returned instead.
        Assert.Equal(packedList, cache.ReadFileListText("abcdef"));
        // WriteAllText creates no folders, so the cache folder must already exist at this point.
        File.WriteAllText(cache.CacheBundlePath("file_json.txt", "abcdef"), """{"datas":[]}""");
        Assert.Equal("""{"datas":[]}""", cache.ReadFileListText("abcdef"));
    }

    /// <summary>
    /// Most rows spoil the name, with parent steps, a rooted path, a backslash, an empty or "."
    /// segment, wildcards or a NUL character. The last two keep a good name and spoil the hash,
    /// once with path steps and once with "g", which is no hex digit.
    /// </summary>
    public static TheoryData<string, string?> RefusedNames => new()
    {
        { "../outside", "abc" },
        { "ui/../../outside", "abc" },
        { "/etc/passwd", "abc" },
        { "ui\\main", "abc" },
        { "ui//main", "abc" },
        { "ui/./main", "abc" },
        { "ui/*", "abc" },
        { "ui/ma?n", "abc" },
        { "ui/ma\0n", "abc" },
        { "", "abc" },
        { "ui/main", "../../x" },
        { "ui/main", "12g4" },
    };

    [Theory]
    [MemberData(nameof(RefusedNames))]
    public void NamesAndHashesThatCouldLeaveTheCacheAreRefusedAndTouchNothing(string name, string? hash)
    {
        // This is the file name that "../outside" and "abc" would combine to, so a delete that
        // followed the name out of the cache could be noticed.
        var outside = road.Temp.Write("outside-abc.ab", [1]);
        Assert.Equal("", cache.FindBundlePath(name, hash, out _));
        Assert.Equal("", cache.FindBundlePathAnyHash(name, hash, out _));
        Assert.Null(cache.CreateWriter(name, 10, hash));
        cache.DeleteCachedBundle(name, hash);
        Assert.True(File.Exists(outside));
        // The cache folder does not exist when the test begins, so its absence shows that asking
        // for a writer created nothing.
        Assert.False(Directory.Exists(road.CacheFolder));
        Assert.NotNull(BundleNames.Check(name, hash));
    }

    [Fact]
    public void ClearCacheDeletesTheFolderAndForgetsTheLookups()
    {
        var md5 = road.Md5("ui/main");
        CacheCopy("ui/main", md5);
        // This lookup makes the cache remember the cached path. If ClearCache kept that memory,
        // the next lookup would return a file that has been deleted.
        Assert.True(cache.FindBundlePath("ui/main", md5, out _).Length > 0);
        cache.ClearCache();
        Assert.False(Directory.Exists(road.CacheFolder));
        Assert.Equal(road.Build["ui/main"].PackedPath, cache.FindBundlePath("ui/main", md5, out var inCache));
        Assert.False(inCache);
    }

    [Fact]
    public void FileListParsesInOrderAndKeepsWhatCameBeforeADamage()
    {
        // The second "a" is the damage: the first entry keeps size 10 and "aa", and "c", which
        // follows it, is never taken in. An entry without values, like "b", reads the same as an
        // absent one: size 0 and no hash.
        var list = new BundleFileInfo("""{"datas":[{"bundleName":"a","size":10,"md5":"aa"},{"bundleName":"b"},{"bundleName":"a","size":3,"md5":"zz"},{"bundleName":"c","size":1,"md5":"cc"}]}""");
        Assert.Equal((10, "aa"), (list.GetSize("a"), list.GetMd5("a")));
        Assert.Equal((0, ""), (list.GetSize("b"), list.GetMd5("b")));
        Assert.Equal((0, ""), (list.GetSize("c"), list.GetMd5("c")));
        Assert.Contains(road.World.Errors, e => e.StartsWith("BundleFileInfo new by jsonData Error:"));

        Assert.Equal(0, new BundleFileInfo("{not json").Count);
        // The error log adds up over the test, so two means one report for each damaged list.
        Assert.Equal(2, road.World.Errors.Count(e => e.StartsWith("BundleFileInfo new by jsonData Error:")));
    }

    [Fact]
    public void BinaryFormRoundTripsWithoutNamingAnyType()
    {
        var list = new BundleFileInfo([new BundleFileInfo.Data { bundleName = "ui/main", size = 5, md5 = "ab" }, new BundleFileInfo.Data { bundleName = "x", size = 7, md5 = "cd" }]);
        var again = new BundleFileInfo(list.ToBinary());
        Assert.Equal((5, "ab", 7, "cd"), (again.GetSize("ui/main"), again.GetMd5("ui/main"), again.GetSize("x"), again.GetMd5("x")));
        // Twelve bytes are too few for the list, and the constructor must then give an empty one
        // instead of throwing.
        var cut = new BundleFileInfo(list.ToBinary()[..12]);
        Assert.Equal(0, cut.Count);
    }

    [Fact]
    public void StringHashAndVersionMatchTheirReferenceValues()
    {
        // The numbers are pinned because versions must come out the same in every run, which
        // string.GetHashCode does not promise.
        Assert.Equal(371857150, StringHash.Hash(""));
        Assert.Equal(1099313834, StringHash.Hash("abc"));
        Assert.Equal("018D", new AssetBundleManifest(new AssetBundleManifestData()).CalculateVersion(new BundleFileInfo("""{"datas":[]}""")));
        var one = new AssetBundleManifestData();
        one.bundles.Add(new AssetBundleManifestData.Entry { name = "x" });
        var manifest = new AssetBundleManifest(one);
        Assert.Equal("41845503", manifest.CalculateVersion(new BundleFileInfo("""{"datas":[{"bundleName":"x","md5":"abc"}]}""")));
        // The manifest is the same as above and only the listed hash of "x" is gone, so the
        // different result shows that the file list feeds into the version.
        Assert.Equal("16287157", manifest.CalculateVersion(new BundleFileInfo("""{"datas":[]}""")));
    }
}
