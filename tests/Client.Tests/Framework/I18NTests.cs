/*
 * Tests translation lookup through the static I18N class and, for header handling, through
 * MoCatalog directly. Catalogues are built in memory by MoWriter and handed over as bytes, a file
 * path or a stream. I18N holds one current catalogue for the whole process, so it is cleared
 * before and after each test. The cases cover lookup with no catalogue, with a Polish one in both
 * byte orders, fallbacks for missing entries, and malformed input.
 */
using System.Text;
using Tavrin;

namespace Client.Tests.Framework;

public sealed class I18NTests : IDisposable
{
    /// <summary>
    /// Three forms: 1 gives form 0; 22 gives form 1, since 22%10 is 2 and 22%100 is at least 20; 12
    /// gives form 2, since 12%100 lies between 10 and 19.
    /// </summary>
    private const string Polish = "nplurals=3; plural=(n==1 ? 0 : n%10>=2 && n%10<=4 && (n%100<10 || n%100>=20) ? 1 : 2);";

    public I18NTests() => I18N.Clear();

    public void Dispose() => I18N.Clear();

    /// <summary>
    /// "Open" appears under three keys that differ only in context, and "short" has one form
    /// although the header promises three; the lookup and fallback tests depend on both.
    /// </summary>
    private static byte[] Catalogue(bool bigEndian = false) =>
        new MoWriter(MoWriter.PluralHeader(Polish))
            .Add("Open", "Otwórz")
            .Add("Open", "Otwórz drzwi", context: "door")
            .Add("Open", "Otwórz menu", context: "menu")
            .Add("Hello {0}", "Witaj {0}")
            .AddPlural("{0} file", "{0} files", ["{0} plik", "{0} pliki", "{0} plików"])
            .AddPlural("{0} key", "{0} keys", ["{0} klucz", "{0} klucze", "{0} kluczy"], context: "door")
            .AddPlural("short", "shorts", ["krótki"])
            .ToBytes(bigEndian);

