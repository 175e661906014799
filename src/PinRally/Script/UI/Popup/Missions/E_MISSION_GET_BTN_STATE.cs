namespace PinRally;

/// <summary>A mission slot's reward state: not reached, reached, taken.</summary>
public enum E_MISSION_GET_BTN_STATE { READY = 0, ACTIVE = 1, COMPLETE = 2 }
