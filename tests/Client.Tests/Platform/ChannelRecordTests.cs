/*
 * Checks how the channel records turn into JSON and back, without a Lua host or a Java side. Most
 * tests parse or build a record, write it out and inspect the text with JsonDocument, so that
 * names, order and defaults are seen as a receiver would see them. The login tests also cover the
 * step that pairs two parallel arrays into a keyed collection.
 */
using System.Text.Json;
using Tavrin;

namespace Client.Tests.Platform;

/// <summary>The channel records' text forms and the login record's custom keys.</summary>
public sealed class ChannelRecordTests
{
    /// <summary>
    /// Pairing stops at the shorter array. In the first case Extra has no value, so it is never
    /// looked at and its unknown name causes no error. A missing array counts as empty, and a
    /// surplus value is dropped.
    /// </summary>
    public static TheoryData<string, string> CustomCases => new()
    {
        { """{"customKeyArray":["Token2","LoginSpId","Extra"],"customValueArray":["a","b"]}""", "Token2=a,LoginSpId=b" },
        { """{"customKeyArray":["Token2"]}""", "" },
        { """{"customValueArray":["a"]}""", "" },
        { """{"customKeyArray":["CurrencyType","FcmFlag"],"customValueArray":["c","f","surplus"]}""", "CurrencyType=c,FcmFlag=f" },
        { """{"customKeyArray":[],"customValueArray":[]}""", "" },
        { """{"accountId":"x","unknown":5}""", "" },
    };

    [Theory]
    [MemberData(nameof(CustomCases))]
    public void CustomValuesComeFromTheTwoArraysIndexForIndex(string json, string expected)
    {
        var data = LoginData.CreateByJson(json);
        Assert.Equal(expected, string.Join(",", data.CustomArray.Select(kv => kv.Key + "=" + kv.Value)));
    }

    /// <summary>
    /// The names must match exactly. A plain enum parse would accept the number 3 and trim the
    /// space before Token2, so these cases guard against relying on one. A repeated key fails
    /// rather than overwriting the first value.
    /// </summary>
    [Theory]
    [InlineData("""{"customKeyArray":["token2"],"customValueArray":["a"]}""")]
    [InlineData("""{"customKeyArray":["3"],"customValueArray":["a"]}""")]
    [InlineData("""{"customKeyArray":["count"],"customValueArray":["a"]}""")]
    [InlineData("""{"customKeyArray":["Token2","Token2"],"customValueArray":["a","b"]}""")]
    [InlineData("""{"customKeyArray":[" Token2"],"customValueArray":["a"]}""")]
    public void OnlyTheSixKeyNamesOnceEachAreAccepted(string json)
    {
        Assert.Throws<ArgumentException>(() => LoginData.CreateByJson(json));
    }

    [Fact]
    public void TextThatIsNotJsonFailsWithTheReadersError()
    {
        // ThrowsAny is needed because the JSON reader throws a subclass of JsonException. The
        // second text is valid JSON, but it is an array where an object is expected.
        Assert.ThrowsAny<JsonException>(() => LoginData.CreateByJson("{nope"));
        Assert.ThrowsAny<JsonException>(() => MaiRequest.CreateFromJson("[1]"));
    }

    [Fact]
    public void TheLoginTextFormHoldsOnlyItsSerialisedFields()
    {
        var data = LoginData.CreateByJson("""{"accountId":"acc","token":"tok","customKeyArray":["AccountType"],"customValueArray":["v"],"timeStamp":"9"}""");
        // These two are set to show that they stay out of the text: the name list below has
        // neither.
        data.DynamicParams = ["dp"];
        data.NotNeedPhp = "obsolete";
        using var doc = JsonDocument.Parse(data.ToString());
        Assert.Equal(["accountId", "token", "userName", "error", "timeStamp", "customKeyArray", "customValueArray"],
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        // userName was absent from the input, yet it is written as an empty string, not as null or
        // left out.
        Assert.Equal("", doc.RootElement.GetProperty("userName").GetString());
        Assert.Contains('\n', data.ToString());
        Assert.Equal("acc", data.AccountId);
        Assert.Equal("v", data.CustomArray[LoginKey.AccountType]);
    }

    [Fact]
    public void AFreshPayRequestAndPayResultWriteTheirDefaults()
    {
        var request = new MaiRequest();
        // Compares the whole text, so field order, compact layout and the empty-string and zero
        // defaults are all fixed by this line.
        Assert.Equal("""{"orderId":"","productId":"","count":0,"moneyAmount":0,"currencyAmount":0,"productName":"","productDescription":"","currencyName":"","type":0}""", request.ToJson());
        // The quote inside the id must be escaped on writing and restored on reading.
        request.OrderId = "o\"1";
        request.Type = MaiType.AppStore;
        var back = MaiRequest.CreateFromJson(request.ToJson());
        Assert.Equal(("o\"1", MaiType.AppStore), (back.OrderId, back.Type));

        var result = new MaiData { SessionId = "s", Error = "e" };
        using var doc = JsonDocument.Parse(result.ToString());
        Assert.Equal("", doc.RootElement.GetProperty("receipt").GetString());
        // No request was given to the result, but its text still holds a nested one filled with
        // defaults.
        Assert.Equal(0, doc.RootElement.GetProperty("request").GetProperty("count").GetInt32());
        Assert.Equal("s", MaiData.CreateByJson(result.ToString()).SessionId);
    }

    [Fact]
    public void SwitchesStartReadyAndTheRoleInformationHasItsSeventeenKeys()
    {
        // PlatData is static, so the current value is kept and put back below for other tests.
        var plat = ChannelAgent.PlatData;
        ChannelAgent.PlatData = PlatInfo.CreateByJson("{}");
        // An absent ready flag counts as ready, and only an explicit false turns it off.
        Assert.True(ChannelAgent.PlatData.IsReady);
        Assert.False(PlatInfo.CreateByJson("""{"isPlatInfoReady":false,"evalShow":2}""").IsReady);
        Assert.Equal("NOT_WEBGL", plat.WebGLPlat);
        ChannelAgent.PlatData = plat;

        using var doc = JsonDocument.Parse(ChannelAgent.UserData.ToJson());
        Assert.Equal(17, doc.RootElement.EnumerateObject().Count());
        Assert.Equal("roleCapability", doc.RootElement.EnumerateObject().Last().Name);
    }
}