    [Fact]
    public void WithoutACatalogueTheSourceTextComesBackFormattedWhenAsked()
    {
        Assert.Equal("Open", I18N.GetString("Open"));
        // With no catalogue the singular comes back whatever the count, even for 5. Once a
        // catalogue is loaded, a missing entry follows the count instead.
        Assert.Equal("apple", I18N.GetPluralString("apple", "apples", 5));
        Assert.Equal("Hello Ann", I18N.GetString("Hello {0}", "Ann"));
        Assert.Equal("1 apple 2", I18N.GetPluralString("{0} apple {1}", "{0} apples {1}", 5, 1, 2));
        Assert.Equal("Open", I18N.GetParticularString("door", "Open"));
        Assert.Equal("x 3", I18N.GetParticularString("door", "x {0}", 3));
        Assert.Equal("key", I18N.GetParticularPluralString("door", "key", "keys", 5));
        Assert.Equal("7 key", I18N.GetParticularPluralString("door", "{0} key", "{0} keys", 5, 7));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TranslationsPluralsAndContextsComeFromTheCatalogueInEitherByteOrder(bool bigEndian)
    {
        I18N.AddMO(Catalogue(bigEndian));

        Assert.Equal("Otwórz", I18N.GetString("Open"));
        Assert.Equal("Otwórz drzwi", I18N.GetParticularString("door", "Open"));
        Assert.Equal("Otwórz menu", I18N.GetParticularString("menu", "Open"));
        Assert.Equal("Open", I18N.GetParticularString("window", "Open"));
        Assert.Equal("Witaj Ann", I18N.GetString("Hello {0}", "Ann"));

        // Each n is passed twice: first as the count that picks the form, then as the argument
        // that fills {0}.
        var files = new[] { 1L, 2, 4, 5, 12, 22, 25, 112 }.Select(n => I18N.GetPluralString("{0} file", "{0} files", n, n));
        Assert.Equal(["1 plik", "2 pliki", "4 pliki", "5 plików", "12 plików", "22 pliki", "25 plików", "112 plików"], files);
        Assert.Equal("3 klucze", I18N.GetParticularPluralString("door", "{0} key", "{0} keys", 3, 3));
        // Without format arguments the chosen form comes back unformatted, with {0} still in it.
        Assert.Equal("{0} kluczy", I18N.GetParticularPluralString("door", "{0} key", "{0} keys", 5));
        // The plural entry is not reached without its context, nor the plain one with a context.
        Assert.Equal("{0} keys", I18N.GetPluralString("{0} key", "{0} keys", 5));
        // A plural entry can also be found by its singular text alone, and then gives its first
        // form.
        Assert.Equal("{0} plik", I18N.GetString("{0} file"));
    }

    [Fact]
    public void MissingEntriesAndMissingFormsFallBack()
    {
        I18N.AddMO(Catalogue());
        Assert.Equal("Close", I18N.GetString("Close"));
        Assert.Equal("tree", I18N.GetPluralString("tree", "trees", 1));
        // For an entry that is missing, 1 gives the singular while 0 and 7 give the plural text
        // passed in.
        Assert.Equal("trees", I18N.GetPluralString("tree", "trees", 0));
        Assert.Equal("trees", I18N.GetParticularPluralString("door", "tree", "trees", 7));
        // The rule picks form 2, but the entry has only one: the first form stands in.
        Assert.Equal("krótki", I18N.GetPluralString("short", "shorts", 5));
    }

    [Fact]
    public void HeaderGivesThePluralRuleAndTheCharset()
    {
        // In Latin-1 "é" is a single byte that is not valid UTF-8 here, so the text reads
        // correctly only if the charset in the header is honoured. The rule n>1 puts 0 in the
        // first form.
        var latin1 = new MoWriter("Content-Type: text/plain; charset=ISO-8859-1\nPlural-Forms: nplurals=2; plural=n>1;\n")
            .AddPlural("cat", "cats", ["chat", "chats"])
            .Add("summer", "été")
            .ToBytes(encoding: Encoding.Latin1);
        var catalog = MoCatalog.Read(latin1);
        Assert.Equal(2, catalog.PluralCount);
        Assert.Equal("été", catalog.GetString("summer"));
        Assert.Equal("chat", catalog.GetPluralString("cat", "cats", 0));
        Assert.Equal("chats", catalog.GetPluralString("cat", "cats", 2));
        // Header names are matched without regard to case.
        Assert.Equal("text/plain; charset=ISO-8859-1", catalog.Headers["content-type"]);

        // With no header entry the count 0 picks the second form, unlike the n>1 rule above, and
        // the text is read as UTF-8.
        var headerless = MoCatalog.Read(new MoWriter(header: null).AddPlural("cat", "cats", ["chat", "chats"]).Add("雨", "rain").ToBytes());
        Assert.Equal("chats", headerless.GetPluralString("cat", "cats", 0));
        Assert.Equal("rain", headerless.GetString("雨"));
    }

    public static TheoryData<string, byte[]> Malformed()
    {
        // Holds two entries, the header and "a", so the key table starts at byte 28, the
        // translation table at 44 and the texts at 60. The byte offsets patched below rely on this
        // little-endian layout.
        var good = new MoWriter().Add("a", "b").ToBytes();
        // Works on a copy, so each case has exactly one defect.
        byte[] With(Action<byte[]> change)
        {
            var copy = (byte[])good.Clone();
            change(copy);
            return copy;
        }
        return new()
        {
            { "empty header", new byte[10] },
            { "wrong magic", With(b => b[0] = 0) },
            { "revision 2", With(b => b[6] = 2) },
            { "table beyond the file", With(b => b[8] = 200) },
            { "string beyond the file", With(b => b[32] = 250) },
            { "text without its NUL", good[..^1] },
            { "bad plural rule", new MoWriter(MoWriter.PluralHeader("nplurals=2; plural=n +;")).ToBytes() },
            { "rule without nplurals", new MoWriter(MoWriter.PluralHeader("plural=n != 1;")).ToBytes() },
            { "nplurals zero", new MoWriter(MoWriter.PluralHeader("nplurals=0; plural=0;")).ToBytes() },
        };
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void AMalformedCatalogueFailsAndKeepsThePreviousOne(string what, byte[] bytes)
    {
        _ = what; // names the case in the test list
        I18N.AddMO(Catalogue());
        // The failed load must leave the current catalogue in place, which the lookup after it
        // confirms.
        var e = Assert.Throws<InvalidDataException>(() => I18N.AddMO(bytes));
        Assert.StartsWith("Malformed .mo catalogue", e.Message);
        Assert.Equal("Otwórz", I18N.GetString("Open"));
    }

    [Fact]
    public void LoadsFromFilesAndStreamsAndIgnoresAnEmptyArray()
    {
        using var folder = new TestKit.TempFolder();
        var path = Path.Combine(folder.Path, "pl.mo");
        File.WriteAllBytes(path, Catalogue());
        I18N.AddMO(path);
        Assert.Equal("Otwórz", I18N.GetString("Open"));

        // An empty array is a no-op: it neither throws, as the ten zero bytes in Malformed do, nor
        // clears the loaded catalogue.
        I18N.AddMO([]);
        Assert.Equal("Otwórz", I18N.GetString("Open"));

        Assert.Throws<FileNotFoundException>(() => I18N.AddMO(Path.Combine(folder.Path, "missing.mo")));
        Assert.Equal("Otwórz", I18N.GetString("Open"));

        // A later catalogue replaces the whole previous one.
        I18N.AddMO(new MemoryStream(new MoWriter().Add("Close", "Zamknij").ToBytes()));
        Assert.Equal("Zamknij", I18N.GetString("Close"));
        Assert.Equal("Open", I18N.GetString("Open"));
    }
}
