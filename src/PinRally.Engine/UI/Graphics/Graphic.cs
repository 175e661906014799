using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally.Engine.UI;

/// <summary>Something drawn in a rectangle: a colour (tint and alpha, 0 to 1) and whether it takes presses.</summary>
public abstract class Graphic : Component
{
    public Vector4 color { get; set; } = Vector4.One;
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Colour with only the alpha changed.</summary>
    public float alpha
    {
        get => color.W;
        set { var c = color; c.W = value; color = c; }
    }

    /// <summary>Colour tint applied by a selectable's transition (pressed, disabled ...).</summary>
    internal Vector4 TransitionTint = Vector4.One;

    internal abstract void Draw(IUIRenderer r, in UIDrawState state);
}
