using Engine.Core;
using Engine.Scripting;

namespace Tavrin;

/// <summary>
/// The front of the PC launcher agents. This first piece is the agent's file log, which writes
/// nothing in this build, and its switch, which nothing reads.
/// </summary>
[LuaClass]
public sealed class GameAgent : Behaviour
{
    /// <summary>Set by <see cref="SetFileLogEnable"/>; nothing reads it.</summary>
    public static bool FileLogEnable;

    public static void SetFileLogEnable(bool enable) => FileLogEnable = enable;

    /// <summary>An empty operation: callers pass their lines (isAdd true), nothing is written.</summary>
    public static void FileLog(string log, bool isAdd)
    {
    }
}
