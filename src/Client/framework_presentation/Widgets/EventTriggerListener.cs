using Engine.UI;

namespace Tavrin;

/// <summary>
/// An event trigger whose fourteen input callbacks each call only their own event's subscribers
/// with the event data (the authored entries for those callbacks are not run); scroll and the
/// start of a possible drag keep the trigger's own behaviour. Each subscriber is called on its own:
/// one that throws is logged and the others still hear the event.
/// </summary>
public sealed class EventTriggerListener : EventTrigger
{
    public delegate void BaseEventDelegate(BaseEventData eventData);
    public delegate void PointerEventDelegate(PointerEventData eventData);
    public delegate void AxisEventDelegate(AxisEventData eventData);

    private static readonly Action<PointerEventDelegate, PointerEventData> CallPointer = (h, d) => h(d);
    private static readonly Action<BaseEventDelegate, BaseEventData> CallBase = (h, d) => h(d);
    private static readonly Action<AxisEventDelegate, AxisEventData> CallAxis = (h, d) => h(d);

    public event PointerEventDelegate? BeginDragEvent;
    public event BaseEventDelegate? CancelEvent;
    public event PointerEventDelegate? DragEvent;
    public event PointerEventDelegate? DropEvent;
    public event PointerEventDelegate? EndDragEvent;
    public event PointerEventDelegate? PointerClickEvent;
    public event PointerEventDelegate? PointerDownEvent;
    public event PointerEventDelegate? PointerEnterEvent;
    public event PointerEventDelegate? PointerExitEvent;
    public event PointerEventDelegate? PointerUpEvent;
    public event BaseEventDelegate? SelectEvent;
    public event BaseEventDelegate? DeselectEvent;
    public event BaseEventDelegate? UpdateSelectedEvent;
    public event AxisEventDelegate? MoveEvent;

    public override void OnBeginDrag(PointerEventData eventData) => Subscribers.Raise(BeginDragEvent, eventData, CallPointer, "EventTriggerListener");
    public override void OnCancel(BaseEventData eventData) => Subscribers.Raise(CancelEvent, eventData, CallBase, "EventTriggerListener");
    public override void OnDrag(PointerEventData eventData) => Subscribers.Raise(DragEvent, eventData, CallPointer, "EventTriggerListener");
    public override void OnDrop(PointerEventData eventData) => Subscribers.Raise(DropEvent, eventData, CallPointer, "EventTriggerListener");
    public override void OnEndDrag(PointerEventData eventData) => Subscribers.Raise(EndDragEvent, eventData, CallPointer, "EventTriggerListener");
    public override void OnPointerClick(PointerEventData eventData) => Subscribers.Raise(PointerClickEvent, eventData, CallPointer, "EventTriggerListener");
    public override void OnPointerDown(PointerEventData eventData) => Subscribers.Raise(PointerDownEvent, eventData, CallPointer, "EventTriggerListener");
    public override void OnPointerEnter(PointerEventData eventData) => Subscribers.Raise(PointerEnterEvent, eventData, CallPointer, "EventTriggerListener");
    public override void OnPointerExit(PointerEventData eventData) => Subscribers.Raise(PointerExitEvent, eventData, CallPointer, "EventTriggerListener");
    public override void OnPointerUp(PointerEventData eventData) => Subscribers.Raise(PointerUpEvent, eventData, CallPointer, "EventTriggerListener");
    public override void OnSelect(BaseEventData eventData) => Subscribers.Raise(SelectEvent, eventData, CallBase, "EventTriggerListener");
    public override void OnDeselect(BaseEventData eventData) => Subscribers.Raise(DeselectEvent, eventData, CallBase, "EventTriggerListener");
    public override void OnUpdateSelected(BaseEventData eventData) => Subscribers.Raise(UpdateSelectedEvent, eventData, CallBase, "EventTriggerListener");
    public override void OnMove(AxisEventData eventData) => Subscribers.Raise(MoveEvent, eventData, CallAxis, "EventTriggerListener");
}
