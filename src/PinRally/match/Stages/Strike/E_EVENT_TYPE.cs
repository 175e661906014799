namespace PinRally;

/// <summary>Kind of an event-mode row; the event page offers only rows that are not NONE.</summary>
public enum E_EVENT_TYPE { NONE = 0, STRIKE_MODE = 1 }
