namespace Tavrin;

/// <summary>Receives every module log record; there is no severity filter.</summary>
public interface ILogAppender
{
    void AppendLog(LogItem item);
}
