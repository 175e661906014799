namespace PinRally;

/// <summary>State of a frame; the streak values above STRIKE are only ever shown, never stored in a frame.</summary>
public enum E_PIN_STATE { NORMAL = 0, SPARE = 1, STRIKE = 2, DOUBLE = 3, TURKEY = 4, PERFECT_01 = 5, PERFECT_02 = 6 }
