using System.Numerics;
using PinRally.Engine.Host;
using Raylib_cs;

namespace PinRally.Engine.Rendering;

/// <summary>Immediate-mode text and boxes drawn straight onto the window (debug overlay, start-up failure screen). Nothing headless.</summary>
public static class ImmediateGui
{
    public static void Label(float x, float y, int fontSize, string text, Vector4 rgba)
    {
        if (Application.isHeadless) return;
        // The interface's own font once it is loaded; raylib's built-in one before (the start-up failure screen).
        if (UI.UIFont.FontDraw is { } draw) { draw(text, x, y, fontSize, rgba); return; }
        Raylib.DrawText(text, (int)x, (int)y, fontSize, ToColor(rgba));
    }

    public static void Box(float x, float y, float w, float h, Vector4 rgba)
    {
        if (Application.isHeadless) return;
        Raylib.DrawRectangle((int)x, (int)y, (int)w, (int)h, ToColor(rgba));
    }

    public static void Clear(Vector4 rgba)
    {
        if (Application.isHeadless) return;
        Raylib.ClearBackground(ToColor(rgba));
    }

    public static int MeasureText(string text, int fontSize) =>
        Application.isHeadless ? text.Length * fontSize / 2
        : UI.UIFont.FontDraw != null ? (int)MathF.Ceiling(UI.UIFont.Measure(text, fontSize)) : Raylib.MeasureText(text, fontSize);

    public static int ScreenWidth => GameHost.Current?.Window.Width ?? 540;
    public static int ScreenHeight => GameHost.Current?.Window.Height ?? 960;

    private static Color ToColor(Vector4 c) =>
        new((byte)Math.Clamp(c.X * 255f, 0, 255), (byte)Math.Clamp(c.Y * 255f, 0, 255), (byte)Math.Clamp(c.Z * 255f, 0, 255), (byte)Math.Clamp(c.W * 255f, 0, 255));
}
