namespace Engine.Core;

/// <summary>
/// Raises a multicast callback subscriber by subscriber: one that throws is logged and the others
/// still hear it. Walking the invocation list allocates nothing, so per-frame events can use it.
/// </summary>
public static class Multicast
{
    public static void Raise(Action? handlers)
    {
        if (handlers is null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T arg)
    {
        if (handlers is null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(arg); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 arg1, T2 arg2)
    {
        if (handlers is null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(arg1, arg2); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
