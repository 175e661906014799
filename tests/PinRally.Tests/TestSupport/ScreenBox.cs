using System.Numerics;
using PinRally.Engine.UI;

namespace PinRally.Tests.TestSupport;

/// <summary>Where an interface rectangle shows on the screen, in pixels (top-left origin), for checks of what covers what.</summary>
internal readonly record struct ScreenBox(float L, float T, float R, float B)
{
    public static ScreenBox Of(RectTransform rt)
    {
        var a = rt.LocalToScreen(new Vector2(rt.rect.xMin, rt.rect.yMin));
        var b = rt.LocalToScreen(new Vector2(rt.rect.xMax, rt.rect.yMax));
        return new ScreenBox(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    public bool Overlaps(ScreenBox o) => L < o.R && o.L < R && T < o.B && o.T < B;
}
