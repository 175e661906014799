namespace PinRally.Tests.TestSupport;

/// <summary>A theory that opens a real window: skipped without a display, failed on CI without one.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() { Skip = WindowDisplay.SkipReason; }
}
