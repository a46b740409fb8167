/*
 * Feeds broken, oversized or contradictory input to the asset bundle loader, the packed-content
 * reader and the pack builder, and checks that it ends in a clear error. Input is built in memory,
 * either by BundleWriter and then damaged byte by byte, or as a hand-made zip, and written to a
 * temporary folder. Loading has two stages that fail separately: opening checks the archive and
 * its index, while damage in an asset shows only when that asset is loaded. Synchronous loads
 * report to the error log that FrameDriver collects, asynchronous ones on their request. The size
 * caps are static, so tests that change them restore them.
 */
using System.IO.Compression;
using System.Text;
using ContentBuilder;
using Engine.Content;
using TestKit;

namespace Engine.Tests.Content;

public class BundleBadInputTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly FrameDriver _driver = new();

    /// <summary>
    /// The list of loaded bundles is shared by the process, and a bundle left in it would break the
    /// check for an empty list in another test. Bundles are unloaded before the folder with their
    /// files is removed.
    /// </summary>
    public void Dispose()
    {
        foreach (var b in AssetBundle.GetAllLoadedAssetBundles()) b.Unload(true);
        _driver.Dispose();
        _temp.Dispose();
    }

    private static byte[] Zip(params (string Name, string Text)[] entries)
    {
        var s = new MemoryStream();
        // The archive must be disposed before the bytes are taken, because the zip directory is
        // written only then. The last argument keeps the stream open for that.
        using (var z = new ZipArchive(s, ZipArchiveMode.Create, true))
            foreach (var (name, text) in entries)
                using (var e = z.CreateEntry(name).Open()) e.Write(Encoding.UTF8.GetBytes(text));
        return s.ToArray();
    }

    /// <summary>
    /// A valid bundle with one compressible text of 5000 letters, for tests that cut it short or
    /// open it at a wrong offset.
    /// </summary>
    private static byte[] GoodBundle() =>
        BundleWriter.Write("bad/good", new[] { new AssetInput("a.txt", "TextAsset", Encoding.UTF8.GetBytes(new string('a', 5000))) });

    /// <summary>
    /// Columns are file name, content, byte offset and part of the expected message. The cases go
    /// from the outside in: no archive, wrong offset, missing or unreadable index, then an index
    /// with unusable values. Cutting the file in half removes the zip directory, which sits at the
    /// end. A null entry name is reported as ''.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, long, string> Files => new()
    {
        { "empty", () => Array.Empty<byte>(), 0, "the file is empty" },
        { "text", () => Encoding.UTF8.GetBytes("this is not a zip archive at all, just words"), 0, "not a bundle archive" },
        { "truncated", () => GoodBundle()[..(GoodBundle().Length / 2)], 0, "not a bundle archive" },
        { "beyond", GoodBundle, 1_000_000, "byte offset 1000000 is beyond the end of the file" },
        { "negative", GoodBundle, -1, "byte offset -1 is beyond the end" },
        { "no-index", () => Zip(("a.txt", "x")), 0, "has no index entry 'bundle.json'" },
        { "bad-index", () => Zip(("bundle.json", "{not json")), 0, "the index entry is unreadable" },
        { "future-index", () => Zip(("bundle.json", "{\"formatVersion\": 9, \"bundleName\": \"x\"}")), 0, "index format 9 is not 1" },
        { "nameless", () => Zip(("bundle.json", "{\"formatVersion\": 1}")), 0, "the index names no bundle" },
        { "missing-entry", () => Zip(("bundle.json", "{\"formatVersion\": 1, \"bundleName\": \"x\", \"assets\": [{\"name\": \"a.txt\", \"kind\": \"TextAsset\", \"entry\": \"assets/a.txt\"}]}")), 0, "names asset 'a.txt' in entry 'assets/a.txt', which the archive lacks" },
        { "null-assets", () => Zip(("bundle.json", "{\"formatVersion\": 1, \"bundleName\": \"x\", \"assets\": null, \"scenes\": null}")), 0, "the index lists no assets" },
        { "null-asset", () => Zip(("bundle.json", "{\"formatVersion\": 1, \"bundleName\": \"x\", \"assets\": [null]}")), 0, "the index lists an empty asset" },
        { "null-entry", () => Zip(("bundle.json", "{\"formatVersion\": 1, \"bundleName\": \"x\", \"assets\": [{\"name\": \"a.txt\", \"kind\": \"TextAsset\", \"entry\": null}]}")), 0, "names asset 'a.txt' in entry '', which the archive lacks" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void ABadBundleFileGivesNullAndAnErrorNamingTheFile(string name, Func<byte[]> data, long offset, string problem)
    {
        var path = _temp.Write(name + ".ab", data());

        // The same file goes through all three ways of loading, as each hands over its error
        // differently: an out parameter, the log, or the request.
        Assert.Null(AssetBundle.Load(path, offset, out var error));
        Assert.Contains(path, error);
        Assert.Contains(problem, error);

        // The public methods take an unsigned offset, so -1 becomes the largest value, which must
        // be refused as well.
        ulong unsignedOffset = offset < 0 ? ulong.MaxValue : (ulong)offset;
        Assert.Null(AssetBundle.LoadFromFile(path, 0, unsignedOffset));
        Assert.Contains(_driver.Errors, e => e.Contains(path));
        var request = AssetBundle.LoadFromFileAsync(path, 0, unsignedOffset);
        request.WaitForCompletion();
        Assert.Null(request.AssetBundle);
        Assert.Contains(path, request.Error);
        // A failed load must leave nothing registered.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    /// <summary>
    /// The end record of a zip takes at least 22 bytes, so 21 is the largest remainder that can be
    /// refused by size alone. With 200 bytes left the size check passes and reading the archive has
    /// to fail instead.
    /// </summary>
    [Theory]
    [InlineData(10, "fewer than a bundle archive needs")]
    [InlineData(21, "fewer than a bundle archive needs")]
    [InlineData(200, "not a bundle archive")]
    public void AnOffsetThatLeavesTooFewBytesGivesNullAndAnErrorOnBothPaths(int bytesLeft, string problem)
    {
        var data = GoodBundle();
        var path = _temp.Write($"short{bytesLeft}.ab", data);
        // Counts back from the end, so exactly bytesLeft bytes remain after the offset.
        long offset = data.Length - bytesLeft;

        Assert.Null(AssetBundle.Load(path, offset, out var error));
        Assert.Contains(problem, error);
        Assert.Null(AssetBundle.LoadFromFile(path, 0, (ulong)offset));
        var request = AssetBundle.LoadFromFileAsync(path, 0, (ulong)offset);
        request.WaitForCompletion();
        Assert.Null(request.AssetBundle);
        Assert.Contains(problem, request.Error);
    }

    /// <summary>A bundle whose index is valid JSON padded with <paramref name="padding"/> spaces (it deflates to almost nothing).</summary>
    private static byte[] PaddedIndexBundle(int padding)
    {
        var s = new MemoryStream();
        using (var z = new ZipArchive(s, ZipArchiveMode.Create, true))
        {
            using (var e = z.CreateEntry("bundle.json", CompressionLevel.Optimal).Open())
            {
                e.Write(Encoding.UTF8.GetBytes("{\"formatVersion\": 1, \"bundleName\": \"bomb\", \"assets\": []"));
                var spaces = new byte[1 << 16];
                Array.Fill(spaces, (byte)' ');
                // Writes the padding in blocks of 64 KiB, with a shorter last one if needed; 3 MiB
                // takes 48 blocks. The spaces come before the closing brace, so a reader has to
                // pass them all to finish the object.
                for (int left = padding; left > 0; left -= spaces.Length) e.Write(spaces, 0, Math.Min(left, spaces.Length));
                e.Write("}"u8);
            }
        }
        return s.ToArray();
    }

    /// <summary>A bundle whose entries are all deflated (the builder stores large ones), so zeros make a bomb.</summary>
    private static byte[] DeflatedBundle(string name, params (string Name, byte[] Data)[] entries)
    {
        var index = new BundleIndex { bundleName = name };
        var s = new MemoryStream();
        using (var z = new ZipArchive(s, ZipArchiveMode.Create, true))
        {
            foreach (var (entryName, data) in entries)
            {
                // The index must give the same entry path as the archive, or opening would fail
                // before any size check is reached.
                index.assets.Add(new BundleIndexAsset { name = entryName, kind = "TextAsset", entry = "assets/" + entryName });
                // Closed at the end of each turn, since a zip being created allows only one open
                // entry at a time. The index comes last, once all assets have been added to it.
                using var e = z.CreateEntry("assets/" + entryName, CompressionLevel.SmallestSize).Open();
                e.Write(data);
            }
            using var i = z.CreateEntry(BundleIndex.EntryName).Open();
            i.Write(Encoding.UTF8.GetBytes(Engine.Serialization.PlainJson.ToJson(index)));
        }
        return s.ToArray();
    }

    [Fact]
    public void AnIndexThatInflatesPastItsCapIsRefusedBeforeItIsRead()
    {
        // The cap is static, so it is put back in the finally block even when an assertion fails.
        // Otherwise later tests would run with the small cap.
        long old = AssetBundle.MaxIndexSize;
        try
        {
            var bomb = PaddedIndexBundle(3 << 20);
            // Shows that the file itself is small, so a check of its size on disk could not catch
            // it.
            Assert.True(bomb.Length < 64 * 1024);
            AssetBundle.MaxIndexSize = 1 << 20;
            Assert.Null(AssetBundle.Load(_temp.Write("index-bomb.ab", bomb), 0, out var error));
            Assert.Contains("the index entry is refused: it unpacks to", error);
            // The same bytes open once the cap of 4 MiB exceeds the 3 MiB index, which proves that
            // the cap alone caused the refusal.
            AssetBundle.MaxIndexSize = 4 << 20;
            var opened = AssetBundle.Load(_temp.Write("index-fine.ab", bomb), 0, out error);
            Assert.True(opened != null, error);
        }
        finally
        {
            AssetBundle.MaxIndexSize = old;
        }
    }

    [Fact]
    public void AnAssetEntryPastTheSizeCapOrTheBombRatioIsRefusedWithAnError()
    {
        long oldEntry = AssetBundle.MaxEntrySize;
        try
        {
            // Both zero-filled entries deflate at much the same ratio, but under the normal caps
            // only the 20 MiB one is refused and the 3 MiB one loads. A high ratio alone must
            // therefore not be enough.
            var bundle = DeflatedBundle("bad/bomb", ("zeros.bytes", new byte[20 << 20]), ("small.bytes", new byte[3 << 20]), ("b.txt", "fine"u8.ToArray()));
            Assert.True(bundle.Length < 200 * 1024);
            var opened = AssetBundle.Load(_temp.Write("bomb.ab", bundle), 0, out var error);
            Assert.True(opened != null, error);

            Assert.Null(opened!.LoadAsset<TextAsset>("zeros.bytes"));
            Assert.Contains(_driver.Errors, e => e.Contains("asset 'zeros.bytes'") && e.Contains(":1"));
            Assert.Equal(3 << 20, opened.LoadAsset<TextAsset>("small.bytes")!.Bytes.Length);

            // With the cap at 1 MiB, or 1048576 bytes, the 3 MiB entry that loaded before is
            // refused in a newly opened bundle.
            AssetBundle.MaxEntrySize = 1 << 20;
            opened.Unload(true);
            opened = AssetBundle.Load(_temp["bomb.ab"], 0, out error)!;
            Assert.Null(opened.LoadAsset<TextAsset>("small.bytes"));
            Assert.Contains(_driver.Errors, e => e.Contains("asset 'small.bytes'") && e.Contains("more than the limit of 1048576"));
            // A refusal concerns one entry only: small assets in the same bundle still load.
            Assert.Equal("fine", opened.LoadAsset<TextAsset>("b.txt")!.Text);
        }
        finally
        {
            AssetBundle.MaxEntrySize = oldEntry;
        }
    }

    /// <summary>
    /// Keys and values are paired by position. In the second case null with x and a.txt with null
    /// are dropped, and only b.txt with b1 remains. Null lists count as empty.
    /// </summary>
    [Theory]
    [InlineData("{\"_pathMapKeys\": null, \"_pathMapValues\": null}", new string[0])]
    [InlineData("{\"usePathMap\": true, \"_pathMapKeys\": [null, \"a.txt\", \"b.txt\"], \"_pathMapValues\": [\"x\", null, \"b1\"]}", new[] { "b.txt" })]
    public void APackedManifestWithNullListsOrNamesKeepsWhatItCanRead(string manifest, string[] paths)
    {
        _temp.Write("packed/" + PackedFileManifest.FileName, Encoding.UTF8.GetBytes(manifest));

        var packed = PackedContent.Open(_temp["packed"], out var error);

        Assert.True(packed != null, error);
        Assert.Equal(paths, packed!.Paths);
    }

    [Fact]
    public void MissingFileIsReported()
    {
        // Nothing was written under this name; the indexer only builds a path in the temporary
        // folder.
        Assert.Null(AssetBundle.Load(_temp["absent.ab"], 0, out var error));
        Assert.Contains("absent.ab': file not found", error);
    }

    [Fact]
    public void DamagedEntryOrUndecodableDataGivesNullAndTheRestStillLoads()
    {
        // One asset for each kind of failure: a.txt gets damaged bytes, pic.png is no image,
        // odd.thing has an unknown kind. The last one, b.txt, is intact and must still load after
        // the others have failed.
        var bundle = BundleWriter.Write("bad/damaged", new[]
        {
            new AssetInput("a.txt", "TextAsset", Encoding.UTF8.GetBytes(new string('a', 5000))),
            new AssetInput("pic.png", "Texture2D", Encoding.UTF8.GetBytes("not a png")),
            new AssetInput("odd.thing", "NoSuchKind", new byte[] { 1 }),
            new AssetInput("b.txt", "TextAsset", Encoding.UTF8.GetBytes("fine")),
        });
        // Finds the entry name in the archive and steps just past it, where the deflated data is
        // expected. Two bytes are left alone and the next eight are altered.
        int at = Encoding.Latin1.GetString(bundle).IndexOf("assets/a.txt", StringComparison.Ordinal) + "assets/a.txt".Length + 2;
        for (int i = 0; i < 8; i++) bundle[at + i] ^= 0x5A;
        var path = _temp.Write("damaged.ab", bundle);

        var opened = AssetBundle.Load(path, 0, out var error);
        // Opening succeeds because only the index is read here; the damage shows when the asset is
        // unpacked.
        Assert.True(opened != null, error);
        Assert.Null(opened!.LoadAsset<TextAsset>("a.txt"));
        Assert.Null(opened.LoadAsset<Engine.Content.ImageData>("pic.png"));
        Assert.Null(opened.LoadAsset("odd.thing", typeof(object)));
        Assert.Equal("fine", opened.LoadAsset<TextAsset>("b.txt")!.Text);
        Assert.Contains(_driver.Errors, e => e.Contains("asset 'a.txt'") && e.Contains(path));
        Assert.Contains(_driver.Errors, e => e.Contains("asset 'pic.png'") && e.Contains("not a decodable image"));
    }

    [Fact]
    public void DamageInsideAStoredEntryIsCaughtByItsChecksum()
    {
        var big = new byte[300_000];
        // The fixed seed gives the same bytes on every run. Random data does not compress, and the
        // builder stores large entries as they are.
        new Random(3).NextBytes(big);
        var bundle = BundleWriter.Write("bad/stored", new[] { new AssetInput("big.bytes", "TextAsset", big) });
        // 1000 bytes past the name is well inside the 300000 bytes of content. A changed byte in
        // stored data breaks no compression format, so only the checksum can reveal it.
        int at = Encoding.Latin1.GetString(bundle).IndexOf("assets/big.bytes", StringComparison.Ordinal) + 1000;
        bundle[at] ^= 0xFF;
        var opened = AssetBundle.Load(_temp.Write("stored.ab", bundle), 0, out var error);
        Assert.True(opened != null, error);

        Assert.Null(opened!.LoadAsset<TextAsset>("big.bytes"));
        Assert.Contains(_driver.Errors, e => e.Contains("asset 'big.bytes'") && e.Contains("is damaged"));
    }

    /// <summary>
    /// As a signed int the first size is negative and the second is close to the maximum. Neither
    /// may be trusted as the size of a buffer.
    /// </summary>
    [Theory]
    [InlineData(0xFFFF_FFF0u)]
    [InlineData(0x7FFF_FFF0u)]
    public void AnEntryClaimingAHugeSizeIsDamagedNotAllocated(uint claimed)
    {
        var bundle = BundleWriter.Write("bad/huge", new[] { new AssetInput("a.txt", "TextAsset", Encoding.UTF8.GetBytes(new string('a', 5000))) });
        var text = Encoding.Latin1.GetString(bundle);
        // Walks the records of the zip's central directory by their signature. The file name
        // starts 46 bytes into a record and the uncompressed size is at byte 24, so only the
        // record of a.txt is changed.
        int central = text.IndexOf("PK\u0001\u0002", StringComparison.Ordinal);
        while (central >= 0)
        {
            if (text.IndexOf("assets/a.txt", central, StringComparison.Ordinal) == central + 46)
                BitConverter.TryWriteBytes(bundle.AsSpan(central + 24), claimed);
            central = text.IndexOf("PK\u0001\u0002", central + 4, StringComparison.Ordinal);
        }
        var opened = AssetBundle.Load(_temp.Write("huge.ab", bundle), 0, out var error);
        // The false size does not stop the bundle from opening; it matters only when the asset is
        // unpacked.
        Assert.True(opened != null, error);

        Assert.Null(opened!.LoadAsset<TextAsset>("a.txt"));
        Assert.Contains(_driver.Errors, e => e.Contains("asset 'a.txt'") && e.Contains("is damaged"));
    }

    /// <summary>
    /// Each row is a pack description and part of the expected message. Names may not be a prefix
    /// of one another, as with a and a-b. In the last row the null sources and dependencies pass,
    /// as the error reported is the one for the null loose entry.
    /// </summary>
    [Theory]
    [InlineData("{\"bundles\": [{\"name\": \"\"}]}", "a bundle has no name")]
    [InlineData("{\"bundles\": [{\"name\": \"a\"}, {\"name\": \"a\"}]}", "bundle 'a' is defined twice")]
    [InlineData("{\"bundles\": [{\"name\": \"a\"}, {\"name\": \"a-b\"}]}", "begins with the name of bundle 'a'")]
    [InlineData("{\"bundles\": [{\"name\": \"../up\"}]}", "not a plain relative path")]
    [InlineData("{\"bundles\": [{\"name\": \"AssetBundle\"}]}", "kept for the manifest bundle")]
    [InlineData("{\"bundles\": [{\"name\": \"a\", \"sources\": [\"nothing\"]}]}", "source 'nothing' does not exist")]
    [InlineData("{\"bundles\": [{\"name\": \"a\", \"sources\": [\"../x\"]}]}", "lies outside the pack folder")]
    [InlineData("{\"bundles\": [{\"name\": \"a\", \"dependencies\": [\"b\"]}]}", "depends on bundle 'b', which the pack does not define")]
    [InlineData("{\"bundles\": [{\"name\": \"a\", \"sources\": [\"odd.xyz\"]}]}", "no asset kind for the file")]
    [InlineData("{\"bundles\": [{\"name\": \"a\", \"sources\": [\"bad.prefab\"]}]}", "bad.prefab': not valid JSON")]
    [InlineData("{\"loose\": [{\"source\": \"odd.xyz\", \"path\": \"../../etc/x\"}]}", "not a plain relative path")]
    [InlineData("{\"bundles\": 5}", "pack.json': cannot read")]
    [InlineData("{\"bundles\": [null]}", "a bundle entry is null")]
    [InlineData("{\"bundles\": [{\"name\": \"a\", \"sources\": [null]}]}", "has an empty source")]
    [InlineData("{\"bundles\": [{\"name\": \"a\", \"sources\": null, \"dependencies\": null}], \"loose\": [null]}", "a loose file entry has no source")]
    public void ABadPackDescriptionIsABuildErrorNamingTheProblem(string description, string problem)
    {
        var pack = _temp["pack"];
        _temp.Write("pack/pack.json", Encoding.UTF8.GetBytes(description));
        // These two files exist so that the rows naming them get past the check for missing
        // sources and fail for the intended reason: an unknown file type and broken JSON.
        _temp.Write("pack/odd.xyz", new byte[] { 1 });
        _temp.Write("pack/bad.prefab", Encoding.UTF8.GetBytes("{oops"));

        // A bad description must surface as a BuildException, including for null entries and
        // wrongly typed values, not as a parser or null reference exception.
        var e = Assert.Throws<BuildException>(() => PackBuilder.BuildFolder(pack, _temp["out"]));
        Assert.Contains(problem, e.Message);
    }
}
