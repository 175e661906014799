namespace PinRally.Engine.UI;

/// <summary>
/// Receiver of presses on an interface object or its children. The topmost object under the pointer that
/// takes presses is hit; the first handler on it or its parents gets the press, the first drag handler the drag.
/// </summary>
public interface IPointerHandler
{
    /// <summary>True for handlers that take presses (buttons, toggles, inputs, sliders, triggers).</summary>
    bool HandlesPress => true;
    /// <summary>True for handlers that take drags (scroll views, sliders).</summary>
    bool HandlesDrag => false;
    void OnPointerDown(PointerEventData e) { }
    void OnPointerUp(PointerEventData e) { }
    void OnPointerClick(PointerEventData e) { }
    void OnBeginDrag(PointerEventData e) { }
    void OnDrag(PointerEventData e) { }
    void OnEndDrag(PointerEventData e) { }
}
