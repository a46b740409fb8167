using Engine.Core;

namespace Tavrin;

/// <summary>Calls the subscribers of a multicast callback one by one, so one that throws (logged) does not keep the others from hearing it.</summary>
internal static class Subscribers
{
    public static void Raise(Action? handlers, string what)
    {
        if (handlers is null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(); }
            catch (Exception e) { Log.Error($"{what}: a subscriber failed: {e.Message}"); }
        }
    }

    public static void Raise<TDelegate, TData>(TDelegate? handlers, TData data, Action<TDelegate, TData> call, string what) where TDelegate : Delegate
    {
        if (handlers is null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { call(h, data); }
            catch (Exception e) { Log.Error($"{what}: a subscriber failed: {e.Message}"); }
        }
    }
}
