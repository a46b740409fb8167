using System.Collections;
using Engine.Core;
using Engine.Scripting;
using Tavrin;

namespace Game;

/// <summary>
/// The first level's manager: fixes the frame rate at 30 and starts the Lua host, after which the
/// game is driven by Lua. In the micro-player mode it first preloads the listed bundles and
/// downloads the debug scripts.
/// </summary>
[LuaClass]
public sealed class GameManager : MonoSingleton<GameManager>
{
    private const int preloadRetries = 5;

    /// <summary>The first level's path arrows, held for the scripts.</summary>
    [SerializeField] private TargetArrow? targetArrow;

    public TargetArrow? TargetArrow
    {
        get => targetArrow;
        set => targetArrow = value;
    }

    /// <summary>Bundles preloaded in the micro-player mode, in order.</summary>
    public string[]? preloadBundles;

    /// <summary>Retry counter of the bundle preload.</summary>
    public int reTryTimes;

    protected override void Start()
    {
        Application.TargetFrameRate = 30;
        if (GameStart.microPlayer)
        {
            StartRoutine(microPlayerStart());
            return;
        }
        StartLua();
    }

    /// <summary>Ends the application at once.</summary>
    public static void StopGame() => Application.Quit();

    private static void StartLua()
    {
        var lua = LuaManager.Singleton();
        if (!IsAlive(lua))
        {
            Log.Error("GameManager: the level has no LuaManager");
            return;
        }
        lua!.InitStart();
        Log.Info("GameManager: Lua started with " + lua.entryLuaFile);
    }

    private IEnumerator microPlayerStart()
    {
        foreach (var name in preloadBundles ?? [])
        {
            reTryTimes = 0;
            yield return preLoadBundle(name);
        }
        var lua = LuaManager.Singleton();
        if (IsAlive(lua))
            yield return lua!.LoadDebugLuaScript();
        StartLua();
    }

    /// <summary>Loads one bundle (kept retained), retrying at once up to 5 times, then asks the user.</summary>
    public IEnumerator preLoadBundle(string bundle)
    {
        var wait = AssetManager.LoadBundle(bundle);
        yield return wait;
        if (string.IsNullOrEmpty(wait.Error))
            yield break;
        Log.Error("load preload Bundle ERR===" + wait.Error + "\nreTryTimes " + reTryTimes);
        if (reTryTimes < preloadRetries)
        {
            reTryTimes++;
            yield return preLoadBundle(bundle);
            yield break;
        }
        DialogManager.showConfirm("资源加载失败", string.Format("资源\n{0}\n加载失败,请检查网络后重试", bundle), "退出游戏", Util.StopGame, "取消", () => { });
    }
}
