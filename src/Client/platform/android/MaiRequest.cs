/*
 * Holds a pay request and its JSON form. Read and WriteMembers are the two halves of that form and
 * must name the same members; CreateFromJson, ToJson and ToString wrap them for a whole text, and
 * MaiData uses them directly for its nested "request".
 */
using System.Text.Json;
using Engine.Scripting;

namespace Tavrin;

/// <summary>A pay request the scripts build and hand to <see cref="ChannelAgent.Mai"/>.</summary>
[LuaClass]
public sealed class MaiRequest
{
    /// <summary>
    /// These are fields, not auto-properties, because Read passes them by ref.
    /// </summary>
    private string? orderId;
    private string? productId;
    private int count;
    private int moneyAmount;
    private int currencyAmount;
    private string? productName;
    private string? productDescription;
    private string? currencyName;
    private MaiType type;

    public string? OrderId { get => orderId; set => orderId = value; }
    public string? ProductId { get => productId; set => productId = value; }
    public int Count { get => count; set => count = value; }
    public int MoneyAmount { get => moneyAmount; set => moneyAmount = value; }
    public int CurrencyAmount { get => currencyAmount; set => currencyAmount = value; }
    public string? ProductName { get => productName; set => productName = value; }
    public string? ProductDescription { get => productDescription; set => productDescription = value; }
    public string? CurrencyName { get => currencyName; set => currencyName = value; }
    public MaiType Type { get => type; set => type = value; }

    /// <summary>
    /// Compact form; ToString writes the same members indented.
    /// </summary>
    [LuaHide]
    public string ToJson() => Write(false);

    public override string ToString() => Write(true);

    [LuaHide]
    public static MaiRequest CreateFromJson(string json) => RecordJson.Read(json, Read);

    internal static MaiRequest Read(JsonElement e)
    {
        var r = new MaiRequest();
        e.Text("orderId", ref r.orderId);
        e.Text("productId", ref r.productId);
        e.Int("count", ref r.count);
        e.Int("moneyAmount", ref r.moneyAmount);
        e.Int("currencyAmount", ref r.currencyAmount);
        e.Text("productName", ref r.productName);
        e.Text("productDescription", ref r.productDescription);
        e.Text("currencyName", ref r.currencyName);
        // Without a "type" the request stays Standard (0). The number is cast unchecked, so 7
        // would be kept as an unnamed MaiType, while a value that isn't a number throws.
        if (e.TryGetProperty("type", out var t))
            r.type = (MaiType)t.GetInt32();
        return r;
    }

    /// <summary>
    /// Writes only the members, so the caller must have an object open on the writer, as MaiData
    /// does with its "request".
    /// </summary>
    internal void WriteMembers(Utf8JsonWriter w)
    {
        w.Text("orderId", orderId);
        w.Text("productId", productId);
        w.WriteNumber("count", count);
        w.WriteNumber("moneyAmount", moneyAmount);
        w.WriteNumber("currencyAmount", currencyAmount);
        w.Text("productName", productName);
        w.Text("productDescription", productDescription);
        w.Text("currencyName", currencyName);
        // Written as a number because Read expects one: AppStore goes out as 1.
        w.WriteNumber("type", (int)type);
    }

    private string Write(bool indented) => RecordJson.Write(indented, WriteMembers);
}
