/*
 * Checks how StreamingAssets finds and reads packed files through the JSON manifest
 * StreamAssetsFile.txt in Application.PackedFilesPath. A test writes a manifest and some stored
 * files into a temporary folder, points the path there and calls Reload, after which lookups
 * answer from that manifest. Stored files begin with byteOffset filler bytes that reads must skip.
 * The path and the loaded manifest are static, so Dispose restores both.
 */
using System.Text;
using Engine.Core;
using TestKit;
using Tavrin;

namespace Client.Tests.Framework.Bundles;

public sealed class StreamingAssetsTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly string oldPacked = Application.PackedFilesPath;
    /// <summary>
    /// Needed for its Errors list, where the tests look for manifest complaints; no test here steps
    /// frames, so the scheduler stays off.
    /// </summary>
    private readonly EngineWorld world = new(startScheduler: false);

    public void Dispose()
    {
        // The path must be put back before Reload, or the reload would read the temporary folder's
        // manifest again.
        Application.PackedFilesPath = oldPacked;
        StreamingAssets.Reload();
        world.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// Reload comes last because it reads from the path set just before it. Stored files may be
    /// written afterwards, as the tests do, since their content is read on request.
    /// </summary>
    private void Manifest(string json)
    {
        temp.Write("StreamAssetsFile.txt", Encoding.ASCII.GetBytes(json));
        Application.PackedFilesPath = temp.Path;
        StreamingAssets.Reload();
    }

    /// <summary>
    /// The offset must equal the manifest's byteOffset. With offset 4, "bee" is stored as 7 bytes
    /// and reads back as 3.
    /// </summary>
    private void Packed(string stored, byte[] content, int offset = 16) =>
        temp.Write(stored, [.. new byte[offset], .. content]);

    /// <summary>
    /// With the path map on, the escaping paths are the stored names in the value list; with it
    /// off, the keys themselves are the paths and the values are not used.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APathMapThatPointsOutsideThePackedFolderIsLeftOut(bool usePathMap)
    {
        // Lies beside the packed folder, not in it. Its first 16 characters fill the offset, so a
        // lookup that did escape would return "-the secret" and not an empty text that looks like
        // a refusal.
        temp.Write("secret.txt", Encoding.ASCII.GetBytes("0123456789abcdef-the secret"));
        var outside = Path.Combine(temp.Path, "secret.txt");
        // The bad forms are a climb to the parent, an absolute path, a climb hidden behind a
        // subfolder and, for mapped values, a backslash climb. The last entry is the good one,
        // which the loop below leaves out with keys[..^1].
        string[] keys = usePathMap ? ["a.txt", "b.txt", "c.txt", "d.txt", "ok.txt"] : ["../secret.txt", outside, "sub/../../secret.txt", "ok.txt"];
        string[] values = usePathMap ? ["../secret.txt", outside, "sub/../../secret.txt", "..\\secret.txt", "ok.txt"] : ["x", "x", "x", "x"];
        var json = $$"""{"usePathMap": {{(usePathMap ? "true" : "false")}}, "byteOffset": 16, "_pathMapKeys": {{System.Text.Json.JsonSerializer.Serialize(keys)}}, "_pathMapValues": {{System.Text.Json.JsonSerializer.Serialize(values)}}}""";
        var packed = Path.Combine(temp.Path, "packed");
        temp.Write("packed/StreamAssetsFile.txt", Encoding.ASCII.GetBytes(json));
        temp.Write("packed/ok.txt", [.. new byte[16], .. "fine"u8.ToArray()]);
        Application.PackedFilesPath = packed;
        StreamingAssets.Reload();

        foreach (var key in keys[..^1])
        {
            Assert.False(StreamingAssets.Existed(key), key);
            Assert.Equal("", StreamingAssets.ReadAllText(key));
            Assert.Equal("", StreamingAssets.GetPhysicPath(key));
        }
        Assert.Equal("fine", StreamingAssets.ReadAllText("ok.txt"));
        Assert.Contains(world.Errors, e => e.Contains("points outside the packed folder"));

        // PackedContent is a second reader of the same manifest and must drop the same entries,
        // keeping just ok.txt.
        var content = Engine.Content.PackedContent.Open(packed, out var error)!;
        Assert.True(content != null, error);
        Assert.Equal(["ok.txt"], content.Paths);
        Assert.Null(content.ReadAllBytes(keys[0]));
    }

    [Fact]
    public void ListedFilesReadAfterTheLeadingBytesWhateverTheSlashes()
    {
        Manifest("""{"usePathMap": false, "byteOffset": 16, "_pathMapKeys": ["AssetBundle/version.txt", "exact16.bin", "latin.txt", "AssetBundle/ui/main-aaa.ab", "AssetBundle/ui/main-bbb.ab"], "_pathMapValues": ["x", "x", "x", "x", "x"]}""");
        Packed("AssetBundle/version.txt", Encoding.ASCII.GetBytes("7.0.1"));
        // Exactly 16 bytes long, so nothing follows the offset. It must read as empty text and an
        // empty array, whereas an unlisted file gives a null array.
        Packed("exact16.bin", []);
        // 0xE9 is outside ASCII, so it comes back as "?" in the text.
        Packed("latin.txt", [(byte)'c', 0xE9, (byte)'!']);
        // Exists on disk but not in the manifest, so every lookup below must treat it as absent.
        Packed("unlisted.txt", Encoding.ASCII.GetBytes("hidden"));

        Assert.Equal(16, StreamingAssets.FileByteOffset);
        Assert.True(StreamingAssets.Existed("AssetBundle\\version.txt"));
        Assert.Equal("7.0.1", StreamingAssets.ReadAllText("AssetBundle\\version.txt"));
        Assert.Equal("", StreamingAssets.ReadAllText("exact16.bin"));
        Assert.Equal(Array.Empty<byte>(), StreamingAssets.ReadAllBytes("exact16.bin"));
        Assert.Equal("c?!", StreamingAssets.ReadAllText("latin.txt"));
        Assert.Equal(Path.Combine(temp.Path, "latin.txt"), StreamingAssets.GetPhysicPath("latin.txt"));
        // Two keys share this prefix; the one listed first is returned.
        Assert.Equal("AssetBundle/ui/main-aaa.ab", StreamingAssets.FindFileStartWith("AssetBundle/ui/main-"));

        Assert.False(StreamingAssets.Existed("unlisted.txt"));
        Assert.Equal("", StreamingAssets.ReadAllText("unlisted.txt"));
        Assert.Null(StreamingAssets.ReadAllBytes("unlisted.txt"));
        Assert.Equal("", StreamingAssets.GetPhysicPath("unlisted.txt"));
        Assert.Equal("", StreamingAssets.FindFileStartWith("AssetBundle/ui/other-"));
    }

    [Fact]
    public void PathMapGivesStoredNamesAndAShorterValueListHidesTheSurplusKeys()
    {
        // Three keys but two values: c.txt has no stored name and so counts as not packed.
        Manifest("""{"usePathMap": true, "byteOffset": 4, "_pathMapKeys": ["AssetBundle/a-1.ab", "AssetBundle/b-2.ab", "c.txt"], "_pathMapValues": ["data/00000.bin", "data/00001.bin"]}""");
        Packed("data/00001.bin", Encoding.ASCII.GetBytes("bee"), 4);

        // data/00000.bin is never written, so this shows that the path comes from the manifest
        // alone, without a check that the file exists.
        Assert.Equal(Path.Combine(temp.Path, "data/00000.bin"), StreamingAssets.GetPhysicPath("AssetBundle/a-1.ab"));
        Assert.Equal("AssetBundle/b-2.ab", StreamingAssets.FindFileStartWith("AssetBundle/b"));
        Assert.Equal("bee", StreamingAssets.ReadAllText("AssetBundle/b-2.ab"));
        Assert.False(StreamingAssets.Existed("c.txt"));
    }

    /// <summary>
    /// The null case writes no manifest at all, the empty string writes a zero-length one, and the
    /// third is JSON cut short.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"usePathMap\": tru")]
    public void MissingEmptyOrDamagedManifestMeansNothingIsPacked(string? text)
    {
        if (text is not null)
            Manifest(text);
        else
        {
            Application.PackedFilesPath = temp.Path;
            StreamingAssets.Reload();
        }
        Assert.Equal(0, StreamingAssets.FileByteOffset);
        Assert.False(StreamingAssets.Existed("StreamAssetsFile.txt"));
        Assert.Equal("", StreamingAssets.FindFileStartWith(""));
        // An error is expected only for the damaged text; a missing or empty manifest is accepted
        // silently.
        Assert.Equal(text is { Length: > 0 }, world.Errors.Any(e => e.Contains("is not a packed-file manifest")));
    }

    [Fact]
    public void TheBuildersPackedFolderReadsThroughTheManifest()
    {
        var pack = BundleRoad.SamplePack();
        // With the map on, the key holding the bundle's hash has to be translated to the name the
        // builder stored, which PackedPath gives.
        pack.UsePathMap = true;
        var build = ContentBuilder.PackBuilder.Build(pack, temp["out"]);
        Application.PackedFilesPath = build.PackedDirectory;
        StreamingAssets.Reload();

        Assert.Equal("1.2.3", StreamingAssets.ReadAllText("AssetBundle/version.txt"));
        Assert.Equal(build["ui/main"].PackedPath, StreamingAssets.GetPhysicPath($"AssetBundle/ui/main-{build["ui/main"].Md5}.ab"));
        Assert.Contains("\"datas\"", StreamingAssets.ReadAllText("AssetBundle/file_json.txt"));
    }
}
