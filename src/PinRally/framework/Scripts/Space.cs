namespace PinRally;

/// <summary>The space a turn is made in.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
