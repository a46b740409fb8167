/*
 * Calls a public instance method by name on a target object, looked up again on each Invoke; a
 * missing target or empty name does nothing, and failures are logged rather than thrown to the
 * event.
 */
using System.Reflection;
using Engine.Core;

namespace Engine.UI;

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
            // The lookup uses the argument's runtime type; a null argument looks for an object
            // parameter. Without a match, the parameterless overload below is tried.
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
