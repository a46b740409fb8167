/*
 * Answers the Java notification class on desktop from a JSON file. Install registers the class,
 * whose "add", "clear" and "query" work on the file, while "init" starts the Bell. The Bell's
 * Update calls Ring about once a second, and Ring loads the list, saves what remains and shows
 * what was due. Until "init" has run, notifications are stored but the Bell shows none.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Platform.Dialogs;
using Engine.Platform.JavaBridge;

namespace Tavrin;

/// <summary>
/// The desktop notification adapter: notifications are kept in "local_notifications.json" in
/// the persistent folder (their JSON forms, as added) and a hidden component shows each one as
/// an in-window dialog when its time stamp has passed; a daily one then moves a day on, a weekly
/// one a week, a once one is dropped.
/// </summary>
public static class DesktopNotifications
{
    public const string FileName = "local_notifications.json";
    /// <summary>
    /// Guards the file, so that a load, change and save is one step. Add and Ring hold it while
    /// Load and Save take it again, which works because a Lock may be re-entered by its own thread.
    /// </summary>
    private static readonly Lock gate = new();

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    public static void Install()
    {
        var adapter = new JavaClass("com.tavrin.nativeaccess.LocalNotification.locaNotificationAdapter");
        JavaVM.Register(adapter
            .DefineConstructor(_ => new JavaObject(adapter))
            .DefineStatic("init", _ =>
            {
                Bell.Ensure();
                return null;
            })
            .DefineStatic("add", a => Add(a.Length > 0 ? a[0] as string : null))
            .DefineStatic("clear", _ =>
            {
                Save([]);
                return null;
            })
            .DefineStatic("query", _ => Load().Select(n => n.ToJson()).ToArray())
            .DefineStatic("finish", _ => null));
    }

    private static bool Add(string? json)
    {
        // Parsed before the lock is taken, so a text that fails to parse throws before the file is
        // touched.
        var data = NotificationData.FromJson(json ?? string.Empty);
        lock (gate)
        {
            var all = Load();
            all.Add(data);
            Save(all);
        }
        return true;
    }

    internal static List<NotificationData> Load()
    {
        lock (gate)
        {
            try
            {
                if (!File.Exists(FilePath))
                    return new();
                using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
                // ToList must run here, because the elements can't be read once the document is
                // disposed.
                return doc.RootElement.EnumerateArray().Select(e => NotificationData.FromJson(e.GetRawText())).ToList();
            }
            catch (Exception e) when (e is IOException or JsonException or InvalidOperationException)
            {
                Log.Error("Local notifications: " + FilePath + " could not be read: " + e.Message);
                return new();
            }
        }
    }

    private static void Save(List<NotificationData> all)
    {
        lock (gate)
        {
            Directory.CreateDirectory(Application.PersistentDataPath);
            // Each ToJson is already JSON text, so the items are only joined; an empty list gives
            // "[]".
            File.WriteAllText(FilePath, "[" + string.Join(",", all.Select(n => n.ToJson())) + "]");
        }
    }

    /// <summary>Shows what is due at the Unix time and reschedules or drops it.</summary>
    internal static void Ring(long nowSeconds)
    {
        List<NotificationData> due;
        lock (gate)
        {
            var all = Load();
            due = all.Where(n => n.timeStamp <= nowSeconds).ToList();
            // With nothing due the file is only read, not rewritten every second.
            if (due.Count == 0)
                return;
            var kept = all.Where(n => n.timeStamp > nowSeconds).ToList();
            foreach (var n in due)
            {
                // The step is in days; "once", null and unknown kinds give 0 and are dropped.
                long step = n.type switch { "everyDay" => 1, "everyWeek" => 7, _ => 0 };
                if (step == 0)
                    continue;
                var next = NotificationSchedule.FromStamp(n.timeStamp);
                // Steps at least once, then past all missed times, so a late one shows a single
                // dialog. In UTC, a daily stamp of 86400 with now at 300000 goes 172800, 259200,
                // 345600 and stays there. A time that has no stamp also ends the loop.
                do
                    next = next.AddDays(step);
                while (NotificationSchedule.TryStamp(next, out var s) && s <= nowSeconds);
                if (NotificationSchedule.TryStamp(next, out n.timeStamp))
                    kept.Add(n);
            }
            // Saved before the dialogs open, so the next tick doesn't find the same ones due.
            Save(kept);
        }
        foreach (var n in due)
            ModalDialogs.Current.Show(new ModalDialog(n.title ?? string.Empty, n.body ?? string.Empty, ["确定"], _ => { }));
    }

    /// <summary>The hidden component that looks for due notifications once a second.</summary>
    private sealed class Bell : Behaviour
    {
        private static Bell? instance;
        private float wait;

        public static void Ensure()
        {
            if (IsAlive(instance))
                return;
            var go = new GameObject("LocalNotifications");
            KeepAcrossSceneLoads(go);
            instance = go.AddComponent<Bell>();
        }

        protected override void Update()
        {
            wait -= Time.UnscaledDeltaTime;
            if (wait > 0)
                return;
            // Set before Ring, so a Ring that throws is tried again after a second, not on the
            // next frame.
            wait = 1;
            Ring(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        }
    }
}
