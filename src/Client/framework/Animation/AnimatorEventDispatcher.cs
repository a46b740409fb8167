using Engine.Animation;
using Engine.Core;

namespace Tavrin;

/// <summary>
/// Per-object registry of animator event handlers by event name. A dispatch calls the handlers in
/// registration order, as the list stood when it started; an exception in a handler ends it.
/// </summary>
public sealed class AnimatorEventDispatcher : Behaviour
{
    private readonly Dictionary<string, AnimatorEventHandler> eventHandlers = new(StringComparer.Ordinal);

    /// <summary>Appends a handler to the name's list and returns it (the value to unlisten with).</summary>
    public AnimatorEventHandler ListenEvent(string eventName, AnimatorEventHandler handler)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        eventHandlers[eventName] = eventHandlers.TryGetValue(eventName, out var list) ? list + handler : handler;
        return handler;
    }

    /// <summary>Removes the last registration of the handler; the name is forgotten when none is left.</summary>
    public void UnlistenEvent(string eventName, AnimatorEventHandler handler)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (!eventHandlers.TryGetValue(eventName, out var list)) return;
        var rest = list - handler;
        if (rest is null) eventHandlers.Remove(eventName);
        else eventHandlers[eventName] = rest;
    }

    /// <summary>Whether the name has an entry (it has one while a handler is registered for it).</summary>
    internal bool IsListening(string eventName) => eventHandlers.ContainsKey(eventName);

    public void DispatchEvent(string eventName, string param, AnimatorStateInfo stateInfo)
    {
        if (eventName is not null && eventHandlers.TryGetValue(eventName, out var list))
            list(param, stateInfo);
    }

    /// <summary>Calls <paramref name="complete"/> once, at the next dispatch of the name.</summary>
    public void WaitEvent(string eventName, AnimatorEventHandler complete)
    {
        ArgumentNullException.ThrowIfNull(complete);
        var listener = new OneShotListener(complete, eventName, this);
        ListenEvent(eventName, listener.handler);
    }

    /// <summary>The one-shot wait of <see cref="WaitEvent"/>: calls its handler once, then removes itself.</summary>
    public sealed class OneShotListener
    {
        private readonly AnimatorEventHandler complete;
        private readonly string eventName;
        internal readonly AnimatorEventHandler handler;
        private readonly AnimatorEventDispatcher dispatcher;

        internal OneShotListener(AnimatorEventHandler complete, string eventName, AnimatorEventDispatcher dispatcher)
        {
            this.complete = complete;
            this.eventName = eventName;
            handler = OnEvent;
            this.dispatcher = dispatcher;
        }

        private void OnEvent(string param, AnimatorStateInfo stateInfo)
        {
            // Removed even when the caller's handler throws, so the wait stays one-shot.
            try { complete(param, stateInfo); }
            finally { dispatcher.UnlistenEvent(eventName, handler); }
        }
    }
}
