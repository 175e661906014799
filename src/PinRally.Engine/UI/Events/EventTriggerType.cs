namespace PinRally.Engine.UI;

/// <summary>Pointer moments an event trigger can answer.</summary>
public enum EventTriggerType { PointerDown = 2, PointerUp = 3, PointerClick = 4, BeginDrag = 13, Drag = 5, EndDrag = 14 }
