using System.Reflection;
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

/// <summary>An authored call of a <see cref="UIEvent"/> or <see cref="UIEvent{T}"/>.</summary>
[Serializable]
public class PersistentCall
{
    public EngineObject? target;
    public string methodName = "";

    internal void Invoke(object? argument, bool hasArgument)
    {
        if (target is null || !target || string.IsNullOrEmpty(methodName)) return;
        try
        {
            var type = target.GetType();
            MethodInfo? m = hasArgument ? type.GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, [argument?.GetType() ?? typeof(object)]) : null;
            if (m is not null) { m.Invoke(target, [argument]); return; }
            m = type.GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (m is null) { Log.Warning($"UI event: {type.Name} has no public method '{methodName}'"); return; }
            m.Invoke(target, null);
        }
        catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
        catch (Exception e) { Log.Exception(e); }
    }
}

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
        foreach (var l in _listeners.ToArray())
        {
            try { l(argument); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
