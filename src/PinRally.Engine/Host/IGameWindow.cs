using PinRally.Engine.Input;

namespace PinRally.Engine.Host;

/// <summary>The window the host runs in: a raylib window or nothing at all (headless).</summary>
public interface IGameWindow : IDisposable
{
    bool IsHeadless { get; }
    int Width { get; }
    int Height { get; }
    /// <summary>
    /// True once for each press of the window's close button (the desktop's request to close it); the host asks
    /// the game what to do rather than closing at once.
    /// </summary>
    bool TakeCloseRequest();
    IInputSource Input { get; }
    /// <summary>Seconds since the last frame as the window measured it.</summary>
    float FrameTime { get; }
    void BeginFrame();
    /// <summary>Ends the frame; writes a PNG of it to <paramref name="screenshotPath"/> when given.</summary>
    void EndFrame(string? screenshotPath);
    /// <summary>Reads pending window events now (between a frame's steps and its drawing), so none is merged away.</summary>
    void PumpInput() { }
    /// <summary>The window is minimised: the game counts as sent to the background.</summary>
    bool IsMinimized => false;
}

/// <summary>No window: frames step as fast as the CPU allows, nothing is drawn.</summary>
public sealed class HeadlessWindow : IGameWindow
{
    public HeadlessWindow(int width = 540, int height = 960) { Width = width; Height = height; }
    public bool IsHeadless => true;
    public int Width { get; }
    public int Height { get; }
    public bool TakeCloseRequest() => false;
    public ScriptedInput Scripted { get; } = new();
    public IInputSource Input => Scripted;
    public float FrameTime => 1f / 30f;
    public void BeginFrame() { }
    public void EndFrame(string? screenshotPath)
    {
        if (screenshotPath != null) Core.Log.Warning("Screenshot skipped: headless run draws nothing");
    }
    public void Dispose() { }
}
