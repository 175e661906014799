using System.Numerics;

namespace PinRally.Engine.UI;

/// <summary>Draws interface graphics in window pixels; the raylib renderer in a window, none headless.</summary>
public interface IUIRenderer
{
    void Begin(float scale, Vector2 canvasSize);
    void DrawImage(Image image, Rect rect, Matrix3x2 matrix, Vector4 color);
    void DrawText(Text text, TextLayout layout, Matrix3x2 matrix, float alpha);
    void DrawCaret(Vector2 canvasTop, Vector2 canvasBottom, Vector4 color, Matrix3x2 matrix);
    void PushClip(Rect canvasRect);
    void PopClip();
    void End();
}
