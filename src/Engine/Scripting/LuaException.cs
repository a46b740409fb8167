namespace Engine.Scripting;

/// <summary>
/// A Lua error that reached the host: raised in a script the host ran or called. Carries the Lua
/// error message and the Lua stack at the point of the error.
/// </summary>
public sealed class LuaException : Exception
{
    public LuaException(string luaMessage, string? luaTraceback = null)
        : base(string.IsNullOrEmpty(luaTraceback) ? luaMessage : luaMessage + "\n" + luaTraceback.TrimStart('\n'))
    {
        LuaMessage = luaMessage;
        LuaTraceback = luaTraceback ?? "";
    }

    /// <summary>The error message as Lua gave it (for a host exception raised in Lua: its message).</summary>
    public string LuaMessage { get; }

    /// <summary>The Lua stack traceback taken when the error was raised; empty when none was taken.</summary>
    public string LuaTraceback { get; }
}
