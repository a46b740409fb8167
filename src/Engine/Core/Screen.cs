namespace Engine.Core;

/// <summary>
/// The program's screen settings. <see cref="SleepTimeout"/> is how long the screen may stay idle
/// before the system dims it (seconds, or a <see cref="Core.SleepTimeout"/> value); a desktop
/// window keeps the value for the game to read and lets the desktop decide.
/// </summary>
[Engine.Scripting.LuaClass]
public static class Screen
{
    public static int SleepTimeout { get; set; } = Core.SleepTimeout.SystemSetting;

    /// <summary>The drawing area's size in pixels (the graphics device's).</summary>
    public static int Width => Engine.Rendering.Graphics.Device.ScreenWidth;

    public static int Height => Engine.Rendering.Graphics.Device.ScreenHeight;

    /// <summary>Dots per inch of the screen; the desktop reports 96.</summary>
    public static float Dpi { get; set; } = 96f;
}
