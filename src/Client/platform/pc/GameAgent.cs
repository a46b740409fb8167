using Engine.Core;
using Engine.Scripting;
using Game;

namespace Tavrin;

/// <summary>
/// The front of the PC launcher agents: works out from the command line (and the package
/// information) which launcher or portal started the game, starts its agent and answers the
/// scripts' questions about the player's identity and the pay route. On Android and iOS no agent
/// is made and the answers are empty. Tokens from the command line are never logged.
/// </summary>
[LuaClass]
public sealed class GameAgent : Behaviour
{
    private static readonly string[] PortalMarkers = ["ShunWang", "xunlei", "EightyNinety", "baidu"];

    private static GameAgentPlatType cur_type = GameAgentPlatType.None;
    private static GameAgent? instance;
    private static IntPtr parentHandle;

    /// <summary>Set by <see cref="SetFileLogEnable"/>; nothing reads it.</summary>
    [LuaHide]
    public static bool FileLogEnable;

    public static GameAgent? getInstance() => instance;

    public static GameAgentPlatType GetGameAgentType() => cur_type;

    /// <summary>The program's arguments as the launchers give them: the program first, then what the player did not use.</summary>
    internal static string[] Arguments() => [Environment.ProcessPath ?? "Player", .. Application.CommandLineArgs];

    public static void CheckGameAgentType() => cur_type = Detect(Arguments(), WebGLPkgInfo.PkgInfoData.pc_sdk_type, cur_type, ref parentHandle);

    /// <summary>The platform type the arguments and the package's PC SDK type select (<paramref name="previous"/> when none).</summary>
    internal static GameAgentPlatType Detect(IReadOnlyList<string> args, string? sdkType, GameAgentPlatType previous, ref IntPtr parent)
    {
        int n = args.Count;
        int count360 = 3;
        for (int i = 1; i < n; i++)
        {
            var parts = args[i].Split(':');
            if (parts.Length != 2)
                continue;
            if (parts[0] is "auth_key" or "uid" or "extraInfo")
                count360--;
            else if (parts[0] == "hWndParent" && int.TryParse(parts[1], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int handle))
                parent = handle;
        }
        int countQQ = 4;
        bool flash = false;
        string? marker = null;
        if (n >= 2)
        {
            for (int i = 0; i < n; i++)
            {
                var parts = args[i].Split('=');
                if (parts.Length == 2 && parts[0] is "id" or "key" or "pfkey" or "port")
                    countQQ--;
                if (i >= 1 && parts.Length == 2 && parts[0] == "Flash2144")
                    flash = true;
                if (marker is null)
                {
                    int eq = args[i].IndexOf('=');
                    string head = eq < 0 ? args[i] : args[i][..eq];
                    if (PortalMarkers.Contains(head))
                        marker = head;
                }
            }
        }
        var type = previous;
        if (sdkType == "4399")
            type = GameAgentPlatType._4399;
        else if (sdkType == "feihuo")
            type = GameAgentPlatType.feihuo;
        if (count360 == 0) return GameAgentPlatType._360PC;
        if (countQQ == 0) return GameAgentPlatType.QQ;
        if (flash) return GameAgentPlatType.Flash2144;
        return marker switch
        {
            "ShunWang" => GameAgentPlatType.ShunWang,
            "xunlei" => GameAgentPlatType.Thunder,
            "EightyNinety" => GameAgentPlatType._8090,
            "baidu" => GameAgentPlatType.baidu,
            _ => type,
        };
    }

    /// <summary>Detects the platform and starts its agent (none on Android and iOS).</summary>
    public static void InitAgent()
    {
        if (IsAndOrIOS())
            return;
        CheckGameAgentType();
        switch (cur_type)
        {
            case GameAgentPlatType.QQ:
                Persistent(QQPC.QQGameAgent.getInstance(), "QQ").connect();
                break;
            case GameAgentPlatType._360PC:
                Persistent(_360PC._360GameAgent.getInstance(), "_360PC").Init();
                break;
        }
    }

    /// <summary>The agent component, or a new one on a new object of that name that survives scene loads.</summary>
    private static T Persistent<T>(T? existing, string name) where T : Behaviour
    {
        if (IsAlive(existing))
            return existing!;
        var go = new GameObject(name);
        KeepAcrossSceneLoads(go);
        return go.AddComponent<T>();
    }

    /// <summary>No registry is read: always the empty text.</summary>
    public static string GetFlashRegistry(string subkey, string key) => string.Empty;

    public static bool IsAndOrIOS() => RunTimeDetails.Platform is (int)RunTimeDetails.PlatType.Android or (int)RunTimeDetails.PlatType.IOS;

    public static string GetUserId() => cur_type switch
    {
        GameAgentPlatType.QQ => QQPC.QQGameAgent.OpenId,
        GameAgentPlatType._360PC => _360PC._360GameAgent.GetUid(),
        _ => string.Empty,
    };

    public static string GetToken() => cur_type switch
    {
        GameAgentPlatType.QQ => QQPC.QQGameAgent.OpenKey,
        GameAgentPlatType._360PC => _360PC._360GameAgent.GetAuthKey(),
        _ => string.Empty,
    };

    public static string GetExtraInfo() => cur_type switch
    {
        GameAgentPlatType.QQ => QQPC.QQGameAgent.PfKey,
        GameAgentPlatType._360PC => _360PC._360GameAgent.GetExtraInfo(),
        _ => string.Empty,
    };

    public static string GetLoginTime() => string.Empty;

    /// <summary>On the launcher platform the launcher's own answer (0 when its library or export is missing); "1" elsewhere.</summary>
    public static string UserAuthentic() =>
        cur_type == GameAgentPlatType._360PC ? _360PC._360GameAgent.UserAuthentic().ToString(System.Globalization.CultureInfo.InvariantCulture) : "1";

    public static void Mai(string url)
    {
        if (cur_type == GameAgentPlatType._360PC)
            _360PC._360GameAgent.Mai(url);
    }

    public static void SetFileLogEnable(bool enable) => FileLogEnable = enable;

    /// <summary>An empty operation: callers pass their lines (isAdd true), nothing is written.</summary>
    public static void FileLog(string log, bool isAdd)
    {
    }

    public static IntPtr GetParentHandle() => parentHandle;

    public static void SetParentHandle(IntPtr handle) => parentHandle = handle;

    protected override void Awake() => instance = this;

    /// <summary>Back to the start state (tests).</summary>
    internal static void Reset()
    {
        cur_type = GameAgentPlatType.None;
        parentHandle = IntPtr.Zero;
    }
}
