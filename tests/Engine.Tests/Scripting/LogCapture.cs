/*
 * Listens to the engine log from construction until Dispose, and returns the messages of Error
 * level and above as a new list, copied under the lock that guards the records.
 */
using Engine.Core;

namespace Engine.Tests.Scripting;

/// <summary>Collects console records while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Log.Listener listener;
    private readonly List<(LogType Type, string Message)> records = new();

    public LogCapture()
    {
        listener = (t, m, _) => { lock (records) records.Add((t, m)); };
        Log.AddListener(listener);
    }

    public List<string> Errors
    {
        get { lock (records) return records.Where(r => r.Type >= LogType.Error).Select(r => r.Message).ToList(); }
    }

    public void Dispose() => Log.RemoveListener(listener);
}
