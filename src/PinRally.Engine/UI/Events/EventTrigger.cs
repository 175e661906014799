/*
 * Forwards each pointer call from UISystem to the entries registered for that moment, in list
 * order. Every handler method only names its kind and passes the event data to Fire.
 */
using PinRally.Engine.Core;

namespace PinRally.Engine.UI;

/// <summary>Runs callbacks at chosen pointer moments on its object.</summary>
public sealed class EventTrigger : Component, IPointerHandler
{
    /// <summary>One callback for one kind of moment.</summary>
    public sealed class Entry
    {
        public EventTriggerType eventID { get; set; }
        public UIEvent<PointerEventData> callback { get; } = new();
    }

    public List<Entry> triggers { get; } = new();

    /// <summary>
    /// Drags are claimed only when a drag entry exists; otherwise UISystem's search goes on to the
    /// parents, so an enclosing scroll view can still take them.
    /// </summary>
    bool IPointerHandler.HandlesDrag => triggers.Any(t => t.eventID is EventTriggerType.BeginDrag or EventTriggerType.Drag or EventTriggerType.EndDrag);

    private void Fire(EventTriggerType kind, PointerEventData e)
    {
        // Iterates over a copy, so a callback may add or remove entries.
        foreach (var t in triggers.ToArray()) if (t.eventID == kind) t.callback.Invoke(e);
    }

    void IPointerHandler.OnPointerDown(PointerEventData e) => Fire(EventTriggerType.PointerDown, e);
    void IPointerHandler.OnPointerUp(PointerEventData e) => Fire(EventTriggerType.PointerUp, e);
    void IPointerHandler.OnPointerClick(PointerEventData e) => Fire(EventTriggerType.PointerClick, e);
    void IPointerHandler.OnBeginDrag(PointerEventData e) => Fire(EventTriggerType.BeginDrag, e);
    void IPointerHandler.OnDrag(PointerEventData e) => Fire(EventTriggerType.Drag, e);
    void IPointerHandler.OnEndDrag(PointerEventData e) => Fire(EventTriggerType.EndDrag, e);
}
