using System.Globalization;

namespace Tavrin;

/// <summary>The local notifications' front: one back end, made on first use.</summary>
public static class NotificationInterface
{
    private static PushBehaviour? behaviour;

    public static PushBehaviour singleton() => behaviour ??= new AndroidPushNotiBase();

    /// <summary>Adds each notification in order; returns how many were accepted. A failing add stops with its error.</summary>
    public static int setNotification(NotificationData[] notifications)
    {
        int accepted = 0;
        foreach (var n in notifications ?? [])
        {
            if (singleton().add(n))
                accepted++;
        }
        return accepted;
    }

    public static void clear() => singleton().clear();

    public static NotificationData[]? query() => singleton().query();

    public static void finish() => singleton().finish();

    /// <summary>The wall-clock time of decimal Unix seconds; a text that is not a non-negative decimal number is an error.</summary>
    public static DateTime stamp2date(string stamp)
    {
        long seconds = long.Parse(stamp, NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(stamp), "a time stamp before 1970 is refused");
        return NotificationSchedule.FromStamp(seconds);
    }

    /// <summary>Forgets the back end (tests swap the Java stand-ins).</summary>
    internal static void Reset() => behaviour = null;
}
