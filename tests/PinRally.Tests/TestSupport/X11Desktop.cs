using System.Runtime.InteropServices;
using System.Text;

namespace PinRally.Tests.TestSupport;

/// <summary>
/// What the desktop does to a window, done through the X server itself: the close button's request (the window
/// manager's WM_DELETE_WINDOW message) and key presses, sent to a window found by its title. Only libX11, which
/// every window on the display needs anyway.
/// </summary>
internal sealed class X11Desktop : IDisposable
{
    private const string Lib = "libX11.so.6";
    private const int ClientMessage = 33, KeyPress = 2, KeyRelease = 3;
    private const long NoEventMask = 0, KeyPressMask = 1, KeyReleaseMask = 2;

    private readonly nint _display;

    public X11Desktop()
    {
        _display = XOpenDisplay(null);
        Assert.True(_display != 0, "the X display could not be opened: " + Environment.GetEnvironmentVariable("DISPLAY"));
    }

    public void Dispose() => XCloseDisplay(_display);

    /// <summary>The first window (depth first) whose title contains <paramref name="title"/> and that belongs to the process, or 0.</summary>
    public nint FindWindow(string title, int processId) => Find(XDefaultRootWindow(_display), title, processId);

    private nint Find(nint window, string title, int processId)
    {
        if (XFetchName(_display, window, out nint name) != 0 && name != 0)
        {
            string? text = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (text != null && text.Contains(title, StringComparison.Ordinal) && ProcessOf(window) == processId) return window;
        }
        if (XQueryTree(_display, window, out _, out _, out nint children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                nint found = Find(Marshal.ReadIntPtr(children, i * IntPtr.Size), title, processId);
                if (found != 0) return found;
            }
        }
        finally { if (children != 0) XFree(children); }
        return 0;
    }

    /// <summary>The process that says it owns the window (_NET_WM_PID), or 0.</summary>
    private long ProcessOf(nint window)
    {
        nint atom = XInternAtom(_display, "_NET_WM_PID", true);
        if (atom == 0) return 0;
        if (XGetWindowProperty(_display, window, atom, 0, 1, false, (nint)6 /* CARDINAL */, out _, out int format,
                out nuint items, out _, out nint data) != 0 || data == 0) return 0;
        try { return format == 32 && items > 0 ? Marshal.ReadInt64(data) : 0; }
        finally { XFree(data); }
    }

    /// <summary>
    /// Waits for the process's window with the title; 0 when none came in time. Real time: the window is mapped
    /// by another process and the X server, at their own pace.
    /// </summary>
    public nint WaitForWindow(string title, int processId, TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            nint w = FindWindow(title, processId);
            if (w != 0) return w;
            Thread.Sleep(200);
        }
        return 0;
    }

    /// <summary>What the window manager sends when the window's close button is pressed.</summary>
    public void PressCloseButton(nint window)
    {
        nint protocols = XInternAtom(_display, "WM_PROTOCOLS", false);
        nint delete = XInternAtom(_display, "WM_DELETE_WINDOW", false);
        var ev = new byte[192];
        WriteInt(ev, 0, ClientMessage);
        WriteLong(ev, 32, window);      // window
        WriteLong(ev, 40, protocols);   // message_type
        WriteInt(ev, 48, 32);           // format
        WriteLong(ev, 56, delete);      // data.l[0]
        WriteLong(ev, 64, 0);           // data.l[1]: CurrentTime
        Send(window, NoEventMask, ev);
    }

    /// <summary>One press and release of the key with the given keysym (e.g. 0xff08 Backspace).</summary>
    public void TapKey(nint window, uint keysym)
    {
        uint keycode = XKeysymToKeycode(_display, (nint)keysym);
        Assert.True(keycode != 0, $"no key for keysym {keysym:x}");
        Send(window, KeyPressMask, KeyEvent(window, KeyPress, keycode));
        Send(window, KeyReleaseMask, KeyEvent(window, KeyRelease, keycode));
    }

    private byte[] KeyEvent(nint window, int type, uint keycode)
    {
        var ev = new byte[192];
        WriteInt(ev, 0, type);
        WriteLong(ev, 32, window);                         // window
        WriteLong(ev, 40, XDefaultRootWindow(_display));   // root
        // The time stamp as the server would give it: the window tells a repeat from a new press by it.
        WriteLong(ev, 56, (nint)(uint)Environment.TickCount64);
        WriteInt(ev, 64, 10);                              // x
        WriteInt(ev, 68, 10);                              // y
        WriteInt(ev, 84, (int)keycode);                    // keycode
        WriteInt(ev, 88, 1);                               // same_screen
        return ev;
    }

    private void Send(nint window, long mask, byte[] ev)
    {
        Assert.True(XSendEvent(_display, window, false, (nint)mask, ev) != 0, "the X server refused the event");
        XFlush(_display);
    }

    private static void WriteInt(byte[] b, int at, int v) => BitConverter.TryWriteBytes(b.AsSpan(at, 4), v);
    private static void WriteLong(byte[] b, int at, nint v) => BitConverter.TryWriteBytes(b.AsSpan(at, 8), (long)v);

    [DllImport(Lib)] private static extern nint XOpenDisplay(string? name);
    [DllImport(Lib)] private static extern int XCloseDisplay(nint display);
    [DllImport(Lib)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(Lib)] private static extern int XFetchName(nint display, nint window, out nint name);
    [DllImport(Lib)] private static extern int XFree(nint data);
    [DllImport(Lib)] private static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);
    [DllImport(Lib)] private static extern nint XInternAtom(nint display, string name, bool onlyIfExists);
    [DllImport(Lib)] private static extern int XSendEvent(nint display, nint window, bool propagate, nint mask, byte[] ev);
    [DllImport(Lib)] private static extern int XFlush(nint display);
    [DllImport(Lib)] private static extern uint XKeysymToKeycode(nint display, nint keysym);
    [DllImport(Lib)] private static extern int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, bool delete,
        nint reqType, out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
}
