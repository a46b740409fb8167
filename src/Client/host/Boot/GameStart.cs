using System.Collections;
using Engine.Core;
using Engine.Scenes;
using Engine.Serialization;
using Engine.Video;
using Tavrin;

namespace Game;

/// <summary>
/// The boot scene's component: decides between the game and the review mini game (build scene 1)
/// from the package information's selector state and, when it names one, the selector server's
/// reply; then prepares the asset manager and loads the first level, on the framework scheduler so
/// the routine outlives the boot scene. Only the first start of the game routine counts.
/// </summary>
public sealed partial class GameStart : Behaviour
{
    private const int selectorAttempts = 9;

    /// <summary>Micro-player start-up (remote manifest, debug scripts); off as built.</summary>
    internal static bool microPlayer = RunTimeDetails.IsMicroPlayer;

    public string firstLevelBundleName = string.Empty;
    public string firstLevelAssetName = string.Empty;

    /// <summary>The boot scene's intro video, whose end event the skip entry unsubscribes; may be unset.</summary>
    public VideoPlayer? videoPlayer;

    /// <summary>Retry counter of the init query (micro-player mode), shared by nested retries.</summary>
    public int reTryTimes;

    private bool gameStarted;

    protected override void Start()
    {
        var info = WebGLPkgInfo.PkgInfoData;
        var state = info.InitSelectorState;
        Log.Info($"GameStart: selector state {state}");
        if (state == WebGLPkgInfo.PackageInfoData.SelectorState.MiniGame)
        {
            gotoAuditMiniGame();
            return;
        }
        var selectorUrl = info.SelectorUrl();
        if (string.IsNullOrEmpty(selectorUrl))
            internalStart();
        else
            StartRoutine(initGameSelect(selectorUrl));
    }

    /// <summary>Loads build scene 1, the review mini game, in single mode.</summary>
    public void gotoAuditMiniGame()
    {
        Log.Info("GameStart: review mini game");
        Engine.Scenes.SceneManager.LoadScene(1, LoadSceneMode.Single);
    }

    /// <summary>Starts the game routine on the framework scheduler; a second start is ignored.</summary>
    public void internalStart()
    {
        if (gameStarted)
        {
            Log.Warning("GameStart: the game has already been started");
            return;
        }
        gameStarted = true;
        Scheduler.RunCoroutine(startGame());
    }

    /// <summary>Entry for the end of the intro video: starts the game like <see cref="internalStart"/>.</summary>
    public void EndPlay(VideoPlayer source) => internalStart();

    /// <summary>Entry for skipping the intro video: stops it, unsubscribes the end entry, starts the game.</summary>
    public void StopPlay(VideoPlayer source)
    {
        source.Stop();
        if (IsAlive(videoPlayer)) videoPlayer.LoopPointReached -= EndPlay;
        internalStart();
    }

    /// <summary>
    /// Asks the selector server, at most 9 times 0.1 s apart, then shows the quit dialog. A reply
    /// that is too short, not Base64 or not a record counts as a failed attempt.
    /// </summary>
    public IEnumerator initGameSelect(string selectorUrl)
    {
        int counter = 0;
        while (true)
        {
            var reply = new HttpReply();
            yield return reply.Get(selectorUrl);
            string? error = reply.Error;
            SelectorResult? result = error is null ? ReadSelectorReply(reply.Text, out error) : null;
            if (result is not null)
            {
                if (result.gate == "99")
                    gotoAuditMiniGame();
                else
                    internalStart();
                yield break;
            }
            Log.Error(string.Format("InitSelector web request ERROR,url={0},error={1}", selectorUrl, error));
            counter++;
            if (counter >= selectorAttempts)
            {
                DialogManager.showMessage("获取配置失败", "获取配置网络地址连接失败，请检查网络后重试", "退出游戏", Util.StopGame);
                yield break;
            }
            yield return new WaitForSeconds(0.1f);
        }
    }

    /// <summary>The reply after its 6 filler characters, Base64 of UTF-8 JSON; null and the reason when it is none.</summary>
    internal static SelectorResult? ReadSelectorReply(string? reply, out string? error)
    {
        if (reply is null || reply.Length < 6)
        {
            error = "the reply is shorter than its filler";
            return null;
        }
        string json;
        try
        {
            json = Util.DecodeB64(reply[6..]);
        }
        catch (FormatException e)
        {
            error = "the reply is not Base64: " + e.Message;
            return null;
        }
        if (PlainJson.TryFromJson<SelectorResult>(json, out var result, out error) && result is not null)
            return result;
        error = "the reply is not a selector record: " + error;
        return null;
    }

    /// <summary>The game start: the asset manager set-up, then the first level in single mode.</summary>
    public IEnumerator startGame()
    {
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
        yield return setupAssetManager();
        Log.Info($"GameStart: loading the first level {firstLevelAssetName} from {firstLevelBundleName}");
        var wait = AssetManager.LoadLevel(firstLevelBundleName, firstLevelAssetName, LoadSceneMode.Single, true);
        yield return wait;
        if (!string.IsNullOrEmpty(wait.Error))
        {
            var line = "Load Fist Level Error!=>" + wait.Error;
            Log.Error(line);
            GameAgent.FileLog(line, true);
        }
    }

    /// <summary>Empties the asset manager and installs the manifest and the bundle file list.</summary>
    public IEnumerator setupAssetManager()
    {
        yield return AssetManager.Dispose();
        if (microPlayer)
        {
            yield return setupRemoteAssetManager();
            yield break;
        }
        var manifest = AssetManager.LoadLocalManifest("AssetBundle");
        yield return manifest;
        AssetManager.LoadLocalBundleFileInfo();
        AssetManager.IgnoreHashCheck = true;
        Log.Info($"GameStart: asset manager ready, manifest {(AssetManager.HasManifest ? "installed" : "missing")}");
    }
}
