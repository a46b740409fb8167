/*
 * Checks how NotificationInterface turns a reminder into a Unix time stamp, hands it to the Java
 * adapter and reads it back. The clock and the zone are static hooks on NotificationSchedule,
 * which the constructor fixes so that results do not depend on the machine. Some tests swap in an
 * adapter that records the JSON it is sent; the last uses the desktop store and rings it at chosen
 * times. Dispose restores the hooks, the classes and the data folder.
 */
using Engine.Core;
using Engine.Platform.Dialogs;
using Engine.Platform.JavaBridge;
using Tavrin;
using TestKit;

namespace Client.Tests.Platform;

/// <summary>Local notifications: past reminders move forward, time stamps are Unix seconds, and the desktop store shows due ones.</summary>
public sealed class NotificationTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly string oldData = Application.PersistentDataPath;
    private readonly EngineWorld world = new();
    private readonly List<string> sent = new();
    /// <summary>
    /// The clock hook reads this field at each call, so a test moves time by assigning it.
    /// </summary>
    private DateTime now = new(2026, 3, 12, 10, 0, 0); // a Thursday

    public NotificationTests()
    {
        // Keeps the desktop store's file inside the temporary folder, away from real data.
        Application.PersistentDataPath = temp["data"];
        NotificationSchedule.Zone = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        NotificationSchedule.Now = () => now;
        NotificationInterface.Reset();
        DesktopJavaClasses.Install();
    }

    public void Dispose()
    {
        NotificationSchedule.Zone = TimeZoneInfo.Local;
        // The lambda reads Zone when called, so it follows later changes of the zone.
        NotificationSchedule.Now = () => TimeZoneInfo.ConvertTimeFromUtc(DateTime.UtcNow, NotificationSchedule.Zone);
        NotificationInterface.Reset();
        // Puts the desktop classes back over a recording adapter that a test may have registered.
        DesktopJavaClasses.Install();
        world.Dispose();
        Application.PersistentDataPath = oldData;
        temp.Dispose();
    }

    /// <summary>An adapter that records the texts it is sent.</summary>
    private void RecordingAdapter()
    {
        // Registers a class under the real adapter's name, so the production path runs up to the
        // Java call. Its add answers true, which the caller reports as success.
        var cls = new JavaClass("com.tavrin.nativeaccess.LocalNotification.locaNotificationAdapter");
        JavaVM.Register(cls.DefineConstructor(_ => new JavaObject(cls)).DefineStatic("init", _ => null)
            .DefineStatic("add", a => { sent.Add((string)a[0]!); return true; }));
        // Drops the interface's state so that the next call picks up the class registered above.
        NotificationInterface.Reset();
    }

    /// <summary>
    /// A past daily or weekly reminder moves by its whole elapsed periods plus one. From 23
    /// February 08:00, 17 days and 2 hours hold two whole weeks, so it moves three weeks to 16
    /// March. Other types move by whole days only and may still lie in the past.
    /// </summary>
    [Theory]
    [InlineData("everyDay", "2026-03-09 08:00", "2026-03-13 08:00")]   // three days and two hours ago: 08:00 tomorrow
    [InlineData("everyDay", "2026-03-12 09:59", "2026-03-13 09:59")]
    [InlineData("everyDay", "2026-03-12 10:00", "2026-03-12 10:00")]   // not past: unchanged
    [InlineData("everyWeek", "2026-03-09 08:00", "2026-03-16 08:00")]  // a Monday stays a Monday
    [InlineData("everyWeek", "2026-02-23 08:00", "2026-03-16 08:00")]
    [InlineData("everyWeek", "2026-03-05 10:30", "2026-03-12 10:30")]
    [InlineData("once", "2026-03-10 08:00", "2026-03-12 08:00")]       // two days two hours ago: 08:00 today, still past
    [InlineData("nonsense", "2026-03-10 08:00", "2026-03-12 08:00")]
    [InlineData("everyDay", "2026-03-20 08:00", "2026-03-20 08:00")]
    public void APastReminderMovesForwardKeepingItsTimeOfDay(string type, string due, string expected)
    {
        Assert.Equal(DateTime.Parse(expected), NotificationSchedule.Reschedule(DateTime.Parse(due), type, now));
    }

    [Theory]
    [InlineData("2026-01-10 08:00", 1768028400u)]   // winter: UTC+1
    [InlineData("2026-07-10 08:00", 1783663200u)]   // summer: UTC+2
    [InlineData("2026-03-29 02:30", 1774746000u)]   // inside the spring gap: taken as 03:00
    public void TimeStampsAreUnixSecondsOfTheZonesTime(string due, uint stamp)
    {
        // Set before all the due times, so none is moved forward before it is stamped.
        now = new DateTime(2025, 1, 1);
        RecordingAdapter();
        var data = new NotificationData { type = "once", time = DateTime.Parse(due), body = "b", title = "t" };
        Assert.True(NotificationInterface.singleton().add(data));
        Assert.Equal(stamp, data.timeStamp);
        Assert.Equal($$"""{"type":"once","body":"b","title":"t","timeStamp":{{stamp}}}""", sent.Single());
        // The stamp for 02:30 reads back as 03:00, because 02:30 does not exist on that day; only
        // the other rows can round-trip.
        if (!due.Contains("02:30"))
            Assert.Equal(DateTime.Parse(due), NotificationInterface.stamp2date(stamp.ToString()));
    }

    [Fact]
    public void APresetStampIsSentAsItIsAndATimeBefore1970IsRefused()
    {
        RecordingAdapter();
        var preset = new NotificationData { type = "everyDay", time = new DateTime(2026, 3, 1, 8, 0, 0), timeStamp = 12345 };
        var early = new NotificationData { type = "once", time = new DateTime(1969, 12, 31, 23, 0, 0) };
        // An empty list gives a count of zero.
        now = new DateTime(1969, 1, 1);
        Assert.Equal(0, NotificationInterface.setNotification([]));
        now = new DateTime(2026, 3, 12, 10, 0, 0);
        Assert.Equal(1, NotificationInterface.setNotification([preset]));
        // The time is moved forward by twelve days although the preset stamp is left alone.
        Assert.Equal(new DateTime(2026, 3, 13, 8, 0, 0), preset.time);
        Assert.Contains("\"timeStamp\":12345", sent.Single());
        // With the clock before the due time, the reminder is not moved forward into a valid
        // range. 23:00 in Berlin is 22:00 UTC, 7200 seconds before the epoch, which an unsigned
        // stamp cannot hold.
        now = new DateTime(1969, 1, 1);
        Assert.Equal(0, NotificationInterface.setNotification([early]));
        Assert.Single(sent);
        Assert.Equal(TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch, NotificationSchedule.Zone), NotificationInterface.stamp2date("0"));
        Assert.Throws<FormatException>(() => NotificationInterface.stamp2date("12a"));
        Assert.Throws<ArgumentOutOfRangeException>(() => NotificationInterface.stamp2date("-1"));
    }

    [Fact]
    public void TheDesktopStoreKeepsNotificationsAndShowsThemWhenDue()
    {
        var daily = new NotificationData { type = "everyDay", time = new DateTime(2026, 3, 12, 12, 0, 0), body = "体力已满", title = "提醒" };
        var once = new NotificationData { type = "once", time = new DateTime(2026, 3, 12, 11, 0, 0), body = "once", title = "t" };
        Assert.Equal(2, NotificationInterface.setNotification([daily, once]));
        // The query returns the reminders in the order they were added, not by due time.
        Assert.Equal(["体力已满", "once"], NotificationInterface.query()!.Select(n => n.body));
        Assert.True(File.Exists(DesktopNotifications.FilePath));

        // Ring takes the current time as an argument, so nothing has to wait. One second early, no
        // dialog appears.
        DesktopNotifications.Ring(once.timeStamp - 1);
        Assert.Null(ModalDialogs.Current.Front);
        // Both are due by now, as the single reminder is an hour earlier. The daily one is still
        // in front because it was stored first.
        DesktopNotifications.Ring(daily.timeStamp + 5);
        Assert.Equal(2, ModalDialogs.Current.Count);
        Assert.Equal(("提醒", "体力已满"), (ModalDialogs.Current.Front!.Title, ModalDialogs.Current.Front.Message));
        var left = NotificationInterface.query()!.Single();
        // The single reminder is gone after showing, while the daily one stays with its stamp one
        // day, 86400 seconds, later.
        Assert.Equal(daily.timeStamp + 86400u, left.timeStamp);
        NotificationInterface.clear();
        Assert.Empty(NotificationInterface.query()!);
    }
}
