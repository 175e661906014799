using Raylib_cs;

namespace PinRally.Engine.Host;

/// <summary>
/// The portrait window fitted to the monitor it is on: no taller or wider than the monitor's work area (the
/// screen less the desktop's panels) leaves room for, less a title bar and borders, in the game's portrait shape;
/// never larger than asked for. The interface scales with the window, so a smaller window shows all of it.
/// </summary>
public static unsafe class WindowFit
{
    /// <summary>Room kept above the window for the desktop's title bar.</summary>
    public const int TitleBar = 40;

    /// <summary>Room kept for the window's borders at the sides and the bottom.</summary>
    public const int Border = 8;

    /// <summary>The largest size up to width x height in that shape that fits a work area of areaWidth x areaHeight.</summary>
    public static (int Width, int Height) Portrait(int width, int height, int areaWidth, int areaHeight)
    {
        if (width <= 0 || height <= 0 || areaWidth <= 0 || areaHeight <= 0) return (width, height);
        float scale = MathF.Min(1f, MathF.Min((areaHeight - TitleBar - Border) / (float)height, (areaWidth - 2 * Border) / (float)width));
        if (scale >= 1f) return (width, height);
        int h = Math.Max(1, (int)MathF.Floor(height * scale));
        int w = Math.Max(1, (int)MathF.Round(h * (width / (float)height)));
        return (w, h);
    }

    /// <summary>
    /// The work area of raylib's monitor <paramref name="monitor"/> in desktop pixels: from the window layer where
    /// it can be reached, else the whole monitor.
    /// </summary>
    public static (int X, int Y, int Width, int Height) WorkArea(int monitor)
    {
        nint list = GlfwInputHook.FindWindowLayerFunction("glfwGetMonitors");
        nint area = GlfwInputHook.FindWindowLayerFunction("glfwGetMonitorWorkarea");
        if (list != 0 && area != 0)
        {
            int count = 0;
            nint* monitors = ((delegate* unmanaged[Cdecl]<int*, nint*>)list)(&count);
            if (monitors != null && monitor >= 0 && monitor < count)
            {
                int x = 0, y = 0, w = 0, h = 0;
                ((delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)area)(monitors[monitor], &x, &y, &w, &h);
                if (w > 0 && h > 0) return (x, y, w, h);
            }
        }
        var at = Raylib.GetMonitorPosition(monitor);
        return ((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }
}
