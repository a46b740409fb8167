namespace Tavrin;

/// <summary>
/// Registry of the named module loggers and of the log appenders. No appender is registered by
/// default, so records are dropped until one is added.
/// </summary>
public static class LogSystem
{
    private static readonly LogDispatcher dispatcher = new();
    private static readonly Dictionary<string, Logger> loggers = new(StringComparer.Ordinal);

    /// <summary>The logger of the module, made on first request. Any thread.</summary>
    public static Logger GetLogger(string moduleName)
    {
        ArgumentNullException.ThrowIfNull(moduleName);
        lock (loggers)
        {
            if (!loggers.TryGetValue(moduleName, out var logger))
            {
                logger = new Logger(dispatcher, moduleName);
                loggers.Add(moduleName, logger);
            }
            return logger;
        }
    }

    public static void AddAppender(ILogAppender appender) => dispatcher.AddAppender(appender);

    public static bool RemoveAppender(ILogAppender appender) => dispatcher.RemoveAppender(appender);

    public static void ClearAppenders() => dispatcher.ClearAppenders();
}
