using Engine.Scripting;

namespace Game;

/// <summary>
/// The build switches. Every member is fixed by the build, except the platform code, which the
/// player's command line may change (the desktop runs the PC paths as Standalone).
/// </summary>
[LuaClass]
public static partial class RunTimeDetails
{
    public const bool IsEditor = false;
    public const bool IsWebGL = false;
    public const bool IsWXGame = false;
    public const bool IsMicroPlayer = false;
    public const bool SimulateAssetBundle = false;

    /// <summary>The platform code (<see cref="PlatType"/>); Android as built.</summary>
    public static int Platform { get; private set; } = (int)PlatType.Android;

    public static bool FullResPlayer() => false;

    /// <summary>Selects the platform code before the game starts (the player's command line).</summary>
    [LuaHide]
    public static void SelectPlatform(PlatType platform) => Platform = (int)platform;
}
