namespace Engine.Core;

/// <summary>
/// The engine console. Callable from any thread. Each record goes to standard error (unless
/// switched off) and to every registered listener, in registration order; a listener that throws
/// is skipped for that record and the others still hear it.
/// </summary>
[Engine.Scripting.LuaClass]
public static class Log
{
    /// <summary>Receives (type, message, stack trace or empty).</summary>
    public delegate void Listener(LogType type, string message, string stackTrace);

    private static readonly object Gate = new();
    private static Listener[] _listeners = Array.Empty<Listener>();

    /// <summary>When false, records reach only the listeners (tests switch stderr off).</summary>
    public static bool WriteToStandardError { get; set; } = true;

    /// <summary>Records below this type are not written to standard error (listeners get all).</summary>
    public static LogType StandardErrorLevel { get; set; } = LogType.Log;

    public static void AddListener(Listener listener)
    {
        lock (Gate) _listeners = [.. _listeners, listener];
    }

    public static void RemoveListener(Listener listener)
    {
        lock (Gate)
        {
            int i = Array.IndexOf(_listeners, listener);
            if (i < 0) return;
            var copy = new List<Listener>(_listeners);
            copy.RemoveAt(i);
            _listeners = copy.ToArray();
        }
    }

    public static void Info(object? message) => Write(LogType.Log, message?.ToString() ?? "Null", "");
    public static void Warning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null", "");
    public static void Error(object? message) => Write(LogType.Error, message?.ToString() ?? "Null", "");

    /// <summary>Writes an exception with its type, message and full stack trace.</summary>
    public static void Exception(Exception e) => Write(LogType.Exception, $"{e.GetType().FullName}: {e.Message}", e.ToString());

    public static void InfoFormat(string format, params object?[] args) => Info(string.Format(format, args));
    public static void WarningFormat(string format, params object?[] args) => Warning(string.Format(format, args));
    public static void ErrorFormat(string format, params object?[] args) => Error(string.Format(format, args));

    public static void Write(LogType type, string message, string stackTrace)
    {
        if (WriteToStandardError && type >= StandardErrorLevel)
        {
            string prefix = type switch
            {
                LogType.Warning => "[warning] ",
                LogType.Error => "[error] ",
                LogType.Exception => "[exception] ",
                _ => "",
            };
            string text = type == LogType.Exception && stackTrace.Length > 0 ? prefix + stackTrace : prefix + message;
            lock (Gate) System.Console.Error.WriteLine(text);
        }
        foreach (var l in Volatile.Read(ref _listeners))
        {
            try { l(type, message, stackTrace); }
            catch (Exception e) when (type != LogType.Exception)
            {
                System.Console.Error.WriteLine("[exception] log listener failed: " + e);
            }
            catch
            {
                // A listener that fails while reporting an exception is dropped for this record.
            }
        }
    }
}
