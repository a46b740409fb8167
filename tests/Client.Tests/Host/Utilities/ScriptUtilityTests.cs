/*
 * Checks the small script helpers: digests and Base64 in Util, bit operations in Biter, and the
 * text table in Localization. Most cases compare one call with a fixed result. The localization
 * test also reads the world's log, because bad lines are reported there and not thrown.
 */
using System.Text;
using Engine.Content;
using Game;
using TestKit;

namespace Client.Tests.Host.Utilities;

public sealed class ScriptUtilityTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    public void Md5OfTextsAndFilesMatchTheKnownDigests(string text, string md5)
    {
        Assert.Equal(md5, Util.StrMd5(text));
        using var temp = new TempFolder();
        // Text and file share one expected digest because the file holds the text's UTF-8 bytes.
        // The Chinese case would fail with another encoding.
        Assert.Equal(md5, Util.FileMd5(temp.Write("f.bin", Encoding.UTF8.GetBytes(text))));
    }

    [Fact]
    public void DigestsBase64AndTheirErrors()
    {
        Assert.Equal("3nybhbi3iqa8ino29wqQcBydtNk=", Util.HMACSHA1("The quick brown fox jumps over the lazy dog", "key"));
        Assert.Equal("", Util.EncodeB64(""));
        Assert.Equal("5Lit5paH", Util.EncodeB64("中文"));
        Assert.Equal("中文", Util.DecodeB64("5Lit5paH"));
        Assert.Throws<FormatException>(() => Util.DecodeB64("not base64!"));
        // The I/O failure reaches the caller as an InvalidOperationException with a fixed message
        // prefix.
        var e = Assert.Throws<InvalidOperationException>(() => Util.FileMd5("/no/such/file"));
        Assert.StartsWith("md5file() fail, error:", e.Message);
    }

    [Theory]
    [InlineData("rshift", -8, 1, -4)]
    [InlineData("lshift", 1, 33, 2)]
    [InlineData("lshift", 1, 32, 1)]
    [InlineData("not", 0, 0, -1)]
    [InlineData("and", 6, 3, 2)]
    [InlineData("or", 6, 3, 7)]
    [InlineData("xor", 6, 3, 5)]
    public void BiterWorksOn32BitValues(string op, int a, int b, int expected)
    {
        // Shift counts use their low five bits: 33 acts as 1 and gives 2, and 32 acts as 0 and
        // leaves 1. The right shift keeps the sign, so -8 becomes -4.
        int r = op switch
        {
            "rshift" => Biter._rshift(a, b),
            "lshift" => Biter._lshift(a, b),
            "not" => Biter._not(a),
            "and" => Biter._and(a, b),
            "or" => Biter._or(a, b),
            _ => Biter._xor(a, b),
        };
        Assert.Equal(expected, r);
    }

    [Fact]
    public void LocalizationKeepsFirstKeysSkipsCommentsAndReportsBadLines()
    {
        using var world = new EngineWorld();
        // Lines split at the first comma, so "one" maps to "two,three" without the carriage
        // return, while spaces around a value stay. Comments and blank lines are skipped, and a
        // line with an empty key or value is rejected with a warning.
        Localization.SetupData(new TextAsset(Encoding.UTF8.GetBytes("one,two,three\r\n// note,with comma\n\nhello, world \nhello,again\nend,\n,start")));
        Assert.Equal("two,three", Localization.Get("one"));
        Assert.Equal(" world ", Localization.Get("hello"));
        Assert.Equal("", Localization.Get("// note"));
        Assert.Equal("", Localization.Get("missing"));
        // Just "one" and "hello" are stored; the second "hello" is reported and its value dropped.
        Assert.Equal(2, Localization.data.Count);
        var warnings = world.Driver.Logs.Select(l => l.Message).ToList();
        Assert.Contains("localization data same key:hello", warnings);
        Assert.Contains("localization data error:end,", warnings);
        Assert.Contains("localization data error:,start", warnings);
    }
}
