/*
 * Forwards UI events to callbacks listed on the component. Each interface method only names its
 * event kind and hands over to one shared lookup, which scans the list and invokes the matching
 * entries. The event data stops at that method, so an entry learns that something happened but not
 * where; an override can read the data, and must call the base method if the entries are still to
 * run.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Answers every input callback by running its authored entries for that kind, in list order.
/// Subclasses may take a callback over by overriding it.
/// </summary>
public class EventTrigger : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ICancelHandler
{
    /// <summary>One authored answer: the callback kind and what it runs.</summary>
    [Serializable]
    public sealed class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public UIEvent callback = new();
    }

    public List<Entry> triggers = new();

    /// <summary>
    /// With entries for PointerClick, Drag and PointerClick, a click runs the first and third. No
    /// match does nothing. A callback must not add or remove triggers, because changing the list
    /// during the loop makes the enumeration throw.
    /// </summary>
    private void Run(EventTriggerType id)
    {
        foreach (var e in triggers)
            if (e.eventID == id) e.callback.Invoke();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => Run(EventTriggerType.PointerEnter);
    public virtual void OnPointerExit(PointerEventData eventData) => Run(EventTriggerType.PointerExit);
    public virtual void OnPointerDown(PointerEventData eventData) => Run(EventTriggerType.PointerDown);
    public virtual void OnPointerUp(PointerEventData eventData) => Run(EventTriggerType.PointerUp);
    public virtual void OnPointerClick(PointerEventData eventData) => Run(EventTriggerType.PointerClick);
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Run(EventTriggerType.InitializePotentialDrag);
    public virtual void OnBeginDrag(PointerEventData eventData) => Run(EventTriggerType.BeginDrag);
    /// <summary>
    /// Being a drag handler makes this object a drag target on press even without Drag entries, so
    /// moving past the threshold cancels the click.
    /// </summary>
    public virtual void OnDrag(PointerEventData eventData) => Run(EventTriggerType.Drag);
    public virtual void OnEndDrag(PointerEventData eventData) => Run(EventTriggerType.EndDrag);
    public virtual void OnDrop(PointerEventData eventData) => Run(EventTriggerType.Drop);
    public virtual void OnScroll(PointerEventData eventData) => Run(EventTriggerType.Scroll);
    public virtual void OnUpdateSelected(BaseEventData eventData) => Run(EventTriggerType.UpdateSelected);
    public virtual void OnSelect(BaseEventData eventData) => Run(EventTriggerType.Select);
    public virtual void OnDeselect(BaseEventData eventData) => Run(EventTriggerType.Deselect);
    public virtual void OnMove(AxisEventData eventData) => Run(EventTriggerType.Move);
    public virtual void OnCancel(BaseEventData eventData) => Run(EventTriggerType.Cancel);
}
