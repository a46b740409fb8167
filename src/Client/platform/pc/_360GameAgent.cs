using System.Runtime.InteropServices;
using Engine.Core;

namespace _360PC;

/// <summary>
/// The launcher agent: reads the launcher's identity from the command line ("auth_key:…",
/// "uid:…", "extraInfo:…"), creates the launcher's named event and calls the launcher library
/// "360GameLauncher.dll", which loads only from the program's own folder by full path.
/// </summary>
public sealed class _360GameAgent : Behaviour
{
    public const string LauncherLibrary = "360GameLauncher.dll";
    public const string EventName = @"Global\qtrmbx360game";

    private static string authKey = string.Empty;
    private static string uid = string.Empty;
    private static string extraInfo = string.Empty;
    private static _360GameAgent? instance;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int UserAuthenticDelegate(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int Launch360GameDelegate();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int PayDelegate([MarshalAs(UnmanagedType.LPUTF8Str)] string url);

    public static _360GameAgent? getInstance() => instance;

    public static string GetAuthKey() => authKey;

    public static string GetUid() => uid;

    public static string GetExtraInfo() => extraInfo;

    /// <summary>Reads the launcher's arguments; without them the game is asked to quit. The named event is created in every case.</summary>
    public void Init()
    {
        var args = Tavrin.GameAgent.Arguments();
        if (args.Length < 2)
            Application.Quit();
        else
        {
            for (int i = 1; i < args.Length; i++)
            {
                var parts = args[i].Split(':');
                if (parts.Length != 2)
                    continue;
                switch (parts[0])
                {
                    case "auth_key": authKey = parts[1]; break;
                    case "uid": uid = parts[1]; break;
                    case "extraInfo": extraInfo = parts[1]; break;
                }
            }
            if (authKey.Length == 0 || uid.Length == 0)
                Application.Quit();
        }
        Win32API.CreateEvent(IntPtr.Zero, false, false, EventName);
    }

    /// <summary>The launcher library's handle (loaded on first use), or the null handle when it cannot be loaded.</summary>
    public static IntPtr Load360Dll()
    {
        var loaded = Win32API.GetModuleHandle(LauncherLibrary);
        return loaded != IntPtr.Zero ? loaded : Win32API.LoadLibrary(LauncherLibrary);
    }

    /// <summary>The launcher's authentication of the program's own window; 0 when the library or export is missing.</summary>
    public static int UserAuthentic() =>
        Export<UserAuthenticDelegate>("QH_UserAuthentic") is { } call ? call(Win32API.GetProcessWnd()) : 0;

    public static void Launch360Game() => Export<Launch360GameDelegate>("QH_Open360Game")?.Invoke();

    public static void Mai(string url) => Export<PayDelegate>("QH_OpenPayUrl")?.Invoke(url ?? string.Empty);

    private static T? Export<T>(string name) where T : Delegate
    {
        var module = Load360Dll();
        if (module == IntPtr.Zero)
            return null;
        var address = Win32API.GetProcAddress(module, name);
        return address == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<T>(address);
    }

    protected override void Awake() => instance = this;

    protected override void OnApplicationQuit() => Log.Info("Game Quit");

    /// <summary>Back to the start state (tests).</summary>
    internal static void Reset()
    {
        authKey = uid = extraInfo = string.Empty;
    }
}
