namespace Tavrin;

/// <summary>
/// The due-time rules of local notifications: a past reminder moves forward keeping its time of
/// day (daily: the next occurrence after now; weekly: whole weeks, so it keeps its weekday; once:
/// whole days up to now), and due times are true Unix seconds of the notification's time zone.
/// </summary>
internal static class NotificationSchedule
{
    /// <summary>The zone the wall-clock times are in (the machine's, unless a test sets another).</summary>
    public static TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Local;

    /// <summary>Now as a wall-clock time of <see cref="Zone"/> (tests may set their own clock).</summary>
    public static Func<DateTime> Now { get; set; } = () => TimeZoneInfo.ConvertTimeFromUtc(DateTime.UtcNow, Zone);

    public static DateTime Reschedule(DateTime time, string? type, DateTime now)
    {
        if (time >= now)
            return time;
        int days = (int)Math.Floor((now - time).TotalDays);
        return type switch
        {
            "everyDay" => time.AddDays(days + 1),
            "everyWeek" => time.AddDays(7 * (days / 7 + 1)),
            _ => time.AddDays(days),
        };
    }

    /// <summary>The Unix seconds of a wall-clock time; false for a time before 1970 or past the 32-bit range.</summary>
    public static bool TryStamp(DateTime time, out uint stamp)
    {
        stamp = 0;
        var wall = DateTime.SpecifyKind(time, DateTimeKind.Unspecified);
        while (Zone.IsInvalidTime(wall))
            wall = wall.AddMinutes(30);
        long seconds = new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(wall, Zone)).ToUnixTimeSeconds();
        if (seconds < 0 || seconds > uint.MaxValue)
            return false;
        stamp = (uint)seconds;
        return true;
    }

    public static DateTime FromStamp(long seconds) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTimeOffset.FromUnixTimeSeconds(seconds).UtcDateTime, Zone), DateTimeKind.Unspecified);
}
