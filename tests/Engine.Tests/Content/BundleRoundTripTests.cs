/*
 * Packs a small set of assets into a temporary folder with PackBuilder, then opens the result
 * again and checks names, contents, unloading and the layout on disk. Most tests follow one path:
 * SamplePack gives the input, Build writes it, PackedFolder turns logical names into real files,
 * and OpenPacked opens a bundle at the folder's byte offset. Open bundles are registered by name
 * across the whole process, so each one a test opens goes into _open and Dispose unloads it.
 * Otherwise a later test that opens the same name would be refused.
 */
using System.Security.Cryptography;
using System.Text;
using ContentBuilder;
using Engine.Audio;
using Engine.Content;
using Engine.Serialization;
using TestKit;

namespace Engine.Tests.Content;

public class BundleRoundTripTests : IDisposable
{
    /// <summary>
    /// Eight leading bytes and 64 zeros, 72 in all. The font test compares the whole array, so a
    /// cut or padded file would show.
    /// </summary>
    private static readonly byte[] FontBytes = new byte[] { 0, 1, 0, 0, 0, 4, 0, 0 }.Concat(new byte[64]).ToArray();

    private readonly TempFolder _temp = new();
    /// <summary>
    /// Holds the bundles Dispose must unload. A test may already have unloaded one of them, so
    /// Unload has to accept a second call.
    /// </summary>
    private readonly List<AssetBundle> _open = new();

    public void Dispose()
    {
        // Bundles go before the folder, since their files live inside it. Passing true also
        // destroys the assets loaded from them.
        foreach (var b in _open) b.Unload(true);
        _temp.Dispose();
    }

