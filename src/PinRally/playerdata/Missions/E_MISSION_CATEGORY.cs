namespace PinRally;

/// <summary>Skin missions and daily missions.</summary>
public enum E_MISSION_CATEGORY { NONE = 0, SKIN = 1, MISSION = 2 }
