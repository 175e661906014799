namespace PinRally.Engine.Rendering;

/// <summary>How a clip's pose mixes with the others playing; the numbers are those the animation table stores.</summary>
public enum AnimationBlendMode
{
    Blend = 0,
    Additive = 1,
}