    /// <summary>
    /// Returns a fresh pack on each call, so a test may change its copy. Other tests depend on the
    /// counts here: 2 assets in rt/lua and 7 in rt/media, of which 3 load as text and 2 as audio.
    /// </summary>
    private static PackInput SamplePack()
    {
        // An offset other than zero makes each reader prove that it skips the bytes in front of
        // the content.
        var pack = new PackInput { Version = "7.1.0", ByteOffset = 24 };
        pack.AddBundle("rt/lua")
            .Add("Assets/Game/LuaBundles/LuaBundleJit/main.lua.bytes", "print('hi')")
            .Add("Assets/Game/LuaBundles/LuaBundleJit/ui/login.lua.bytes", "return 1");
        // The icon's colours are computed from x and y, so each pixel differs and a swapped axis
        // or wrong row order would be caught.
        pack.AddBundle("rt/media")
            .Add("ui/icon.png", FixtureFiles.Png(3, 2, (x, y) => ((byte)(x * 80), (byte)(y * 200), 7, 255)))
            .Add("sound/beep.wav", FixtureFiles.Wav(2, 8000, new[] { 0f, 0.5f, -0.5f, 1f }))
            .Add("sound/tone.ogg", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Content/Fixtures/tone.ogg")))
            .Add("font/ui.ttf", FontBytes)
            .Add("data/table.bytes", new byte[] { 1, 2, 3, 250 })
            .Add("data/ShaderBundleMap.txt", "{\"data\":[]}")
            .Add("data/config.json", "{\"a\":1}");
        // Belongs to no bundle; it is read back from the packed folder by its own name.
        pack.LooseFiles.Add(("PackageInfo.txt", Encoding.ASCII.GetBytes("{}")));
        return pack;
    }

    /// <summary>
    /// Opens a built bundle the way a reader of the packed folder would: by logical name, through
    /// the path map if there is one. The bundle must not be open already. A failed load stops the
    /// test with the loader's own error text as the message.
    /// </summary>
    private AssetBundle OpenPacked(PackedFolder packed, BuiltBundle bundle)
    {
        // The file name carries the content hash after the bundle name, as in
        // AssetBundle/rt/lua-<md5>.ab.
        var path = packed.PhysicalPath($"AssetBundle/{bundle.Name}-{bundle.Md5}.ab");
        Assert.NotNull(path);
        var opened = AssetBundle.Load(path!, packed.ByteOffset, out var error);
        Assert.True(opened != null, error);
        _open.Add(opened!);
        return opened!;
    }

    [Fact]
    public void EveryKindLoadsBackFromThePackedFolder()
    {
        var result = PackBuilder.Build(SamplePack(), _temp.Path);
        var packed = new PackedFolder(result.PackedDirectory);
        var lua = OpenPacked(packed, result["rt/lua"]);
        var media = OpenPacked(packed, result["rt/media"]);

        Assert.Equal("rt/lua", lua.Name);
        var main = lua.LoadAsset<TextAsset>("Assets/Game/LuaBundles/LuaBundleJit/main.lua.bytes");
        Assert.Equal("print('hi')", main!.Text);
        // Only the last extension is dropped from the name, so main.lua.bytes becomes main.lua.
        Assert.Equal("main.lua", main.Name);
        // Another spelling of the path must give the same object, not a second copy, so the lookup
        // of loaded assets ignores case too.
        Assert.Same(main, lua.LoadAsset<TextAsset>("assets/game/luabundles/luabundlejit/MAIN.LUA.BYTES"));

        var image = media.LoadAsset<ImageData>("ui/icon.png")!;
        Assert.Equal((3, 2), (image.Width, image.Height));
        // Pixel x=2, y=1 in an image 3 wide starts at byte (1*3+2)*4 = 20. Its colour is 2*80 =
        // 160 and 1*200 = 200, then the fixed 7 and 255.
        Assert.Equal(new byte[] { 160, 200, 7, 255 }, image.Pixels.AsSpan((1 * 3 + 2) * 4, 4).ToArray());

        var wav = media.LoadAsset<AudioClip>("sound/beep.wav")!;
        // Four values over two channels make 2 samples, because Samples counts per channel.
        Assert.Equal((2, 8000, 2), (wav.Channels, wav.Frequency, wav.Samples));
        Assert.Equal("beep", wav.Name);
        var wavSamples = new float[4];
        wav.GetData(wavSamples, 0);
        // Channels are interleaved, so index 1 is the second channel of the first sample.
        // Comparing to three decimals lets small rounding pass.
        Assert.Equal(0.5f, wavSamples[1], 3);
        var ogg = media.LoadAsset<AudioClip>("sound/tone.ogg")!;
        Assert.Equal((1, 22050), (ogg.Channels, ogg.Frequency));
        // A range is used because the exact decoded length is not fixed here; at 22050 Hz it spans
        // roughly 0.09 to 0.11 seconds.
        Assert.InRange(ogg.Samples, 2000, 2400);
        var oggSamples = new float[ogg.Samples];
        ogg.GetData(oggSamples, 0);
        // The peak must be clearly above silence and below full scale, which shows that real sound
        // was decoded.
        Assert.InRange(oggSamples.Max(), 0.2f, 0.6f);

        Assert.Equal(FontBytes, media.LoadAsset<FontFile>("font/ui.ttf")!.Bytes);
        Assert.Equal(new byte[] { 1, 2, 3, 250 }, media.LoadAsset<TextAsset>("data/table.bytes")!.Bytes);
        Assert.Equal("{\"a\":1}", media.LoadAsset<TextAsset>("config")!.Text);
        Assert.Equal(Encoding.ASCII.GetBytes("{}"), packed.Read("PackageInfo.txt"));
    }

    /// <summary>
    /// An asset answers to its full path or to its bare file name with or without the extension, in
    /// any case. A folder path without the extension, a wrong extension and an empty name find
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("ShaderBundleMap", true)]
    [InlineData("ShaderBundleMap.txt", true)]
    [InlineData("shaderbundlemap", true)]
    [InlineData("data/shaderbundlemap.TXT", true)]
    [InlineData("data/ShaderBundleMap", false)]
    [InlineData("ShaderBundleMap.bytes", false)]
    [InlineData("", false)]
    public void NamesCompareWithoutCaseAndShortNamesWork(string name, bool found)
    {
        var result = PackBuilder.Build(SamplePack(), _temp.Path);
        var media = OpenPacked(new PackedFolder(result.PackedDirectory), result["rt/media"]);
        Assert.Equal(found, media.Contains(name));
        // Contains and LoadAsset must agree for each name, so callers can test with one and load
        // with the other.
        Assert.Equal(found, media.LoadAsset(name, typeof(TextAsset)) != null);
    }

