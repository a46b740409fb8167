/*
 * Stores log items under a lock, so Items can be read from one thread while another appends.
 */
using Tavrin;

namespace Client.Tests.Framework;

/// <summary>Keeps every record it is given.</summary>
internal sealed class RecordingAppender : ILogAppender
{
    private readonly List<LogItem> items = new();

    public LogItem[] Items
    {
        get
        {
            // Returns a copy that later appends do not change.
            lock (items)
                return [.. items];
        }
    }

    public Action<LogItem>? OnAppend { get; set; }

    public void AppendLog(LogItem item)
    {
        lock (items)
            items.Add(item);
        // Runs after the item is stored and outside the lock.
        OnAppend?.Invoke(item);
    }
}
