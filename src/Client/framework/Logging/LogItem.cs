namespace Tavrin;

/// <summary>One module log record, handed to each appender by value.</summary>
public struct LogItem
{
    public string ModuleName;
    public LogSeverity Severity;
    public DateTime RecordTime;
    public string Message;

    /// <summary>The record time as appenders print it: general date and time to the second.</summary>
    internal string RecordTimeText => RecordTime.ToString("G");
}
