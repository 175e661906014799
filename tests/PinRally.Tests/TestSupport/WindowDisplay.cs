namespace PinRally.Tests.TestSupport;

/// <summary>
/// Whether window tests can open a real window. Without a display they are skipped with the reason, never passed
/// quietly; on CI, which always runs the suite under xvfb-run, a missing display fails them instead.
/// </summary>
internal static class WindowDisplay
{
    public static bool Present => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>CI sets CI=true; PINRALLY_REQUIRE_DISPLAY=1 asks the same of a local run.</summary>
    public static bool Required =>
        string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)
        || Environment.GetEnvironmentVariable("PINRALLY_REQUIRE_DISPLAY") == "1";

    public const string NoDisplay = "needs a display for a real window (run the tests under xvfb-run)";

    public static string? SkipReason => Present || Required ? null : NoDisplay;

    /// <summary>Called before a window is opened: fails with the reason where a display was expected.</summary>
    public static void Require() => Assert.True(Present, "no DISPLAY: " + NoDisplay);
}