    /// <summary>
    /// When two assets share a short name, neither is picked: "x" and "x.txt" fit both a/x.txt and
    /// b/x.txt and find nothing. Full paths still work, and so does "y", which only b/y.txt has.
    /// </summary>
    [Fact]
    public void ShortNameSharedByTwoAssetsIsNotReachable()
    {
        var pack = new PackInput();
        pack.AddBundle("rt/dup").Add("a/x.txt", "one").Add("b/x.txt", "two").Add("b/y.txt", "three");
        var result = PackBuilder.Build(pack, _temp.Path);
        var bundle = OpenPacked(new PackedFolder(result.PackedDirectory), result["rt/dup"]);

        Assert.False(bundle.Contains("x"));
        Assert.Null(bundle.LoadAsset<TextAsset>("x.txt"));
        Assert.Equal("two", bundle.LoadAsset<TextAsset>("b/x.txt")!.Text);
        Assert.Equal("three", bundle.LoadAsset<TextAsset>("y")!.Text);
    }

    [Fact]
    public void KindSelectsAmongAssetsAndLoadAllTakesOneKind()
    {
        var result = PackBuilder.Build(SamplePack(), _temp.Path);
        var media = OpenPacked(new PackedFolder(result.PackedDirectory), result["rt/media"]);

        // The name exists but the kind does not match, so the result is null rather than an
        // exception. Asking for object accepts whatever kind is stored.
        Assert.Null(media.LoadAsset<AudioClip>("ui/icon.png"));
        Assert.NotNull(media.LoadAsset("ui/icon.png", typeof(object)));
        Assert.Equal(3, media.LoadAllAssets<TextAsset>().Length);
        Assert.Equal(2, media.LoadAllAssets(typeof(AudioClip)).Length);
        // The 3 text assets, 2 clips, 1 image and 1 font add up to 7.
        Assert.Equal(7, media.GetAllAssetNames().Length);
    }

    [Fact]
    public void AsyncOpenAndAsyncLoadsFinishWhenPolled()
    {
        var result = PackBuilder.Build(SamplePack(), _temp.Path);
        var packed = new PackedFolder(result.PackedDirectory);
        var path = packed.PhysicalPath($"AssetBundle/rt/media-{result["rt/media"].Md5}.ab")!;

        // The offset has to be passed along here as well, or reading would start in the padding
        // before the bundle.
        var open = AssetBundle.LoadFromFileAsync(path, 0, (ulong)packed.ByteOffset);
        open.WaitForCompletion();
        Assert.True(open.IsDone);
        var bundle = open.AssetBundle!;
        _open.Add(bundle);

        var one = bundle.LoadAssetAsync("sound/beep.wav", typeof(AudioClip));
        var all = bundle.LoadAllAssetsAsync(typeof(TextAsset));
        var none = bundle.LoadAssetAsync("nothing", typeof(TextAsset));
        // The three requests are started before any is waited for, so they must be able to
        // overlap.
        foreach (var r in new ContentRequest[] { one, all, none }) r.WaitForCompletion();

        // Loading the same clip directly, by its short name, must return the object the request
        // produced.
        Assert.Same(bundle.LoadAsset<AudioClip>("beep"), one.Asset);
        Assert.Equal(3, all.AllAssets.Length);
        // A name that is not found still completes the request; only the null asset tells the
        // caller.
        Assert.True(none.IsDone);
        Assert.Null(none.Asset);

        // A file that does not exist is reported through Error on a finished request, not by
        // throwing.
        var missing = AssetBundle.LoadFromFileAsync(_temp["nothing.ab"]);
        missing.WaitForCompletion();
        Assert.Null(missing.AssetBundle);
        Assert.Contains("nothing.ab", missing.Error);
    }

