namespace PinRally.Tests.TestSupport;

/// <summary>
/// Whether window tests can open a real window. Without a display they are skipped with the reason, never passed
/// quietly; on CI, which always runs the suite under xvfb-run, a missing display fails them instead.
/// </summary>
internal static class WindowDisplay
{
    /// <summary>
    /// A display that opens, asked once: a DISPLAY naming a server that is not there (a stopped Xvfb) would crash the
    /// test run inside raylib rather than skip.
    /// </summary>
    public static bool Present => s_present.Value;

    private static readonly Lazy<bool> s_present = new(() => PinRally.Engine.Host.DisplayProbe.WhyNoDisplay() == null);

    /// <summary>CI sets CI=true; PINRALLY_REQUIRE_DISPLAY=1 asks the same of a local run.</summary>
    public static bool Required =>
        string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)
        || Environment.GetEnvironmentVariable("PINRALLY_REQUIRE_DISPLAY") == "1";

    public const string NoDisplay = "needs a display for a real window (run the tests under xvfb-run)";

    public static string? SkipReason => Present || Required ? null : NoDisplay;

    /// <summary>Called before a window is opened: fails with the reason where a display was expected.</summary>
    public static void Require() => Assert.True(Present, "no display (" + PinRally.Engine.Host.DisplayProbe.WhyNoDisplay() + "): " + NoDisplay);
}
