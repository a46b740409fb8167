/*
 * Dispatches one UI event to the components that implement its handler interface. GetEventHandler
 * walks up the parents with CanHandle, ExecuteHierarchy passes the object it finds to Execute, and
 * Execute calls the functor on that object's handlers. CanHandle and Execute apply the same
 * enabled test and must stay in step, or the walk could stop at an object where nothing runs.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Runs UI events on handlers. <see cref="Execute{T}"/> runs every enabled handler of the kind on
/// exactly one object (no bubbling); <see cref="ExecuteHierarchy{T}"/> bubbles to the nearest
/// object upward that has one. A handler that throws is logged and the others still run.
/// </summary>
[Engine.Scripting.LuaClass]
public static class ExecuteEvents
{
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> functor) where T : class, IEventSystemHandler
    {
        if (target is null || !target) return false;
        var handlers = target.GetComponents<T>();
        int ran = 0;
        foreach (var h in handlers)
        {
            // Tested just before each call, so a handler that an earlier one disabled is skipped.
            // Handlers that are not Behaviours have no enabled state and run regardless.
            if (h is Behaviour b && !b.IsActiveAndEnabled) continue;
            // Counted before the call, so a handler that throws still makes the result true.
            ran++;
            try { functor(h, data); }
            catch (Exception e) { Log.Exception(e); }
        }
        return ran > 0;
    }

    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData data, Action<T, PointerEventData> functor) where T : class, IEventSystemHandler
    {
        // The result is the object found, not whether its handlers succeeded; null means no object
        // up to the top could take the event.
        var target = GetEventHandler<T>(root);
        if (target is not null) Execute(target, data, functor);
        return target;
    }

    /// <summary>The nearest object from <paramref name="root"/> upward with an enabled handler of the kind.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (root is null || !root) return null;
        // The walk starts at root itself: for a label without a click handler under a button with
        // one, the button is returned.
        for (var t = root.Transform; t is not null; t = t.Parent)
            if (CanHandle<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class
    {
        foreach (var h in go.GetComponents<T>())
            if (h is not Behaviour b || b.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>
    /// Each delegate's type fixes T, so passing pointerClickHandler makes Execute look for
    /// IPointerClickHandler. They capture nothing and are shared, so a dispatch creates no new
    /// delegate.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, PointerEventData> pointerEnterHandler = (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> pointerExitHandler = (h, d) => h.OnPointerExit(d);
    public static readonly Action<IPointerDownHandler, PointerEventData> pointerDownHandler = (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> pointerUpHandler = (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> pointerClickHandler = (h, d) => h.OnPointerClick(d);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> initializePotentialDrag = (h, d) => h.OnInitializePotentialDrag(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> beginDragHandler = (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> dragHandler = (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> endDragHandler = (h, d) => h.OnEndDrag(d);
    public static readonly Action<IDropHandler, PointerEventData> dropHandler = (h, d) => h.OnDrop(d);
    public static readonly Action<IScrollHandler, PointerEventData> scrollHandler = (h, d) => h.OnScroll(d);
}
