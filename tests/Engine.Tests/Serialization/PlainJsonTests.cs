/*
 * Checks PlainJson, which turns objects into JSON text and back by their fields. The nested
 * classes supply the shapes: public, marked private and unmarked private fields, a property, a
 * list of objects and an enum. The tests cover which members become keys, what a missing or
 * unknown key does, overwriting an existing object, and the difference between text that is bad
 * and text that is merely empty.
 */
using Engine.Core;
using Engine.Serialization;

namespace Engine.Tests.Serialization;

public class PlainJsonTests
{
    [Serializable]
    public class PackedManifest
    {
        public bool usePathMap;
        public int byteOffset = 16;
        /// <summary>
        /// SerializeField makes this private field a key, under its exact name with the underscore.
        /// </summary>
        [SerializeField] private List<string> _pathMapKeys = new();
        [SerializeField] private List<string> _pathMapValues = new();
        private string notStored = "kept";
        public string Property { get; set; } = "prop";

        public List<string> Keys => _pathMapKeys;
        public List<string> Values => _pathMapValues;
        public string NotStored => notStored;
    }

    [Serializable]
    public class FileList
    {
        public List<Entry> datas = new();
        /// <summary>
        /// This default and the ratio below are not zero, so a missing key that reset a field would
        /// be noticed.
        /// </summary>
        public Mood mood = Mood.Angry;
        public float ratio = 0.5f;
    }

    [Serializable]
    public class Entry
    {
        public string bundleName = "";
        public int size;
        public string md5 = "";
    }

    [Fact]
    public void PrivateMarkedFieldsAreKeysAndPropertiesAndUnmarkedFieldsAreNot()
    {
        // The text also gives values for notStored and Property, so the checks below show that
        // they are ignored on reading and not just left out on writing.
        var m = PlainJson.FromJson<PackedManifest>("""{"usePathMap": true, "byteOffset": 32, "_pathMapKeys": ["a", "b"], "_pathMapValues": ["x"], "notStored": "no", "Property": "no"}""")!;

        Assert.True(m.usePathMap);
        Assert.Equal(32, m.byteOffset);
        Assert.Equal(new[] { "a", "b" }, m.Keys);
        Assert.Equal(new[] { "x" }, m.Values);
        Assert.Equal("kept", m.NotStored);
        Assert.Equal("prop", m.Property);

        var json = PlainJson.ToJson(m);
        // Comparing the whole string also fixes the key order, which is the order of declaration,
        // and the absence of spaces.
        Assert.Equal("""{"usePathMap":true,"byteOffset":32,"_pathMapKeys":["a","b"],"_pathMapValues":["x"]}""", json);
    }

    [Fact]
    public void MissingKeysKeepDefaultsAndUnknownKeysAreIgnored()
    {
        // The unknown key holds a nested object and comes first, so its whole value must be
        // skipped for usePathMap to be read.
        var m = PlainJson.FromJson<PackedManifest>("""{"extra": {"deep": [1, 2]}, "usePathMap": true}""")!;
        Assert.Equal(16, m.byteOffset);
        Assert.Empty(m.Keys);

        var list = PlainJson.FromJson<FileList>("""{"datas": [{"bundleName": "ui/main", "size": 12, "md5": "ab"}, {"bundleName": "x"}]}""")!;
        Assert.Equal(Mood.Angry, list.mood);
        Assert.Equal(("ui/main", 12, "ab"), (list.datas[0].bundleName, list.datas[0].size, list.datas[0].md5));
        // The second entry gives only its name, so size and md5 come from the initializers of
        // Entry.
        Assert.Equal(("x", 0, ""), (list.datas[1].bundleName, list.datas[1].size, list.datas[1].md5));
    }

    [Fact]
    public void BothDirectionsRoundTripAndOverwriteTouchesOnlyGivenKeys()
    {
        var list = new FileList { mood = Mood.Calm, ratio = 0.1f, datas = { new Entry { bundleName = "a", size = 3, md5 = "ff" } } };
        // 0.1f has no exact binary form, so the equality below needs text precise enough to give
        // back the same float.
        var back = PlainJson.FromJson<FileList>(PlainJson.ToJson(list, prettyPrint: true))!;
        Assert.Equal((Mood.Calm, 0.1f, "a", 3), (back.mood, back.ratio, back.datas[0].bundleName, back.datas[0].size));
        Assert.Contains("\"mood\":0", PlainJson.ToJson(list));

        // Only ratio is in the text; the mood and the one entry already in the object must
        // survive.
        PlainJson.FromJsonOverwrite("""{"ratio": 2}""", back);
        Assert.Equal((2f, Mood.Calm, 1), (back.ratio, back.mood, back.datas.Count));
    }

    /// <summary>
    /// In order: a number where a list belongs, a wrong type inside a list element, text that is
    /// cut short, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"datas\": 5}")]
    [InlineData("{\"datas\": [{\"size\": \"big\"}]}")]
    [InlineData("{\"datas\": [")]
    [InlineData("not json")]
    public void BadTextGivesAClearError(string json)
    {
        Assert.False(PlainJson.TryFromJson<FileList>(json, out var value, out var error));
        Assert.Null(value);
        Assert.StartsWith("cannot read FileList from JSON", error);
        // The same text goes through both entry points: the Try form returns false with a message,
        // this one throws.
        Assert.Throws<PlainJsonException>(() => PlainJson.FromJson<FileList>(json));
    }

    /// <summary>
    /// Blank text and a literal null count as no object, so they give null without an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    public void EmptyTextGivesNull(string json) => Assert.Null(PlainJson.FromJson<FileList>(json));
}
