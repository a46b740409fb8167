/*
 * Stamps each message with module name, severity and local time and passes it to the dispatcher it
 * was given. The per-severity methods go through the Log overloads, and the formatting overload
 * ends in the plain one. Appenders run on the calling thread before the call returns, so a slow
 * one delays the caller and an exception from one reaches it.
 */
namespace Tavrin;

/// <summary>One module's logger; every holder of a module name shares one logger.</summary>
public sealed class Logger
{
    private readonly LogDispatcher dispatcher;

    internal Logger(LogDispatcher dispatcher, string moduleName)
    {
        this.dispatcher = dispatcher;
        ModuleName = moduleName;
    }

    public string ModuleName { get; }

    public void Log(LogSeverity severity, string message)
    {
        // The time is taken once here, so every appender sees the same one.
        dispatcher.Dispatch(new LogItem
        {
            ModuleName = ModuleName,
            Severity = severity,
            RecordTime = DateTime.Now,
            Message = message,
        });
    }

    /// <summary>
    /// Formats even when no appender is registered, and a placeholder without an argument throws
    /// FormatException.
    /// </summary>
    public void Log(LogSeverity severity, string format, params object[] args) => Log(severity, string.Format(format, args));

    public void LogDebug(string message) => Log(LogSeverity.Debug, message);

    public void LogDebug(string format, params object[] args) => Log(LogSeverity.Debug, format, args);

    public void LogInfo(string message) => Log(LogSeverity.Info, message);

    public void LogInfo(string format, params object[] args) => Log(LogSeverity.Info, format, args);

    public void LogWarning(string message) => Log(LogSeverity.Warning, message);

    public void LogWarning(string format, params object[] args) => Log(LogSeverity.Warning, format, args);

    public void LogError(string message) => Log(LogSeverity.Error, message);

    public void LogError(string format, params object[] args) => Log(LogSeverity.Error, format, args);

    /// <summary>Logs the exception's full text: type, message and stack.</summary>
    public void LogError(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Log(LogSeverity.Error, e.ToString());
    }
}
