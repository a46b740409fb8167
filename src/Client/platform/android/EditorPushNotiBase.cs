using Engine.Core;

namespace Tavrin;

/// <summary>A notification back end that only logs what it is asked; nothing selects it.</summary>
public sealed class EditorPushNotiBase : PushBehaviour
{
    public bool add(NotificationData data)
    {
        Log.Info("addNotification_body=" + data.body + "_dateTime=" + data.time + "_type=" + data.type);
        data.time = NotificationSchedule.Reschedule(data.time, data.type, NotificationSchedule.Now());
        Log.Info("NewDateTime=" + data.time);
        return true;
    }

    public void clear() => Log.Info("clearNotification");

    public NotificationData[]? query()
    {
        Log.Info("queryNotification");
        return null;
    }

    public void finish() => Log.Info("finishNotification");
}
