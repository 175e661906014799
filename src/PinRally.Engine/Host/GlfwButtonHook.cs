using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace PinRally.Engine.Host;

/// <summary>
/// Hears every mouse-button press and release as the window system delivers it. Raylib only keeps the state a
/// poll ends with, so a press and a release that arrive in one batch (a click with no hold) would cancel out;
/// this puts our own button handler in front of raylib's on its window and then passes each event on to it.
/// The shipped raylib links its window layer in without exporting it, so the handler setter is found through
/// the library's own symbol table, checked against functions it does export before anything is called.
/// </summary>
internal static unsafe class GlfwButtonHook
{
    private const int Press = 1, Release = 0;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_previous;
    private static delegate* unmanaged[Cdecl]<nint, nint, nint> s_setter;
    private static nint s_raylibHandler;
    private static Action<int, bool>? s_sink;
    private static nint s_window;

    /// <summary>True while the handler is on the open window.</summary>
    public static bool Installed => s_window != 0 && s_window == (nint)Raylib_cs.Raylib.GetWindowHandle();

    /// <summary>
    /// Puts the handler on raylib's open window (each new window needs it again) so each button change reaches
    /// <paramref name="sink"/> (button, down) before raylib sees it. False, with nothing changed, when the
    /// library can't be matched to its symbol table.
    /// </summary>
    public static bool TryInstall(Action<int, bool> sink, out string why)
    {
        why = "";
        nint window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (window == 0) { why = "no window"; return false; }
        if (window == s_window) { s_sink = sink; return true; }
        if (s_setter == null && !TryResolve(out why)) return false;
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
        nint previous = s_setter(window, (nint)ours);
        // Raylib's own handler must be what we replaced; anything else means a different build: put it back.
        if (previous == 0 || (s_raylibHandler != 0 && previous != s_raylibHandler))
        {
            s_setter(window, previous);
            why = "unexpected button handler";
            return false;
        }
        s_previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
        s_sink = sink;
        s_window = window;
        return true;
    }

    /// <summary>The window is about to close: a later window (even at the same address) gets the handler anew.</summary>
    public static void Forget()
    {
        s_window = 0;
        s_sink = null;
    }

    /// <summary>Finds the handler setter (and raylib's own handler) in the loaded library, once.</summary>
    private static bool TryResolve(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "not Linux"; return false; }
        if (FindLoadedRaylib() is not { } path) { why = "raylib not mapped"; return false; }
        if (ElfSymbolTable.TryRead(path) is not { } table) { why = "no symbol table in " + path; return false; }
        if (!NativeLibrary.TryLoad(path, out var lib)) { why = "can't open " + path; return false; }
        try
        {
            if (ResolveBase(lib, table) is not { } baseAddress) { why = "symbol table does not match the loaded library"; return false; }
            if (table.Function("glfwSetMouseButtonCallback") is not { } setterAt) { why = "no button handler setter"; return false; }
            s_raylibHandler = table.Function("MouseButtonCallback") is { } rl ? baseAddress + (nint)rl : 0;
            s_setter = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(baseAddress + (nint)setterAt);
            return true;
        }
        finally { NativeLibrary.Free(lib); }
    }

    /// <summary>
    /// Where the library is loaded: an exported function's address less its table offset, confirmed by two more.
    /// </summary>
    private static nint? ResolveBase(nint lib, ElfSymbolTable table)
    {
        string[] probes = { "InitWindow", "GetWindowHandle", "PollInputEvents" };
        nint? found = null;
        foreach (var name in probes)
        {
            if (!NativeLibrary.TryGetExport(lib, name, out var address) || table.Function(name) is not { } offset) return null;
            nint candidate = address - (nint)offset;
            if (found is { } b && b != candidate) return null;
            found = candidate;
        }
        return found;
    }

    /// <summary>The mapped file raylib's functions run from, read from the process's own memory map.</summary>
    private static string? FindLoadedRaylib()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash < 0) continue;
                string path = line[slash..].Trim();
                if (Path.GetFileName(path).StartsWith("libraylib.so", StringComparison.Ordinal) && File.Exists(path)) return path;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == Press || action == Release)
        {
            try { s_sink?.Invoke(button, action == Press); }
            catch (Exception e) { Core.Log.Write(Core.LogLevel.Error, "Input: button handler failed: " + e.Message); }
        }
        if (s_previous != null) s_previous(window, button, action, mods);
    }
}
