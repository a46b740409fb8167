using Engine.Scripting;

namespace Tavrin;

/// <summary>
/// The scripts' front of the channel SDK: forwards login, logout, pay, behaviour reports and the
/// channel's switches to <see cref="AndroidChannelAgent"/>, and keeps the seven callbacks the
/// channel's answers are delivered to. The answers arrive on a Java thread and the callbacks run
/// on the main thread, in the dispatcher's next frame (<see cref="ToMainThread"/>).
/// </summary>
[LuaClass]
public static class ChannelAgent
{
    public delegate void LoginCallBack(LoginData loginData);
    public delegate void LogoutCallBack(string? reason);
    public delegate void UserInfoRefreshAction(UserInfo userInfo);
    public delegate void DoExitAction();
    public delegate void MaiCallBack(MaiData chargedata);
    public delegate void InitCallBack(string? result);
    public delegate void OnMessageCallBack(string? message);

    private static readonly Lock cacheGate = new();
    private static volatile LoginCallBack? loginCallback;
    private static volatile LogoutCallBack? logoutCallback;
    private static volatile UserInfoRefreshAction? userInfoRefreshAction;
    private static volatile DoExitAction? doExitAction;
    private static volatile MaiCallBack? maiCallback;
    private static volatile InitCallBack? initCallback;
    private static volatile OnMessageCallBack? onMessageCallBack;
    private static bool onPause;
    private static string cacheMsg = string.Empty;

    /// <summary>The role information pushed to the channel; the refresh action fills it before each push.</summary>
    [LuaHide]
    public static UserInfo UserData { get; set; } = new();

    /// <summary>The channel's switches of the last <see cref="GetPlatInfo"/>.</summary>
    [LuaHide]
    public static PlatInfo PlatData { get; set; } = new();

    internal static LoginCallBack? LoginHandler => loginCallback;
    internal static LogoutCallBack? LogoutHandler => logoutCallback;
    internal static UserInfoRefreshAction? RefreshHandler => userInfoRefreshAction;
    internal static DoExitAction? ExitHandler => doExitAction;
    internal static MaiCallBack? MaiHandler => maiCallback;
    internal static InitCallBack? InitHandler => initCallback;
    internal static OnMessageCallBack? MessageHandler => onMessageCallBack;

    public static void Init() => AndroidChannelAgent.Init();

    public static void Login() => AndroidChannelAgent.Login();

    public static void Logout() => AndroidChannelAgent.Logout();

    public static string? GetAgentId() => AndroidChannelAgent.AgentId();

    public static void Mai(MaiRequest request) => AndroidChannelAgent.Mai(request ?? throw new ArgumentNullException(nameof(request)));

    public static void BehaviourTrigger(BehaviourType behaviour) => AndroidChannelAgent.BehaviourTrigger(behaviour);

    public static void BehaviourTriggerParam(BehaviourType behaviour, string[] arg) => AndroidChannelAgent.BehaviourTriggerParam(behaviour, arg);

    public static void FacebookActive(string type) => AndroidChannelAgent.FacebookActive(type);

    public static PlatInfo GetPlatInfo()
    {
        AndroidChannelAgent.GetPlatInfo(PlatData);
        return PlatData;
    }

    public static void ConnectPlatGM() => AndroidChannelAgent.ConnectPlatGM();

    public static bool IsPaused()
    {
        lock (cacheGate)
            return onPause;
    }

    public static string PlatCacheMessage()
    {
        lock (cacheGate)
            return cacheMsg;
    }

    public static void SetLoginCallBack(LoginCallBack? callback) => loginCallback = callback;

    public static void SetLogoutCallBack(LogoutCallBack? callback) => logoutCallback = callback;

    public static void SetUserInfoRefreshAction(UserInfoRefreshAction? action) => userInfoRefreshAction = action;

    public static void SetDoExitAction(DoExitAction? action) => doExitAction = action;

    public static void SetMaiCallBack(MaiCallBack? callback) => maiCallback = callback;

    public static void SetInitCallBack(InitCallBack? callback) => initCallback = callback;

    public static void SetOnMessageCallBack(OnMessageCallBack? callback) => onMessageCallBack = callback;

    /// <summary>Keeps the channel's last message; "onPause" and "onResume" switch the paused flag. Any thread.</summary>
    [LuaHide]
    public static void CacheMessage(string? message)
    {
        lock (cacheGate)
        {
            cacheMsg = message ?? string.Empty;
            if (message == "onPause")
                onPause = true;
            else if (message == "onResume")
                onPause = false;
        }
    }

    /// <summary>Clears the callbacks and records (tests).</summary>
    internal static void Reset()
    {
        loginCallback = null;
        logoutCallback = null;
        userInfoRefreshAction = null;
        doExitAction = null;
        maiCallback = null;
        initCallback = null;
        onMessageCallBack = null;
        UserData = new UserInfo();
        PlatData = new PlatInfo();
        lock (cacheGate)
        {
            onPause = false;
            cacheMsg = string.Empty;
        }
    }
}
