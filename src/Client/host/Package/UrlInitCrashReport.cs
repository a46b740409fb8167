using System.Collections;
using Engine.Core;
using Engine.Http;
using Game;

/// <summary>
/// A server-side gate for starting the crash-reporting SDK: asks the reporter's query host with
/// the agent id, and runs the caller's action when the answer is "1". Nothing in the host calls it.
/// </summary>
public sealed class UrlInitCrashReport : Behaviour
{
    private static UrlInitCrashReport? instance;

    /// <summary>The crash reporter's query host; a configuration value.</summary>
    public static string QueryHost = "http://localhost";

    public bool canInit;
    public bool waiting;
    public HttpRequest? wait;

    /// <summary>Makes a persistent object carrying the gate.</summary>
    public static void Init()
    {
        var go = new GameObject("UrlInitCrashReport");
        go.AddComponent<UrlInitCrashReport>();
        KeepAcrossSceneLoads(go);
    }

    public static UrlInitCrashReport? getInstance() => instance;

    protected override void Awake() => instance = this;

    public void InitReportByUrl(Action? action)
    {
        if (action is null)
        {
            Log.Error("action is null");
            return;
        }
        StartRoutine(Gate(action));
    }

    public void SetUserId(Action action)
    {
        if (wait is not null)
            StartRoutine(AfterGate(action));
    }

    private IEnumerator Gate(Action action)
    {
        var request = HttpRequest.Get(QueryHost + "/api/query_bg.php?spid=" + WebGLPkgInfo.PkgInfoData.agent_id).Send();
        wait = request;
        waiting = true;
        while (!request.IsDone)
            yield return null;
        waiting = false;
        if (request.IsNetworkError)
        {
            Log.Error("Error:" + request.Error);
            yield break;
        }
        var text = request.DownloadHandler.Text;
        if (text == "1")
        {
            canInit = true;
            action();
        }
        else
            Log.Error("resultValue = " + text);
    }

    private IEnumerator AfterGate(Action action)
    {
        while (wait is { IsDone: false })
            yield return null;
        yield return new WaitForSeconds(0.1f);
        if (canInit)
            action();
    }
}
