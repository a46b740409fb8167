using System.Collections.Concurrent;
using Engine.Core;

namespace Engine.Platform.JavaBridge;

/// <summary>
/// The Java side's own thread: calls into proxies (listeners, callbacks) run here in posting
/// order, as they would on a device's Java threads. Made on first use; a background thread for
/// the life of the process. An exception of one call is logged and the next call runs.
/// </summary>
public sealed class JavaThread
{
    private readonly BlockingCollection<Action> queue = new();
    private readonly Thread thread;

    internal JavaThread()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "Java" };
        thread.Start();
    }

    /// <summary>Whether the caller is this thread.</summary>
    public bool IsCurrent => Thread.CurrentThread == thread;

    /// <summary>Runs the work on the Java thread after what was posted before. Any thread.</summary>
    public void Post(Action work) => queue.Add(work ?? throw new ArgumentNullException(nameof(work)));

    /// <summary>Calls a proxy's method on the Java thread.</summary>
    public void Call(JavaProxy proxy, string method, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(proxy);
        Post(() => proxy.Invoke(method, args));
    }

    private void Run()
    {
        foreach (var work in queue.GetConsumingEnumerable())
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Log.Error("Java thread: " + e);
            }
        }
    }
}