    /// <summary>
    /// Unload(false) closes the bundle but leaves loaded assets usable, while Unload(true) destroys
    /// them as well. In both cases the name becomes free, which lets the second half open the same
    /// file again.
    /// </summary>
    [Fact]
    public void UnloadKeepsOrDestroysLoadedAssets()
    {
        var result = PackBuilder.Build(SamplePack(), _temp.Path);
        var packed = new PackedFolder(result.PackedDirectory);
        var keep = OpenPacked(packed, result["rt/lua"]);
        var text = keep.LoadAsset<TextAsset>("main.lua")!;
        keep.Unload(false);
        Assert.Equal("print('hi')", text.Text);
        Assert.True(keep.IsUnloaded);
        // Loading from a closed bundle gives null, even for an asset that was loaded before and is
        // still alive.
        Assert.Null(keep.LoadAsset<TextAsset>("main.lua"));
        Assert.DoesNotContain(keep, AssetBundle.GetAllLoadedAssetBundles());

        var drop = OpenPacked(packed, result["rt/lua"]);
        var again = drop.LoadAsset<TextAsset>("main.lua")!;
        // The surviving asset is not picked up by the reopened bundle, which makes its own object.
        Assert.NotSame(text, again);
        drop.Unload(true);
        Assert.True(again.IsDestroyed);
        // A destroyed text asset returns an empty array, not null and not its old content.
        Assert.Empty(again.Bytes);
    }

    [Fact]
    public void ASecondBundleOfTheSameNameIsRefusedWhileTheFirstIsOpen()
    {
        var result = PackBuilder.Build(SamplePack(), _temp.Path);
        var packed = new PackedFolder(result.PackedDirectory);
        var first = OpenPacked(packed, result["rt/lua"]);
        var path = packed.PhysicalPath($"AssetBundle/rt/lua-{result["rt/lua"].Md5}.ab")!;

        Assert.Null(AssetBundle.Load(path, packed.ByteOffset, out var error));
        Assert.Contains("already open", error);
        // Closing without destroying assets is enough to free the name.
        first.Unload(false);
        var second = AssetBundle.Load(path, packed.ByteOffset, out _);
        Assert.NotNull(second);
        _open.Add(second!);
    }

