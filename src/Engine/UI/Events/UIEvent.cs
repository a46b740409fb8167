using Engine.Core;

namespace Engine.UI;

/// <summary>
/// An event without arguments: authored calls (an object and the name of a public method without
/// parameters, found by reflection) run first, then the listeners added from code or Lua. A
/// listener that throws is logged and the others still run.
/// </summary>
[Engine.Scripting.LuaClass]
[Serializable]
public class UIEvent
{
    public List<PersistentCall> persistentCalls = new();
    private readonly List<Action> _listeners = new();

    public void AddListener(Action call) { if (call is not null) _listeners.Add(call); }
    public void RemoveListener(Action call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();
    public int GetListenerCount() => _listeners.Count;
    public int GetPersistentEventCount() => persistentCalls.Count;

    public void Invoke()
    {
        foreach (var p in persistentCalls) p.Invoke(null, false);
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
