using System.Diagnostics;

namespace PinRally.Tests.TestSupport;

/// <summary>The desktop's mouse through xdotool, as a player's hand would move it over a window.</summary>
internal static class Xdotool
{
    public static (int Code, string Out, string Err) Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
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

    /// <summary>Fails the test where xdotool is missing.</summary>
    public static void Require() =>
        Assert.True(Run("xdotool", "version").Code == 0, "xdotool is needed to use the window as a player would");

    /// <summary>This process's visible window (the last one xdotool lists).</summary>
    public static string OwnWindow()
    {
        var search = Run("xdotool", "search", "--onlyvisible", "--pid", Environment.ProcessId.ToString());
        string? window = search.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        Assert.True(window != null, "the game's window is not found: " + search.Err);
        return window!;
    }

    /// <summary>Puts the pointer at a place in the window (window pixels, origin top-left).</summary>
    public static void MoveTo(string window, System.Numerics.Vector2 at) =>
        Assert.Equal(0, Run("xdotool", "mousemove", "--window", window, ((int)at.X).ToString(), ((int)at.Y).ToString()).Code);

    /// <summary>A click as a hand makes it: onto the place, press, hold a few frames, release, with frames between.</summary>
    public static void ClickAt(PinRally.Engine.Host.GameHost host, string window, System.Numerics.Vector2 at)
    {
        MoveTo(window, at);
        host.StepFrames(2);
        Assert.Equal(0, Run("xdotool", "mousedown", "1").Code);
        host.StepFrames(3);
        Assert.Equal(0, Run("xdotool", "mouseup", "1").Code);
        host.StepFrames(3);
    }

    /// <summary>Onto a place, press and drag by <paramref name="step"/> a frame, <paramref name="steps"/> times; the button stays down.</summary>
    public static void PressAndDrag(PinRally.Engine.Host.GameHost host, string window, System.Numerics.Vector2 from, System.Numerics.Vector2 step, int steps)
    {
        MoveTo(window, from);
        host.StepFrames(1);
        Assert.Equal(0, Run("xdotool", "mousedown", "1").Code);
        host.StepFrames(1);
        for (int i = 1; i <= steps; i++) { MoveTo(window, from + step * i); host.StepFrames(1); }
    }
}
