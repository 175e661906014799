using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace PinRally.Engine.Host;

/// <summary>
/// Hears every mouse-button press and release, every key press and release and every typed character as the
/// window system delivers them. Raylib only keeps the state a poll ends with, so a press and a release that
/// arrive in one batch (a click with no hold, two quick key taps) would cancel out; this puts our own handlers in
/// front of raylib's on its window and then passes each event on to it. The shipped raylib links its window
/// layer in without exporting it, so the handler setters are found through the library's own symbol table,
/// checked against functions it does export before anything is called.
/// </summary>
internal static unsafe class GlfwInputHook
{
    private const int Press = 1, Release = 0;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_previousButton;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> s_previousKey;
    private static delegate* unmanaged[Cdecl]<nint, uint, void> s_previousChar;
    private static delegate* unmanaged[Cdecl]<nint, nint, nint> s_setButton, s_setKey, s_setChar;
    private static nint s_raylibButton, s_raylibKey, s_raylibChar;
    private static Action<int, bool>? s_buttonSink;
    private static Action<int, bool>? s_keySink;
    private static Action<int>? s_charSink;
    private static nint s_window;
    private static bool s_keysOn;

    /// <summary>True while the handlers are on the open window.</summary>
    public static bool Installed => s_window != 0 && s_window == (nint)Raylib_cs.Raylib.GetWindowHandle();

    /// <summary>True while key and character handlers are on the open window too.</summary>
    public static bool KeysInstalled => Installed && s_keysOn;

    /// <summary>
    /// Puts the handlers on raylib's open window (each new window needs them again) so each button change reaches
    /// <paramref name="button"/> (button, down), each key change <paramref name="key"/> (window-system key code,
    /// down) and each typed character <paramref name="typed"/> (code point) before raylib sees it. False, with
    /// nothing changed, when the library can't be matched to its symbol table; the key handlers are optional
    /// (<see cref="KeysInstalled"/> says whether they went on).
    /// </summary>
    public static bool TryInstall(Action<int, bool> button, Action<int, bool> key, Action<int> typed, out string why)
    {
        why = "";
        nint window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (window == 0) { why = "no window"; return false; }
        if (window == s_window) { s_buttonSink = button; s_keySink = key; s_charSink = typed; return true; }
        if (s_setButton == null && !TryResolve(out why)) return false;
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
        nint previous = s_setButton(window, (nint)ours);
        // Raylib's own handler must be what we replaced; anything else means a different build: put it back.
        if (previous == 0 || (s_raylibButton != 0 && previous != s_raylibButton))
        {
            s_setButton(window, previous);
            why = "unexpected button handler";
            return false;
        }
        s_previousButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
        s_buttonSink = button;
        s_keySink = key;
        s_charSink = typed;
        s_window = window;
        s_keysOn = TryInstallKeys(window);
        return true;
    }

    private static bool TryInstallKeys(nint window)
    {
        if (s_setKey == null || s_setChar == null) return false;
        delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> onKey = &OnKey;
        nint previousKey = s_setKey(window, (nint)onKey);
        if (previousKey == 0 || (s_raylibKey != 0 && previousKey != s_raylibKey))
        {
            s_setKey(window, previousKey);
            return false;
        }
        delegate* unmanaged[Cdecl]<nint, uint, void> onChar = &OnChar;
        nint previousChar = s_setChar(window, (nint)onChar);
        if (previousChar == 0 || (s_raylibChar != 0 && previousChar != s_raylibChar))
        {
            s_setChar(window, previousChar);
            s_setKey(window, previousKey);
            return false;
        }
        s_previousKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)previousKey;
        s_previousChar = (delegate* unmanaged[Cdecl]<nint, uint, void>)previousChar;
        return true;
    }

    /// <summary>The window is about to close: a later window (even at the same address) gets the handlers anew.</summary>
    public static void Forget()
    {
        s_window = 0;
        s_keysOn = false;
        s_buttonSink = null;
        s_keySink = null;
        s_charSink = null;
    }

    /// <summary>Finds the handler setters (and raylib's own handlers) in the loaded library, once.</summary>
    private static bool TryResolve(out string why)
    {
        if (WindowLayer(out why) is not var (baseAddress, table)) return false;
        if (table.Function("glfwSetMouseButtonCallback") is not { } setterAt) { why = "no button handler setter"; return false; }
        s_raylibButton = table.Function("MouseButtonCallback") is { } rl ? baseAddress + (nint)rl : 0;
        s_setButton = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(baseAddress + (nint)setterAt);
        if (table.Function("glfwSetKeyCallback") is { } keyAt && table.Function("glfwSetCharCallback") is { } charAt)
        {
            s_raylibKey = table.Function("KeyCallback") is { } rk ? baseAddress + (nint)rk : 0;
            s_raylibChar = table.Function("CharCallback") is { } rc ? baseAddress + (nint)rc : 0;
            s_setKey = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(baseAddress + (nint)keyAt);
            s_setChar = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(baseAddress + (nint)charAt);
        }
        return true;
    }

    private static (nint Base, ElfSymbolTable Table)? s_layer;
    private static string? s_layerWhy;

    /// <summary>
    /// The loaded raylib's own window layer, found once: where the library is loaded and its symbol table (null,
    /// with why, where it can't be matched).
    /// </summary>
    private static (nint Base, ElfSymbolTable Table)? WindowLayer(out string why)
    {
        if (s_layerWhy == null)
        {
            s_layer = ReadWindowLayer(out string reason);
            s_layerWhy = reason;
        }
        why = s_layerWhy;
        return s_layer;
    }

    private static (nint, ElfSymbolTable)? ReadWindowLayer(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "not Linux"; return null; }
        if (FindLoadedRaylib() is not { } path) { why = "raylib not mapped"; return null; }
        if (ElfSymbolTable.TryRead(path) is not { } table) { why = "no symbol table in " + path; return null; }
        if (!NativeLibrary.TryLoad(path, out var lib)) { why = "can't open " + path; return null; }
        try
        {
            if (ResolveBase(lib, table) is not { } baseAddress) { why = "symbol table does not match the loaded library"; return null; }
            return (baseAddress, table);
        }
        finally { NativeLibrary.Free(lib); }
    }

    /// <summary>A function of raylib's window layer that the library does not export, or 0 where it can't be found.</summary>
    internal static nint FindWindowLayerFunction(string name) =>
        WindowLayer(out _) is var (baseAddress, table) && table.Function(name) is { } offset ? baseAddress + (nint)offset : 0;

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
            try { s_buttonSink?.Invoke(button, action == Press); }
            catch (Exception e) { Core.Log.Write(Core.LogLevel.Error, "Input: button handler failed: " + e.Message); }
        }
        if (s_previousButton != null) s_previousButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        // Held-key repeats are left out: a press counts once, as it did before the window queued keys.
        if (action == Press || action == Release)
        {
            try { s_keySink?.Invoke(key, action == Press); }
            catch (Exception e) { Core.Log.Write(Core.LogLevel.Error, "Input: key handler failed: " + e.Message); }
        }
        if (s_previousKey != null) s_previousKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnChar(nint window, uint codepoint)
    {
        try { s_charSink?.Invoke((int)codepoint); }
        catch (Exception e) { Core.Log.Write(Core.LogLevel.Error, "Input: typing handler failed: " + e.Message); }
        if (s_previousChar != null) s_previousChar(window, codepoint);
    }
}
