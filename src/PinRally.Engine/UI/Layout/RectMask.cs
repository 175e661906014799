using PinRally.Engine.Core;

namespace PinRally.Engine.UI;

/// <summary>Clips its children to its rectangle (scroll view ports); presses outside it miss the children.</summary>
public sealed class RectMask : Component
{
}
