/*
 * Checks how WebGLPkgInfo picks its selector state and URLs from the clock, decodes stored URLs,
 * and loads and caches the packed settings. The time-based tests share the static LocalNow
 * delegate, which At replaces with a fixed instant. xUnit builds a new instance for each case and
 * disposes it afterwards, so Dispose puts the real clock back before the next test of this class.
 */
using System.Text;
using ContentBuilder;
using Client.Tests.Host.Boot;
using Game;
using static Game.WebGLPkgInfo.PackageInfoData;

namespace Client.Tests.Host.Package;

public sealed class PackageInfoTests : IDisposable
{
    public void Dispose() => LocalNow = () => DateTime.Now;

    /// <summary>
    /// Pins the clock to a Unix time in seconds. The instant is built as UTC and then converted,
    /// because LocalNow yields local time just as DateTime.Now does.
    /// </summary>
    private static void At(long second) => LocalNow = () => new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(second).ToLocalTime();

    [Theory]
    [InlineData(100, 200, 99, SelectorState.MiniGame)]
    [InlineData(100, 200, 100, SelectorState.NetReqTemp)]
    [InlineData(100, 200, 199, SelectorState.NetReqTemp)]
    [InlineData(100, 200, 200, SelectorState.NetReqOfficial)]
    [InlineData(0, 0, 5, SelectorState.NetReqOfficial)]
    public void TheSelectorStateFollowsTheLocalClock(long time1, long time2, long now, SelectorState expected)
    {
        // Each limit belongs to the state that starts there: with 100 and 200, second 99 is still
        // MiniGame, 100 to 199 is NetReqTemp, and 200 is NetReqOfficial.
        At(now);
        Assert.Equal(expected, new WebGLPkgInfo.PackageInfoData { selector_time1 = time1, selector_time2 = time2 }.InitSelectorState);
    }

    [Theory]
    [InlineData(150, "b", "a", "b")]
    [InlineData(150, "", "a", "a")]
    [InlineData(250, "b", "a", "a")]
    [InlineData(50, "b", "a", "")]
    public void TheSelectorUrlOfEachState(long now, string init2, string init, string expected)
    {
        // Between the limits selector_init2 wins, with selector_init as the fallback when it is
        // empty. From the second limit on selector_init2 is ignored, and before the first the
        // result is empty.
        At(now);
        var info = new WebGLPkgInfo.PackageInfoData { selector_time1 = 100, selector_time2 = 200, selector_init = init, selector_init2 = init2 };
        Assert.Equal(expected, info.SelectorUrl());
    }

    [Fact]
    public void TheInitUrlSwitchesAtItsTime()
    {
        var info = new WebGLPkgInfo.PackageInfoData { time = 100, micro_init = "now", micro_init2 = "before" };
        At(99);
        Assert.Equal("before", info.InitUrl());
        At(100);
        Assert.Equal("now", info.InitUrl());
    }

    [Theory]
    [InlineData("abcdef", true, 6, "http://h/{0}/s?x={1}", "http://h/qq/s?x={1}")]
    [InlineData(null, false, 0, "http://h/{0}/{", "http://h/qq/{")]
    [InlineData(null, false, 0, "http://h/}{x}", "http://h/}{x}")]
    [InlineData(null, false, 9, "short", "")]
    [InlineData(null, true, 0, "not base64!", "")]
    public void UrlsLoseTheirFillerAreDecodedAndNameTheAgent(string? filler, bool base64, int size, string url, string expected)
    {
        // The filler stands before the Base64 text, and size tells urlObDecode how many leading
        // characters to drop, here the 6 of "abcdef". A size of 9 exceeds the 5 characters of
        // "short" and gives an empty text.
        var stored = base64 ? (filler ?? "") + Convert.ToBase64String(Encoding.UTF8.GetBytes(url)) : url;
        // Keeps the invalid text raw, since encoding it first would turn it into valid Base64 and
        // miss the failure case.
        if (base64 && url == "not base64!") stored = url;
        Assert.Equal(expected, urlObDecode(stored, base64, size, "qq"));
    }

    [Fact]
    public void ThePackedFileIsReadOnceAndMissingKeysKeepTheirDefaults()
    {
        var pack = new PackInput { Version = "1.0" };
        pack.LooseFiles.Add(("PackageInfo.txt", Encoding.UTF8.GetBytes("""{"agent_id": "qq", "selector_time1": 5}""")));
        using var road = new HostRoad(pack);
        var info = WebGLPkgInfo.PkgInfoData;
        // The JSON holds two keys, so the other fields show their defaults: 0, an empty text and
        // DefaultInitUrl.
        Assert.Equal(("qq", 5L, 0L, ""), (info.agent_id, info.selector_time1, info.selector_time2, info.selector_init));
        Assert.Equal(DefaultInitUrl, info.micro_init);
        Assert.Same(info, WebGLPkgInfo.PkgInfoData);
    }

    [Fact]
    public void VersionTagsAreExact()
    {
        Assert.True(VersionTag.HasTag("TextExtend"));
        Assert.False(VersionTag.HasTag("textextend"));
        Assert.Equal(22, VersionTag.vesionTag.Count);
    }
}
