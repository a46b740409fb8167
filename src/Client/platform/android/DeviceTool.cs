using Engine.Core;
using Engine.Platform.JavaBridge;
using Engine.Scripting;

namespace Tavrin;

/// <summary>Device services over the Java class "com.tavrin.nativeaccess.DeviceTool": identifiers, battery and the stop-game request.</summary>
[LuaClass]
public static class DeviceTool
{
    private const string javaClassName = "com.tavrin.nativeaccess.DeviceTool";
    private static JavaClass? deviceToolClass;

    public static string? GetUniqueID() => Java.CallStatic<string>("getUniqueID");

    public static string? GetUUID() => Java.CallStatic<string>("getUUID");

    public static int GetBatteryLevel() => Java.CallStatic<int>("getBatteryLevel");

    /// <summary>Logs "NEW STOP Game!!" and asks the activity to end the game; returns at once.</summary>
    [LuaHide]
    public static void StopGame()
    {
        Log.Error("NEW STOP Game!!");
        AndroidChannelAgent.ExitGame();
    }

    private static JavaClass Java => deviceToolClass ??= JavaVM.GetClass(javaClassName);
}
