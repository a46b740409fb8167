namespace Tavrin;

/// <summary>One local notification: repeat kind (a <see cref="NotificationType"/> name), due time, texts and the due time in Unix seconds (0: computed when added).</summary>
public sealed class NotificationData
{
    public string? type;

    /// <summary>When it is due, as a wall-clock time of the notification's time zone; not part of the JSON form.</summary>
    public DateTime time;

    public string? body;
    public string? title;
    public uint timeStamp;

    /// <summary>The JSON form: "type", "body", "title", "timeStamp" in this order, absent texts as "".</summary>
    public string ToJson() => RecordJson.Write(false, w =>
    {
        w.Text("type", type);
        w.Text("body", body);
        w.Text("title", title);
        w.WriteNumber("timeStamp", timeStamp);
    });

    public static NotificationData FromJson(string json) => RecordJson.Read(json, e =>
    {
        var d = new NotificationData();
        e.Text("type", ref d.type);
        e.Text("body", ref d.body);
        e.Text("title", ref d.title);
        if (e.TryGetProperty("timeStamp", out var stamp))
            d.timeStamp = stamp.GetUInt32();
        return d;
    });
}
