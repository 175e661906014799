namespace PinRally;

/// <summary>The power band the pull has reached.</summary>
public enum E_BALL_POWER { NONE = 0, POWER_MIN = 1, POWER_MID = 2, POWER_MAX = 3 }
