using System.Diagnostics;

namespace PinRally.Tests.TestSupport;

/// <summary>
/// Drives the test's own game window with xdotool, as a player's mouse and keyboard would: the events go
/// through the X server and the window's own event handlers.
/// </summary>
internal static class Xdotool
{
    public static void Require() =>
        Assert.True(Run("version").Code == 0, "xdotool is needed to play the window as a player would");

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

    /// <summary>Presses and releases one key by its X name ("BackSpace", "Return"), as <see cref="Type"/> does.</summary>
    public static void Key(string key) => Assert.Equal(0, Run("key", key).Code);

    /// <summary>Frames over a third of a second of real time: the X server's events reach the window as they come.</summary>
    public static void Settle(PinRally.Engine.Host.GameHost host)
    {
        var end = DateTime.UtcNow.AddMilliseconds(350);
        while (DateTime.UtcNow < end) { host.StepFrames(1); Thread.Sleep(15); }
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
