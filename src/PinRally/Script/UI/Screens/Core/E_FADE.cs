namespace PinRally;

/// <summary>Kind of the full-screen fade.</summary>
public enum E_FADE { NONE = 0, FADE_IN = 1, FADE_OUT = 2 }
