using System.Runtime.InteropServices;

namespace PinRally.Engine.Host;

/// <summary>
/// Whether a window can be opened here at all, asked before raylib tries: raylib's window layer ends the process
/// with a crash rather than an error when it finds no display, so the game looks first and can say what is wrong.
/// The shipped raylib draws through X11 only (a Wayland desktop serves it through its X server), so on Linux the
/// answer is whether the X display named by DISPLAY opens.
/// </summary>
public static class DisplayProbe
{
    private const string X11 = "libX11.so.6";

    /// <summary>Null when a window can open; otherwise why not, in a few words.</summary>
    public static string? WhyNoDisplay() => OperatingSystem.IsLinux() ? WhyNoX11Display(Environment.GetEnvironmentVariable("DISPLAY")) : null;

    /// <summary>The same for a given DISPLAY value (null or empty: none set).</summary>
    public static string? WhyNoX11Display(string? display)
    {
        if (string.IsNullOrWhiteSpace(display))
        {
            return string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set"
                : "DISPLAY is not set (the window needs the desktop's X server, which this Wayland session does not name)";
        }
        // The library stays loaded: the window opens on it next, and unloading it after a connection was made
        // would leave the library's thread-exit cleanup pointing at code that is gone.
        if (!NativeLibrary.TryLoad(X11, out nint lib)) return $"{X11} is not installed";
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out nint close)
            || !NativeLibrary.TryGetExport(lib, "XInitThreads", out nint initThreads))
            return $"{X11} has no XOpenDisplay";
        return Probe(initThreads, open, close, display) ? null : $"the display {display} could not be opened";
    }

    private static unsafe bool Probe(nint initThreads, nint open, nint close, string display)
    {
        // The window layer makes the library thread-safe when it starts, which must come before any other call
        // into it: this look is the process's first, so it does that first (a second time is harmless).
        _ = ((delegate* unmanaged[Cdecl]<int>)initThreads)();
        nint name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            nint connection = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(name);
            if (connection == 0) return false;
            _ = ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
            return true;
        }
        finally { Marshal.FreeCoTaskMem(name); }
    }
}
