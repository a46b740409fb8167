using System.Numerics;
using Engine.Controls;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Turns the left pointer into UI events each Update: enter and exit along the hovered chain,
/// down and up, click (only on the object that took the press, and not after a drag began),
/// begin drag once the pointer moved <see cref="pixelDragThreshold"/> pixels, drag, drop and end
/// drag, scroll. Hover changes come first in a step. Releasing sends up, then click or drop, then end drag. Down, click, drop and
/// scroll bubble to the nearest handler; the others run on their object only.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class EventSystem : Behaviour
{
    public int pixelDragThreshold = 10;
    private readonly PointerEventData _pointer;
    private readonly List<RaycastResult> _hits = new();
    private bool _pressed;
    private static EventSystem? _current;

    public EventSystem() => _pointer = new PointerEventData(this) { pointerId = -1 };

    /// <summary>The enabled event system, or null.</summary>
    public static EventSystem? current => _current is not null && _current ? _current : null;

    public GameObject? currentSelectedGameObject { get; private set; }

    public void SetSelectedGameObject(GameObject? go) => currentSelectedGameObject = go;

    /// <summary>Whether the pointer is over a UI raycast target.</summary>
    public bool IsPointerOverGameObject() => _pointer.pointerEnter is not null && _pointer.pointerEnter;

    protected internal override void OnEnable() => _current = this;
    protected internal override void OnDisable() { if (_current == this) _current = null; }

    protected internal override void Update()
    {
        var p = Input.MousePosition;
        Process(new Vector2(p.X, p.Y), Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), Input.MouseScrollDelta);
    }

    /// <summary>Every raycaster's hits at a screen point, in hit order.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        foreach (var r in UISystem.Current.Raycasters.ToArray()) if (r && r.IsActiveAndEnabled) r.Raycast(screenPoint, results);
        results.Sort((a, b) =>
        {
            int c = b.sortingOrder.CompareTo(a.sortingOrder);
            return c != 0 ? c : b.depth.CompareTo(a.depth);
        });
    }

    /// <summary>One pointer step: position, whether the button went down or up this frame, and the scroll.</summary>
    public void Process(Vector2 position, bool down, bool up, Vector2 scroll)
    {
        var e = _pointer;
        e.Reset();
        e.delta = position - e.position;
        e.position = position;
        e.button = 0;
        e.scrollDelta = scroll;
        RaycastAll(position, _hits);
        e.pointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        var target = e.pointerCurrentRaycast.gameObject;

        Hover(e, target);
        if (down) Press(e, target);
        if (_pressed && !up) Drag(e);
        if (up && _pressed) Release(e, target);
        if (scroll != Vector2.Zero && target is not null)
            ExecuteEvents.ExecuteHierarchy(target, e, ExecuteEvents.scrollHandler);
    }

    private void Press(PointerEventData e, GameObject? target)
    {
        _pressed = true;
        e.eligibleForClick = true;
        e.delta = Vector2.Zero;
        e.dragging = false;
        e.pressPosition = e.position;
        e.pointerPressRaycast = e.pointerCurrentRaycast;
        var press = ExecuteEvents.ExecuteHierarchy(target, e, ExecuteEvents.pointerDownHandler);
        press ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        e.pointerPress = press;
        e.rawPointerPress = target;
        e.clickTime = Time.UnscaledTime;
        e.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        if (e.pointerDrag is not null) ExecuteEvents.Execute(e.pointerDrag, e, ExecuteEvents.initializePotentialDrag);
        if (press is not null) currentSelectedGameObject = press;
    }

    private void Drag(PointerEventData e)
    {
        if (e.pointerDrag is null || !e.pointerDrag) return;
        if (!e.dragging && (!e.useDragThreshold || Vector2.DistanceSquared(e.pressPosition, e.position) >= pixelDragThreshold * pixelDragThreshold))
        {
            ExecuteEvents.Execute(e.pointerDrag, e, ExecuteEvents.beginDragHandler);
            e.dragging = true;
            e.eligibleForClick = false;
        }
        if (e.dragging && e.delta != Vector2.Zero) ExecuteEvents.Execute(e.pointerDrag, e, ExecuteEvents.dragHandler);
    }

    private void Release(PointerEventData e, GameObject? target)
    {
        _pressed = false;
        ExecuteEvents.Execute(e.pointerPress, e, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        if (e.pointerPress is not null && e.pointerPress == clickHandler && e.eligibleForClick)
        {
            e.clickCount++;
            ExecuteEvents.Execute(e.pointerPress, e, ExecuteEvents.pointerClickHandler);
        }
        else if (e.dragging && target is not null)
            ExecuteEvents.ExecuteHierarchy(target, e, ExecuteEvents.dropHandler);
        if (e.dragging && e.pointerDrag is not null) ExecuteEvents.Execute(e.pointerDrag, e, ExecuteEvents.endDragHandler);
        e.eligibleForClick = false;
        e.pointerPress = null;
        e.rawPointerPress = null;
        e.pointerDrag = null;
        e.dragging = false;
    }

    private static void Hover(PointerEventData e, GameObject? target)
    {
        if (e.pointerEnter == target && (target is null || target)) return;
        // Common ancestor of the old and new hovered objects keeps its hover.
        Transform? common = null;
        if (e.pointerEnter is not null && e.pointerEnter && target is not null)
            for (var t = target.Transform; t is not null && common is null; t = t.Parent)
                if (e.pointerEnter.Transform == t || e.pointerEnter.Transform.IsChildOf(t)) common = t;
        if (e.pointerEnter is not null && e.pointerEnter)
        {
            for (var t = e.pointerEnter.Transform; t is not null && t != common; t = t.Parent)
            {
                ExecuteEvents.Execute(t.GameObject, e, ExecuteEvents.pointerExitHandler);
                e.hovered.Remove(t.GameObject);
            }
        }
        e.pointerEnter = target;
        if (target is null) { e.hovered.Clear(); return; }
        for (var t = target.Transform; t is not null && t != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, e, ExecuteEvents.pointerEnterHandler);
            e.hovered.Add(t.GameObject);
        }
    }
}
