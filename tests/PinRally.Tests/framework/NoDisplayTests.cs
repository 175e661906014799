using System.Diagnostics;
using PinRally.Engine.Host;

namespace PinRally.Tests.framework;

/// <summary>
/// The window run with no display to open on (none named, or one that is not there): the real program says so in
/// one line, names --headless, writes it to its log and exits 1, where raylib alone would crash the process. The
/// same look keeps window tests from crashing the test run there.
/// </summary>
public sealed class NoDisplayTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "pinrally-nodisplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A display number no X server on this machine answers on.</summary>
    private static string DeadDisplay()
    {
        for (int n = 190; n < 400; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return ":" + n;
        throw new InvalidOperationException("every display number in 190-399 is taken");
    }

    public static TheoryData<string> Displays() => new() { "none", "dead" };

    /// <summary>Runs the window program with the given display (none, or one nobody answers on).</summary>
    private (int Code, string Out, string Err) RunWindow(string display)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PinRally.dll"));
        psi.ArgumentList.Add("--server");
        psi.ArgumentList.Add("none");
        psi.Environment["PINRALLY_DATA"] = _data;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == "none") psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = DeadDisplay();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the run without a display did not end");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Theory]
    [MemberData(nameof(Displays))]
    public void A_window_run_without_a_display_says_so_in_one_line_and_exits_1(string display)
    {
        var (code, stdout, stderr) = RunWindow(display);
        string[] lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(code == 1, $"exit {code}\nout: {stdout}\nerr: {stderr}");
        var line = Assert.Single(lines);
        Assert.Contains("no display", line);
        Assert.Contains("--headless", line);
        Assert.Equal("", stdout.Trim());
        string log = File.ReadAllText(Path.Combine(_data, "default", "pinrally.log"));
        Assert.Contains(line, log);
    }

    [Fact]
    public void Window_tests_see_no_display_where_none_is_named_or_none_answers()
    {
        // The game's own look runs in the processes above; the tests' look must not call into Xlib here.
        Assert.Contains("DISPLAY is not set", DisplayProbe.WhyNoX11Display(null));
        string? before = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", DeadDisplay());
            Assert.False(TestSupport.WindowDisplay.Present);
            Assert.Contains("no X server answers", TestSupport.WindowDisplay.NoDisplayWhy);
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Assert.False(TestSupport.WindowDisplay.Present);
        }
        finally { Environment.SetEnvironmentVariable("DISPLAY", before); }
    }
}
