using System.Runtime.InteropServices;

namespace PinRally.Engine.Host;

/// <summary>
/// Keeps the graphics libraries a window loaded (the GL dispatcher and its vendor, the driver, the X client
/// libraries) loaded for the rest of the process. Closing a window unloads them, and the next window's start loads
/// them again at other addresses; the GL dispatcher's entry points were patched to jump into the first load, and
/// on a busy machine a window opened after another one closed could call through one of them into memory that was
/// no longer mapped. With the first load held, a later window finds the same code where it was. Only a process
/// that opens more than one window in its life (tests, tools) needs it; the game's one window costs nothing by it.
/// </summary>
internal static class GraphicsLibraryPin
{
    private static readonly object s_lock = new();
    private static readonly HashSet<string> s_held = new(StringComparer.Ordinal);

    // The loaded libraries whose file names say they belong to the window's drawing: GL and its dispatch, the
    // Mesa driver and what it loads, the X client libraries.
    private static readonly string[] s_kinds = { "libGL", "libgl", "_dri.so", "libgallium", "libLLVM", "libdrm", "libX11", "libxcb", "libxshmfence", "libexpat", "libwayland", "libvulkan" };

    /// <summary>Called with a window open: takes a hold on each drawing library loaded now and not held yet.</summary>
    public static void HoldLoaded()
    {
        if (!OperatingSystem.IsLinux()) return;
        string[] maps;
        try { maps = File.ReadAllLines("/proc/self/maps"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        lock (s_lock)
        {
            foreach (string line in maps)
            {
                int slash = line.IndexOf('/');
                if (slash < 0) continue;
                string path = line[slash..];
                string name = Path.GetFileName(path);
                if (!name.Contains(".so", StringComparison.Ordinal) || !s_kinds.Any(k => name.Contains(k, StringComparison.Ordinal))) continue;
                if (s_held.Contains(path)) continue;
                // A hold is one more reference to a library already loaded: nothing in it runs again.
                if (NativeLibrary.TryLoad(path, out _)) s_held.Add(path);
            }
        }
    }
}
