namespace PinRally.Tests.TestSupport;

/// <summary>A fact that opens a real window: skipped without a display, failed on CI without one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() { Skip = WindowDisplay.SkipReason; }
}
