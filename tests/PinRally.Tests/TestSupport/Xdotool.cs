using System.Diagnostics;

namespace PinRally.Tests.TestSupport;

/// <summary>
/// Drives the test's own game window with xdotool, as a player's mouse and keyboard would: the events go
/// through the X server and the window's own event handlers.
/// </summary>
internal static class Xdotool
{
    /// <summary>
    /// Checks for xdotool and moves this test process onto an X server of its own (<see cref="PrivateDisplay"/>):
    /// the real pointer and keyboard go to whatever window is under them, and the other test processes' windows
    /// share the suite's display. Called before the test opens its window.
    /// </summary>
    public static void Require()
    {
        Assert.True(Run("version").Code == 0, "xdotool is needed to play the window as a player would");
        PrivateDisplay.UseForThisProcess();
    }

    /// <summary>The last visible window of this test process.</summary>
    public static string Window()
    {
        var search = Run("search", "--onlyvisible", "--pid", Environment.ProcessId.ToString());
        string? window = search.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        Assert.True(window != null, "the game's window is not found: " + search.Err);
        return window!;
    }

    /// <summary>Puts the pointer at a window pixel (top-left origin).</summary>
    public static void MoveTo(string window, System.Numerics.Vector2 at) =>
        Assert.Equal(0, Run("mousemove", "--window", window, ((int)at.X).ToString(), ((int)at.Y).ToString()).Code);

    /// <summary>A bare click of the left button where the pointer is: press and release together.</summary>
    public static void Click() => Assert.Equal(0, Run("click", "1").Code);

    /// <summary>
    /// Types the text a key at a time into the window with the keyboard focus (with no window manager, the
    /// one under the pointer): real key events, not ones sent to a window, which toolkits may ignore.
    /// </summary>
    public static void Type(string text) => Assert.Equal(0, Run("type", "--delay", "40", text).Code);

    /// <summary>
    /// Gives the window the keyboard focus, and waits until the X server has it there: with no window manager
    /// the keys otherwise follow the pointer, and any window that appears under it would take them.
    /// </summary>
    public static void Focus(string window) => Assert.Equal(0, Run("windowfocus", "--sync", window).Code);

    /// <summary>Which window has the keyboard focus and which windows are shown, for a failure's message.</summary>
    public static string Keyboard() =>
        "focus " + Run("getwindowfocus").Out.Trim() + "; shown " + string.Join(",", Run("search", "--onlyvisible", "--name", "").Out.Split('\n', StringSplitOptions.RemoveEmptyEntries));

    /// <summary>Presses and releases one key by its X name ("BackSpace", "Return"), as <see cref="Type"/> does.</summary>
    public static void Key(string key) => Assert.Equal(0, Run("key", key).Code);

    /// <summary>
    /// Frames over a third of a second of real time, and never fewer than a few: the X server's events reach the
    /// window as they come, and what a frame took in is handled by the frame after it (on a loaded machine one
    /// frame can take the whole third of a second).
    /// </summary>
    public static void Settle(PinRally.Engine.Host.GameHost host)
    {
        var end = DateTime.UtcNow.AddMilliseconds(350);
        for (int frames = 0; frames < 4 || DateTime.UtcNow < end; frames++) { host.StepFrames(1); Thread.Sleep(15); }
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds or some seconds of real time have gone by; says which.
    /// Real time, as the X server's events reach the window when they come.
    /// </summary>
    public static bool Until(PinRally.Engine.Host.GameHost host, Func<bool> done, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > end) return false;
            host.StepFrames(1);
            Thread.Sleep(15);
        }
        return true;
    }

    /// <summary>Where the pointer and the window are, for a failure's message.</summary>
    public static string Where(string window) =>
        "pointer " + Run("getmouselocation").Out.Trim() + "; window " + Run("getwindowgeometry", window).Out.Replace('\n', ' ').Trim();

    /// <summary>A click as a hand makes it: onto the place, press, hold a few frames, release, with frames between.</summary>
    public static void ClickAt(PinRally.Engine.Host.GameHost host, string window, System.Numerics.Vector2 at)
    {
        MoveTo(window, at);
        host.StepFrames(2);
        Assert.Equal(0, Run("mousedown", "1").Code);
        host.StepFrames(3);
        Assert.Equal(0, Run("mouseup", "1").Code);
        host.StepFrames(3);
    }

    /// <summary>Onto a place, press and drag by <paramref name="step"/> a frame, <paramref name="steps"/> times; the button stays down.</summary>
    public static void PressAndDrag(PinRally.Engine.Host.GameHost host, string window, System.Numerics.Vector2 from, System.Numerics.Vector2 step, int steps)
    {
        MoveTo(window, from);
        host.StepFrames(1);
        Assert.Equal(0, Run("mousedown", "1").Code);
        host.StepFrames(1);
        for (int i = 1; i <= steps; i++) { MoveTo(window, from + step * i); host.StepFrames(1); }
    }

    public static (int Code, string Out, string Err) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            string o = p.StandardOutput.ReadToEnd(), e = p.StandardError.ReadToEnd();
            if (!p.WaitForExit(10_000)) { p.Kill(); return (-1, o, "timed out"); }
            return (p.ExitCode, o, e);
        }
        catch (System.ComponentModel.Win32Exception e) { return (-1, "", e.Message); }
    }
}
