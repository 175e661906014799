namespace PinRally.Engine.Host;

/// <summary>How a run is hosted: in a window or headless, for how many frames, with a final screenshot.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }
    /// <summary>Quit after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int Frames { get; set; }
    /// <summary>Write the last drawn frame as PNG here before quitting.</summary>
    public string? ScreenshotPath { get; set; }
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    public string Title { get; set; } = "PinRally";
    /// <summary>
    /// Window frames back to back instead of at 30 a second, each counted as 1/30 s as headless frames are: what a
    /// test draws in a window then takes as long as the drawing, not the wall clock, and plays out the same.
    /// </summary>
    public bool Unpaced { get; set; }
}
