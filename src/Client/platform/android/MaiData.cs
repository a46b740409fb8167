/*
 * Carries a pay result between its JSON form and properties. CreateByJson and ToString name the
 * same members, so a new one has to be added to both; the nested request is left to MaiRequest,
 * which reads and writes its own members.
 */
using System.Text.Json;

namespace Tavrin;

/// <summary>
/// A pay result from the channel, handed to the scripts' pay callback; they read it through its
/// text form. It may hold a receipt: the host never logs it.
/// </summary>
public sealed class MaiData
{
    public MaiData()
    {
    }

    public MaiData(MaiRequest request) => Request = request;

    public string? SessionId { get; set; }
    public string? TimeStamp { get; set; }
    public string? Error { get; set; }
    public MaiRequest? Request { get; set; }
    public string? UserData { get; set; }
    public string? Receipt { get; set; }
    public string? OrderID { get; set; }
    public string? MoneyAmount { get; set; }
    public string? Price { get; set; }
    public string? CurrencyCode { get; set; }
    public string? ProductId { get; set; }
    public string? MaiType { get; set; }

    public static MaiData CreateByJson(string json) => RecordJson.Read(json, e =>
    {
        var d = new MaiData();
        // A property can't be passed by ref, so each text goes through s. It is set back to null
        // after each use, so one member's value can't end up in the next if Text leaves s
        // untouched.
        string? s = null;
        e.Text("sessionId", ref s); d.SessionId = s; s = null;
        e.Text("timeStamp", ref s); d.TimeStamp = s; s = null;
        e.Text("error", ref s); d.Error = s; s = null;
        // A "request" that is absent, null or not an object leaves Request null instead of
        // failing.
        if (e.TryGetProperty("request", out var r) && r.ValueKind == JsonValueKind.Object)
            d.Request = MaiRequest.Read(r);
        e.Text("userData", ref s); d.UserData = s; s = null;
        e.Text("receipt", ref s); d.Receipt = s; s = null;
        e.Text("orderID", ref s); d.OrderID = s; s = null;
        e.Text("moneyAmount", ref s); d.MoneyAmount = s; s = null;
        e.Text("price", ref s); d.Price = s; s = null;
        e.Text("currencyCode", ref s); d.CurrencyCode = s; s = null;
        e.Text("productId", ref s); d.ProductId = s; s = null;
        e.Text("maiType", ref s); d.MaiType = s;
        return d;
    });

    public override string ToString() => RecordJson.Write(true, w =>
    {
        w.Text("sessionId", SessionId);
        w.Text("timeStamp", TimeStamp);
        w.Text("error", Error);
        // The "request" object is always written. A null Request comes out with the members of a
        // new MaiRequest, such as count 0, so reading the text back gives a request, not null.
        w.WriteStartObject("request");
        (Request ?? new MaiRequest()).WriteMembers(w);
        w.WriteEndObject();
        w.Text("userData", UserData);
        w.Text("receipt", Receipt);
        w.Text("orderID", OrderID);
        w.Text("moneyAmount", MoneyAmount);
        w.Text("price", Price);
        w.Text("currencyCode", CurrencyCode);
        w.Text("productId", ProductId);
        w.Text("maiType", MaiType);
    });
}
