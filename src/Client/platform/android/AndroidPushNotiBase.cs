using Engine.Core;
using Engine.Platform.JavaBridge;

namespace Tavrin;

/// <summary>Local notifications through the Java adapter "com.tavrin.nativeaccess.LocalNotification.locaNotificationAdapter".</summary>
public sealed class AndroidPushNotiBase : PushBehaviour
{
    private const string adapterClassName = "com.tavrin.nativeaccess.LocalNotification.locaNotificationAdapter";

    private readonly JavaClass adapterClass;
    private readonly JavaObject localNotificationAdapter;

    public AndroidPushNotiBase()
    {
        adapterClass = JavaVM.GetClass(adapterClassName);
        localNotificationAdapter = adapterClass.NewObject();
        adapterClass.CallStatic("init");
    }

    /// <summary>Moves a past due time forward, fills the Unix time stamp when it is 0, and sends the JSON form; a time before 1970 is refused (false, nothing sent).</summary>
    public bool add(NotificationData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.time = NotificationSchedule.Reschedule(data.time, data.type, NotificationSchedule.Now());
        if (data.timeStamp == 0)
        {
            if (!NotificationSchedule.TryStamp(data.time, out data.timeStamp))
            {
                Log.Error("addNotification: the time " + data.time.ToString("yyyy-MM-dd HH:mm:ss") + " lies outside 1970-2106; not sent");
                return false;
            }
        }
        return adapterClass.CallStatic<bool>("add", data.ToJson());
    }

    public void clear() => adapterClass.CallStatic("clear");

    public NotificationData[]? query() =>
        adapterClass.CallStatic<string[]>("query") is { } texts ? texts.Select(NotificationData.FromJson).ToArray() : null;

    public void finish() => adapterClass.CallStatic("finish");
}
