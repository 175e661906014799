using System.Diagnostics;
using System.Globalization;
using PinRally.Engine.Core;
using PinRally.Engine.Host;

namespace PinRally.Bench;

/// <summary>
/// Start-up and memory of the real game, each run a fresh process (nothing warm from an earlier run):
/// the time from process start to the first frame shown in the window (goal: 1 s or less), beside a fresh
/// process that opens the same window and shows one empty frame (the floor: runtime start, window and
/// graphics driver) and beside the game started headless; then the resident memory of the game in a window
/// playing a match, beside the empty window's. Needs a display (run under xvfb-run).
/// Usage: Startup [runs] [match frames].
/// </summary>
internal static class StartupBench
{
    private const double FirstFrameGoalMs = 1000.0;
    private const int LeagueStage = 502100001;
    private const string FirstFrameLine = "Host - first frame shown ";

    public static void Register()
    {
        Program.Register("Startup", "fresh-process time to the first window frame (goal 1 s) and window memory in a match", Run);
        Program.Register("WindowFloor", "(used by Startup) opens the game's window and shows empty frames", Floor);
    }

    private static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("Startup needs a display: run it under xvfb-run");
            return 0;
        }
        int runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) && r > 0 ? r : 5;
        int matchFrames = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int m) && m > 0 ? m : 600;
        string game = Path.Combine(AppContext.BaseDirectory, "PinRally.dll");
        string bench = Path.Combine(AppContext.BaseDirectory, "PinRally.Bench.dll");
        string data = Path.Combine(Path.GetTempPath(), "pinrally-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            Console.WriteLine($"start-up, {runs} fresh processes of each kind, load average {Samples.LoadAverage()}");
            var window = new Samples(runs);
            var floor = new Samples(runs);
            var headless = new Samples(runs);
            // One run of each first, untimed: the disk cache holds the program's files from then on, as on a
            // player's machine after the first launch.
            Launch(game, "--profile startup --frames 1 --server none", data, out _);
            Launch(bench, "WindowFloor 1", data, out _);
            for (int i = 0; i < runs; i++)
            {
                // Alternated, so each kind meets the same machine load.
                Add(window, Launch(game, "--profile startup --frames 1 --server none", data, out _));
                Add(floor, Launch(bench, "WindowFloor 1", data, out _));
                Add(headless, Launch(game, "--profile startup --frames 1 --headless", data, out _));
            }
            Console.WriteLine(Samples.Beside("first frame shown in the window, from process start", window, "a fresh process showing the same window empty", floor));
            Console.WriteLine(Samples.Beside("  the same", window, "the game started headless", headless));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "goal first frame <= {0:0} ms: median {1:0} ms {2}; the empty window's own median {3:0} ms",
                FirstFrameGoalMs, window.Median, window.Median <= FirstFrameGoalMs ? "met" : "missed", floor.Median));

            Launch(game, $"--profile startup --stage {LeagueStage} --auto --seed 1 --frames {matchFrames} --server none", data, out long gameRss);
            Launch(bench, $"WindowFloor {matchFrames}", data, out long floorRss);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "resident memory, highest seen over {0} window frames of a match: {1:0.0} MB\n  reference, the empty window over as many frames: {2:0.0} MB\n  ratio: {3:0.00}x",
                matchFrames, gameRss / 1024.0, floorRss / 1024.0, Samples.Ratio(gameRss, floorRss)));
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static void Add(Samples into, double ms)
    {
        if (ms >= 0) into.Add(ms);
    }

    /// <summary>Runs one fresh process to its end; returns its first-frame figure (or -1) and its highest resident memory seen.</summary>
    private static double Launch(string dll, string arguments, string data, out long peakRssKiB)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["PINRALLY_DATA"] = data;
        using var p = Process.Start(psi)!;
        double first = -1;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            int at = e.Data.IndexOf(FirstFrameLine, StringComparison.Ordinal);
            if (at < 0) return;
            string rest = e.Data[(at + FirstFrameLine.Length)..];
            if (double.TryParse(rest.Split(' ')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms)) first = ms;
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        peakRssKiB = 0;
        while (!p.WaitForExit(100)) peakRssKiB = Math.Max(peakRssKiB, Rss(p.Id));
        p.WaitForExit();
        return first;
    }

    private static long Rss(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    /// <summary>The reference process: the game's window, nothing in it, for the given number of frames.</summary>
    private static int Floor(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 1;
        SceneWorld.Reset();
        using var host = new GameHost(new HostOptions { Headless = false, Frames = frames });
        host.Run();
        return 0;
    }
}
