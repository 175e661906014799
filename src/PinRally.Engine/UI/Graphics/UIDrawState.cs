using System.Numerics;

namespace PinRally.Engine.UI;

/// <summary>What a graphic needs to draw itself: its canvas matrix, the alpha of its canvas groups and the clip.</summary>
public readonly struct UIDrawState
{
    public UIDrawState(Matrix3x2 matrix, float alpha, Rect? clip) { Matrix = matrix; Alpha = alpha; Clip = clip; }
    public Matrix3x2 Matrix { get; }
    public float Alpha { get; }
    /// <summary>Clip rectangle in canvas units, or none.</summary>
    public Rect? Clip { get; }
}
