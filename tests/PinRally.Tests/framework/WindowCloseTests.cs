using System.Diagnostics;
using System.Text;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

/// <summary>
/// The real game in a real window, closed the ways a desktop closes it: the window's close button asks the quit
/// question first (and a second press answers it), and a termination signal ends the run at once; both end with
/// exit code 0 after the quit's save.
/// </summary>
public sealed class WindowCloseTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "pinrally-close-" + Guid.NewGuid().ToString("N"));
    private Process? _game;
    private readonly StringBuilder _output = new();

    public void Dispose()
    {
        if (_game != null)
        {
            try { if (!_game.HasExited) _game.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            _game.Dispose();
        }
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string Output { get { lock (_output) return _output.ToString(); } }

    /// <summary>The game in a window, playing locally (no server of the machine's is started).</summary>
    private Process StartWindow()
    {
        WindowDisplay.Require();
        _game = GamePair.Start(_data, new[] { "--server", "none", "--profile", "Closer" });
        _game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        _game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
        return _game;
    }

    /// <summary>Reads the game's output as it comes: the game is a process of its own, at its own pace.</summary>
    private bool WaitForLine(string text, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            if (_game!.HasExited) return Output.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(100);
        }
        return false;
    }

    private static int Count(string output, string text) =>
        output.Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));

    [WindowFact]
    public void The_close_button_asks_the_quit_question_and_a_second_press_quits_with_the_save()
    {
        var game = StartWindow();
        using var desktop = new X11Desktop();
        nint window = desktop.WaitForWindow("PinRally", game.Id, TimeSpan.FromSeconds(60));
        Assert.True(window != 0, "no window came up:\n" + Output);
        // The title screen is up once the agreement is asked for; give the first frames their time (the game's
        // process draws them at its own pace).
        Assert.True(WaitForLine("Adapter: Desktop is initialized", TimeSpan.FromSeconds(60)), Output);
        Thread.Sleep(1500);

        desktop.PressCloseButton(window);
        Assert.True(WaitForLine("UIPopup_Quit - asking whether to quit", TimeSpan.FromSeconds(20)), "the close button asked nothing:\n" + Output);
        // Asked, not closed: a second of the game's own frames to see it stay.
        Thread.Sleep(1000);
        Assert.False(game.HasExited, "the window closed without asking:\n" + Output);

        desktop.PressCloseButton(window);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the second press did not quit:\n" + Output);
        game.WaitForExit();
        string output = Output;
        Assert.Equal(0, game.ExitCode);
        Assert.Equal(2, Count(output, "the window's close button was pressed"));
        Assert.Equal(1, Count(output, "UIPopup_Quit - asking whether to quit"));
        // The quit's own save: the preference store holds the login time the quit writes.
        Assert.Contains("LoginTime", File.ReadAllText(Path.Combine(_data, "Closer", "prefs.json")));
    }

    [WindowFact]
    public void A_termination_signal_quits_the_window_at_once_with_the_save()
    {
        var game = StartWindow();
        using var desktop = new X11Desktop();
        Assert.True(desktop.WaitForWindow("PinRally", game.Id, TimeSpan.FromSeconds(60)) != 0, "no window came up:\n" + Output);
        Assert.True(WaitForLine("Adapter: Desktop is initialized", TimeSpan.FromSeconds(60)), Output);
        // The first frames their time, as above: the game's process draws them at its own pace.
        Thread.Sleep(1500);

        var clock = Stopwatch.StartNew();
        Assert.Equal(0, Kill(game.Id, 15));
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), "the window ignored the termination signal:\n" + Output);
        game.WaitForExit();
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"quitting took {clock.Elapsed.TotalSeconds:F1} s");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("asked to stop by the system; quitting", Output);
        Assert.Contains("LoginTime", File.ReadAllText(Path.Combine(_data, "Closer", "prefs.json")));
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static int Kill(int pid, int signal) => kill(pid, signal);
}
