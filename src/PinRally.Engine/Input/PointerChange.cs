using System.Numerics;

namespace PinRally.Engine.Input;

/// <summary>One press or release of the pointer, with where it happened (window pixels, origin top-left).</summary>
public readonly record struct PointerChange(bool Down, Vector2 Position);
