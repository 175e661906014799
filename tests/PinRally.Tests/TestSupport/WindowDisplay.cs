namespace PinRally.Tests.TestSupport;

/// <summary>
/// Whether window tests can open a real window. Without a display they are skipped with the reason, never passed
/// quietly; on CI, which always runs the suite under xvfb-run, a missing display fails them instead.
/// </summary>
internal static class WindowDisplay
{
    /// <summary>
    /// A display that is there: a DISPLAY naming a local X server that is not running (a stopped Xvfb) would crash
    /// the test run inside raylib rather than skip. The look is at the server's socket, with no call into Xlib: the
    /// test process's windows start Xlib themselves, and an earlier call of ours would come before theirs.
    /// </summary>
    public static bool Present => NoDisplayWhy == null;

    /// <summary>Why there is no display for a window here; null when there is one.</summary>
    public static string? NoDisplayWhy
    {
        get
        {
            string? display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display)) return "DISPLAY is not set";
            // ":N" or ":N.S" is a local server with its socket in /tmp/.X11-unix; a host name is taken on trust.
            if (!display.StartsWith(':')) return null;
            string number = display[1..].Split('.')[0];
            return File.Exists("/tmp/.X11-unix/X" + number) ? null : $"no X server answers on {display}";
        }
    }

    /// <summary>CI sets CI=true; PINRALLY_REQUIRE_DISPLAY=1 asks the same of a local run.</summary>
    public static bool Required =>
        string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)
        || Environment.GetEnvironmentVariable("PINRALLY_REQUIRE_DISPLAY") == "1";

    public const string NoDisplay = "needs a display for a real window (run the tests under xvfb-run)";

    public static string? SkipReason => Present || Required ? null : NoDisplay;

    /// <summary>
    /// Called before a window is opened: fails with the reason where a display was expected, and moves the test
    /// process onto an X server of its own (<see cref="PrivateDisplay"/>) before its first window. A process whose
    /// windows moved from one X server to another crashed in the GL layer when its next window started, so every
    /// window of a test process is on the same server, its own.
    /// </summary>
    public static void Require()
    {
        Assert.True(Present, "no display (" + NoDisplayWhy + "): " + NoDisplay);
        PrivateDisplay.UseForThisProcess();
    }
}
