namespace PinRally;

/// <summary>What the safe area is pushed to: the sub-canvases or the cameras.</summary>
public enum SafeAreaMethodType
{
    CanvasBased = 0,
    CameraBased = 1,
}
