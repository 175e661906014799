using System.Numerics;

namespace PinRally.Engine.UI;

/// <summary>A press as interface components see it: positions in canvas units (y up) and in window pixels.</summary>
public sealed class PointerEventData
{
    public Vector2 position { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public Vector2 delta { get; internal set; }
    public Vector2 screenPosition { get; internal set; }
    public bool dragging { get; internal set; }
}
