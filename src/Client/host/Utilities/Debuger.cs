using Engine.Core;

namespace Game;

/// <summary>Logging front end; its Lua error lines carry the Lua stack.</summary>
public static class Debuger
{
    public static void Log(string text) => Engine.Core.Log.Info(text);

    public static void LogError(string text) => Engine.Core.Log.Error(text);

    /// <summary>Logs the message with the Lua stack ("debug.traceback"); the empty text when Lua is not running.</summary>
    public static void LuaLogError(string message) => Engine.Core.Log.Error(LuaManager.Invoke<string, string>("debug.traceback", message) ?? string.Empty);

    /// <summary>As <see cref="LuaLogError(string)"/>, naming the object the line is about.</summary>
    public static void LuaLogError(string message, EngineObject? context)
    {
        var text = LuaManager.Invoke<string, string>("debug.traceback", message) ?? string.Empty;
        Engine.Core.Log.Error(context is null ? text : $"{text}\n(context: {context.Name})");
    }
}
