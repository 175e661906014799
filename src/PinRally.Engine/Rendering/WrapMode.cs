namespace PinRally.Engine.Rendering;

/// <summary>How a clip runs past its end; the numbers are those the animation table stores.</summary>
public enum WrapMode
{
    Default = 0,
    Once = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}
