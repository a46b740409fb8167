using Engine.Core;

namespace Tavrin;

/// <summary>Appender that writes each record to the engine console with its severity's channel.</summary>
public sealed class LogConsole : ILogAppender
{
    public void AppendLog(LogItem item)
    {
        string text = string.Format("[{0}][{1}]: {2}", item.ModuleName, item.RecordTimeText, item.Message);
        switch (item.Severity)
        {
            case LogSeverity.Debug:
            case LogSeverity.Info:
                Log.Info(text);
                break;
            case LogSeverity.Warning:
                Log.Warning(text);
                break;
            default:
                Log.Error(text);
                break;
        }
    }
}
