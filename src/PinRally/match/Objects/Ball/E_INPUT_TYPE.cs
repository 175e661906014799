namespace PinRally;

/// <summary>Drag mode of the touch aiming.</summary>
public enum E_INPUT_TYPE { NONE = 0, POSITION = 1, POWER = 2 }
