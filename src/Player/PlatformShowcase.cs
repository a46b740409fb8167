using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Tavrin;

namespace Player;

/// <summary>
/// What `--showcase` adds to a run: a local notification due a few seconds after the start
/// (shown as an in-window dialog), and a short voice clip recorded from the microphone and
/// played back, or a line saying there is no microphone.
/// </summary>
public sealed class PlatformShowcase : Behaviour
{
    private const float RecordSeconds = 3;
    private string status = "voice: starting";
    private float recordedFor = -1;

    /// <summary>Start-up hook of the showcase; the Java stand-ins are in place by the next frame.</summary>
    public static void Install() => ToMainThread.PostTask(() =>
    {
        var go = new GameObject("PlatformShowcase");
        KeepAcrossSceneLoads(go);
        go.AddComponent<PlatformShowcase>();
    });

    protected override void Start()
    {
        var due = DateTime.Now.AddSeconds(4);
        int added = NotificationInterface.setNotification([new NotificationData { type = "once", time = due, title = "样例提醒", body = "这是一条本地通知 (a local notification)" }]);
        Log.Info($"showcase: {added} local notification due at {due:HH:mm:ss}");

        AudioRecorder.SetRecordData(8000, 1600);
        if (AudioRecorder.StartRecord())
        {
            recordedFor = 0;
            status = "voice: recording " + RecordSeconds + " s from the microphone";
        }
        else
            status = "voice: no microphone, nothing recorded";
        Log.Info("showcase: " + status);
    }

    protected override void Update()
    {
        if (recordedFor >= 0)
        {
            recordedFor += Time.UnscaledDeltaTime;
            if (recordedFor >= RecordSeconds)
            {
                recordedFor = -1;
                string path = AudioRecorder.StopRecord();
                status = AudioRecorder.PlayRecord(path) ? "voice: playing back " + path : "voice: the clip could not be played";
                Log.Info("showcase: " + status);
            }
        }
        ScreenText.Print(10, 250, status, 18, new Color(0.7f, 1f, 0.7f, 1f));
    }
}