    [Fact]
    public void DeviceLayoutMatchesWhatTheGameReads()
    {
        var result = PackBuilder.Build(SamplePack(), _temp.Path);
        var packed = new PackedFolder(result.PackedDirectory);
        var manifest = packed.Manifest;

        Assert.False(manifest.usePathMap);
        Assert.Equal(24, manifest.byteOffset);
        // Keys and values are parallel lists, paired by index, and they are filled even when the
        // path map is off.
        Assert.Equal(manifest._pathMapKeys.Count, manifest._pathMapValues.Count);
        Assert.Contains("AssetBundle/AssetBundle", manifest._pathMapKeys);
        Assert.Contains("AssetBundle/version.txt", manifest._pathMapKeys);
        // Read returns the content without the padding, while the raw file checked next still
        // starts with 24 zero bytes.
        Assert.Equal("7.1.0", Encoding.ASCII.GetString(packed.Read("AssetBundle/version.txt")));
        Assert.Equal(new byte[24], File.ReadAllBytes(packed.PhysicalPath("AssetBundle/version.txt")!)[..24]);
        Assert.Equal($"AssetBundle/rt/media-{result["rt/media"].Md5}.ab", packed.FindStartingWith("AssetBundle/rt/media-"));

        var list = PlainJson.FromJson<BundleFileList>(Encoding.ASCII.GetString(packed.Read("AssetBundle/file_json.txt")))!;
        // Bundles are listed in the order they were added to the pack, and the manifest bundle
        // comes last.
        Assert.Equal(new[] { "rt/lua", "rt/media", "AssetBundle" }, list.datas.Select(d => d.bundleName));
        foreach (var entry in list.datas)
        {
            // The manifest bundle is the exception to the naming rule: its packed file has no hash
            // and no extension.
            var file = entry.bundleName == "AssetBundle" ? "AssetBundle/AssetBundle" : $"AssetBundle/{entry.bundleName}-{entry.md5}.ab";
            var bytes = packed.Read(file);
            // Size and hash cover the content without the 24 bytes in front, since Read has
            // already removed them. The download folder stores that same content under the plain
            // bundle name, with no hash and no padding.
            Assert.Equal(entry.size, bytes.Length);
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), entry.md5);
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(result.DownloadDirectory, entry.bundleName)));
        }
        Assert.Equal(packed.Read("AssetBundle/file_json.txt"), File.ReadAllBytes(Path.Combine(result.DownloadDirectory, "file_json.txt")));
        Assert.True(File.Exists(Path.Combine(result.DownloadDirectory, "version.txt")));
    }

    [Fact]
    public void PathMapStoresFilesUnderOtherNames()
    {
        var pack = SamplePack();
        pack.UsePathMap = true;
        var result = PackBuilder.Build(pack, _temp.Path);
        var packed = new PackedFolder(result.PackedDirectory);

        Assert.True(packed.Manifest.usePathMap);
        // With the map on, stored names no longer reveal the logical folder, so a file can be
        // reached only through the manifest's map. OpenPacked needs no change because PhysicalPath
        // does the translation.
        Assert.DoesNotContain(packed.Manifest._pathMapValues, v => v.StartsWith("AssetBundle/", StringComparison.Ordinal));
        Assert.Equal("print('hi')", OpenPacked(packed, result["rt/lua"]).LoadAsset<TextAsset>("main.lua")!.Text);
        // PackedPath in the build result is the real location on disk, not the logical name.
        Assert.Equal(packed.PhysicalPath($"AssetBundle/rt/lua-{result["rt/lua"].Md5}.ab"), result["rt/lua"].PackedPath);
    }

    /// <summary>
    /// Hashes are part of file names and of the file list, so unchanged input must give unchanged
    /// bytes.
    /// </summary>
    [Fact]
    public void TheSameInputBuildsByteIdenticalBundles()
    {
        var first = PackBuilder.Build(SamplePack(), _temp["one"]);
        // Longer than one second, so a time stamp written in whole seconds would differ between
        // the two builds and fail the test.
        Thread.Sleep(1100);
        var second = PackBuilder.Build(SamplePack(), _temp["two"]);

        Assert.Equal(first.Bundles.Select(b => b.Md5), second.Bundles.Select(b => b.Md5));
        Assert.Equal(first.ManifestBundle.Md5, second.ManifestBundle.Md5);
        // Looking up each file by its relative path also checks that both builds chose the same
        // file names.
        foreach (var file in Directory.EnumerateFiles(first.PackedDirectory, "*", SearchOption.AllDirectories))
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(second.PackedDirectory, Path.GetRelativePath(first.PackedDirectory, file))));
    }

    [Fact]
    public void BuilderWritesAProgressLinePerBundleAndASummary()
    {
        var lines = new List<string>();
        PackBuilder.Build(SamplePack(), _temp.Path, lines.Add);

        // One line per bundle and one summary: 2 + 7 gives 9 assets. The manifest bundle gets no
        // line and is not counted.
        Assert.Equal(3, lines.Count);
        Assert.StartsWith("bundle rt/lua: 2 assets, ", lines[0]);
        Assert.StartsWith("bundle rt/media: 7 assets, ", lines[1]);
        Assert.Matches(@"^built 2 bundles, 9 assets, \d+ bytes$", lines[2]);
    }
}
