using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.Storage;

namespace PinRally;

/// <summary>Command-line entry: parses the options, sets up the profile, the log and the host, then runs the game.</summary>
public static class Program
{
    /// <summary>Exit code of a run whose start-up stopped (a broken table, a manager that failed).</summary>
    public const int StartupFailedExitCode = 1;

    public static int Main(string[] args)
    {
        // The same program, started by a window as the machine's shared server (it outlives that window).
        if (args.Length > 0 && args[0] == Platform.Relay.MachineServerProcess.Argument)
            return Platform.Relay.MachineServerProcess.Run(args);
        GameOptions options;
        try { options = GameOptions.Parse(args); }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(GameOptions.Usage);
            return 2;
        }
        if (options.ShowHelp) { Console.WriteLine(GameOptions.Usage); return 0; }
        return Run(options);
    }

    /// <summary>The one line a window run with no display ends with.</summary>
    public static string NoDisplayMessage(string why) =>
        $"PinRally could not start: no display to open its window on ({why}); run with --headless to play without a window";

    /// <summary>The file, in the data root, where the window's start-up remembers which methods it compiled.</summary>
    public const string StartupJitProfile = "startup.jitprofile";

    public static int Run(GameOptions options)
    {
        UserDataPaths.Profile = options.Profile;
        if (options.DataRoot != null) UserDataPaths.RootOverride = options.DataRoot;
        if (!options.Headless) StartJitProfile();
        Log.OpenFile(Path.Combine(UserDataPaths.ProfileDir, "pinrally.log"));
        // Raylib crashes the process when it finds no display: look first and say what to do instead.
        if (!options.Headless && DisplayProbe.WhyNoDisplay() is { } noDisplay)
        {
            string line = NoDisplayMessage(noDisplay);
            bool console = Log.ConsoleEnabled;
            Log.ConsoleEnabled = false; // the console gets the line once, below, without the log's prefix
            Log.Error(line);
            Log.ConsoleEnabled = console;
            Log.CloseFile();
            Console.Error.WriteLine(line);
            return StartupFailedExitCode;
        }
        PlayerPrefs.Store = new FilePreferenceStore(Path.Combine(UserDataPaths.ProfileDir, "prefs.json"));
        GameClock.StartRun(Environment.GetEnvironmentVariable(GameClock.ClockSetting));
        GameOptions.Current = options;

        // A plain kill (the desktop logging out, a service manager) ends the run the way the quit button does: the
        // frame loop stops, the quit notice saves every record, and the process exits. Without this the process's
        // web host (when this window runs the machine's server) would take the signal and leave the game running.
        using var onTerminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
            {
                c.Cancel = true;
                Log.Info("PinRally - asked to stop by the system; quitting");
                Application.Quit();
            });

        SceneWorld.Reset();
        // The tables load while the window opens; the start-up's table step waits for them.
        KDataTableMgr.StartPreload();
        GameHost opened;
        try
        {
            opened = new GameHost(new HostOptions
            {
                Headless = options.Headless,
                Frames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
            });
        }
        catch (InvalidOperationException e) when (!options.Headless)
        {
            Log.Error("PinRally - " + e.Message);
            Console.Error.WriteLine("PinRally could not start: " + e.Message + "; run with --headless to play without a window");
            Log.CloseFile();
            return StartupFailedExitCode;
        }
        using var host = opened;
        PinRally.Engine.Rendering.Renderer.Install(host);
        var app = GameApp.Boot(host);
        // A start-up that stopped at a manager has nothing to run: headless, the run ends at once; in a window
        // the failure screen stays up until it is closed. Either way the caller learns that the game did not start.
        if (app.StartupComplete || !host.IsHeadless) host.Run();
        int code = GameApp.ExitCode;
        if (code == 0 && !app.StartupComplete) code = StartupFailedExitCode;
        if (code == 0 && (DirectStageLaunch.Requested || LobbyLeagueEntry.Requested)) code = DirectStageLaunch.ExitCode;
        if (code == StartupFailedExitCode) Console.Error.WriteLine("PinRally could not start: " + (app.StartupErrorDetail ?? app.StartupError));
        Log.CloseFile();
        return code;
    }

    /// <summary>
    /// The runtime's multi-core compiling: each launch notes the methods its start-up compiled, and the next
    /// launch compiles them ahead on spare cores while the main thread opens the window and loads. Most of a
    /// window's start-up beyond the driver's own work is compiling. A data root that can't be written only
    /// means no profile.
    /// </summary>
    private static void StartJitProfile()
    {
        try
        {
            Directory.CreateDirectory(UserDataPaths.Root);
            System.Runtime.ProfileOptimization.SetProfileRoot(UserDataPaths.Root);
            System.Runtime.ProfileOptimization.StartProfile(StartupJitProfile);
        }
        catch (Exception ex) when (AtomicFile.IsWriteFault(ex)) { }
    }
}
