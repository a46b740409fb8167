/*
 * Passes one value first to the authored calls, which find their method by its runtime type, and
 * then to the code listeners in the order they were added.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>An event with one argument, as <see cref="UIEvent"/>.</summary>
[Serializable]
public class UIEvent<T>
{
    public List<PersistentCall> persistentCalls = new();
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> call) { if (call is not null) _listeners.Add(call); }
    public void RemoveListener(Action<T> call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();
    public int GetListenerCount() => _listeners.Count;

    public void Invoke(T argument)
    {
        foreach (var p in persistentCalls) p.Invoke(argument, true);
        // Iterates over a copy, so listeners may add or remove others while running; such changes
        // take effect from the next Invoke.
        foreach (var l in _listeners.ToArray())
        {
            try { l(argument); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
