namespace Tavrin;

/// <summary>
/// The ordered list of registered appenders. The same appender may be registered more than once.
/// Changes replace the list as a whole, so a record dispatched on another thread always walks one
/// consistent snapshot.
/// </summary>
public sealed class LogDispatcher
{
    private readonly object changeLock = new();
    private volatile ILogAppender[] appenders = [];

    public void AddAppender(ILogAppender appender)
    {
        ArgumentNullException.ThrowIfNull(appender);
        lock (changeLock)
        {
            appenders = [.. appenders, appender];
        }
    }

    /// <summary>Removes the first registration of the appender; false when it was not registered.</summary>
    public bool RemoveAppender(ILogAppender appender)
    {
        lock (changeLock)
        {
            var current = appenders;
            int index = Array.IndexOf(current, appender);
            if (index < 0)
                return false;
            var next = new ILogAppender[current.Length - 1];
            Array.Copy(current, 0, next, 0, index);
            Array.Copy(current, index + 1, next, index, current.Length - index - 1);
            appenders = next;
            return true;
        }
    }

    public void ClearAppenders()
    {
        lock (changeLock)
        {
            appenders = [];
        }
    }

    /// <summary>Hands the record to each appender in registration order; an appender's exception is not caught.</summary>
    public void Dispatch(LogItem item)
    {
        foreach (var appender in appenders)
            appender.AppendLog(item);
    }
}
