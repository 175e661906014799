namespace PinRally.Engine.UI;

/// <summary>How a selectable shows its state: not at all, by tinting its target graphic, or by swapping sprites.</summary>
public enum SelectionTransition { None = 0, ColorTint = 1, SpriteSwap = 2 }
