namespace PinRally.Engine.Host;

/// <summary>Application-wide settings and requests the game makes of its host.</summary>
public static class Application
{
    public static int targetFrameRate { get; set; } = 30;
    public static int vSyncCount { get; set; }
    /// <summary>-1: the screen never dims.</summary>
    public static int sleepTimeout { get; set; } = -1;
    public static bool isHeadless { get; internal set; } = true;
    private static volatile bool s_quitRequested;
    /// <summary>The game asked to end (a quit button, or a termination signal from another thread).</summary>
    public static bool QuitRequested => s_quitRequested;
    public static string version { get; set; } = "1.0.0";
    public static string productName => "PinRally";

    /// <summary>Ends the run after the current frame. Safe to call from any thread.</summary>
    public static void Quit() => s_quitRequested = true;

    /// <summary>
    /// What the window's close button does. The game sets it to ask first; with none set, the run simply ends.
    /// Called on the main thread at the start of a frame.
    /// </summary>
    public static Action? CloseRequestHandler { get; set; }

    /// <summary>
    /// Asks the desktop's browser to open an address (never in headless runs). Returns the launcher process,
    /// whose exit code tells whether a browser took the page, or null when nothing could be started.
    /// </summary>
    public static System.Diagnostics.Process? OpenURL(string url)
    {
        Core.Log.Info($"Application.OpenURL {url}");
        if (isHeadless || !(url.StartsWith("https://", StringComparison.Ordinal) || url.StartsWith("http://", StringComparison.Ordinal))) return null;
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(url);
            return System.Diagnostics.Process.Start(psi);
        }
        catch (Exception ex) { Core.Log.Warning($"Application.OpenURL failed: {ex.Message}"); return null; }
    }

    internal static void Reset()
    {
        s_quitRequested = false;
        CloseRequestHandler = null;
    }
}
