using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.Storage;

namespace PinRally;

/// <summary>Command-line entry: parses the options, sets up the profile, the log and the host, then runs the game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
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

    public static int Run(GameOptions options)
    {
        UserDataPaths.Profile = options.Profile;
        if (options.DataRoot != null) UserDataPaths.RootOverride = options.DataRoot;
        Log.OpenFile(Path.Combine(UserDataPaths.ProfileDir, "pinrally.log"));
        PlayerPrefs.Store = new FilePreferenceStore(Path.Combine(UserDataPaths.ProfileDir, "prefs.json"));
        GameOptions.Current = options;

        SceneWorld.Reset();
        using var host = new GameHost(new HostOptions
        {
            Headless = options.Headless,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
        });
        PinRally.Engine.Rendering.Renderer.Install(host);
        GameApp.Boot(host);
        host.Run();
        int code = GameApp.ExitCode;
        if (code == 0 && DirectStageLaunch.Requested) code = DirectStageLaunch.ExitCode;
        Log.CloseFile();
        return code;
    }
}
