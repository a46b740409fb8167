using Engine.Core;

namespace Tavrin;

/// <summary>Device services over the Java class "com.tavrin.nativeaccess.DeviceTool"; for now the stop-game request.</summary>
public static class DeviceTool
{
    /// <summary>Logs "NEW STOP Game!!" and asks the activity to end the game; returns at once.</summary>
    public static void StopGame()
    {
        Log.Error("NEW STOP Game!!");
        AndroidChannelAgent.ExitGame();
    }
}
