namespace PinRally;

/// <summary>Kinds of scene camera the camera manager keeps; GAME is the match camera.</summary>
public enum eCameraType { NONE = 0, COMMON = 1, LOBBY = 2, GAME = 3, CUSTOM = 4, MAX = 5 }
