using System.Diagnostics;
using PinRally.Engine.Host;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

/// <summary>
/// The portrait window on a screen shorter than it: fitted to the monitor's work area in its own shape, the
/// interface scaled with it, all of it on the screen; on a screen with room, the size asked for.
/// </summary>
public sealed class WindowFitTests : IDisposable
{
    private readonly ProcessScratch _scratch = new("fit");

    public void Dispose() => _scratch.Dispose();

    [Theory]
    [InlineData(1280, 1024, 540, 960)]   // room enough: as asked
    [InlineData(1280, 720, 378, 672)]    // 720 less the title bar and border
    [InlineData(1366, 768, 405, 720)]
    [InlineData(300, 1024, 284, 504)]    // a narrow area: the width decides
    [InlineData(0, 0, 540, 960)]         // no area known: as asked
    public void The_window_keeps_its_shape_and_fits_the_work_area(int areaW, int areaH, int w, int h)
    {
        Assert.Equal((w, h), WindowFit.Portrait(540, 960, areaW, areaH));
        if (areaW > 0)
        {
            Assert.True(h + WindowFit.TitleBar + WindowFit.Border <= areaH && w + 2 * WindowFit.Border <= areaW);
            Assert.True(Math.Abs(w / (float)h - 540f / 960f) < 0.005f);
        }
    }

    /// <summary>A display number no X server on this machine has.</summary>
    private static int FreeDisplay()
    {
        for (int n = 150 + Environment.ProcessId % 40; n < 400; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
        throw new InvalidOperationException("no free display number");
    }

    private Process Start(string tool, IEnumerable<string> args, string? display = null, bool redirect = false)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = redirect, RedirectStandardError = redirect };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        psi.Environment["PINRALLY_DATA"] = _scratch.Root;
        return _scratch.Track(Process.Start(psi)!);
    }

    [WindowFact]
    public void On_a_1280x720_screen_the_window_is_fitted_and_placed_whole_on_it()
    {
        WindowDisplay.Require();
        Xdotool.Require();
        // A screen of its own, 720 pixels high, like a small laptop's.
        string display = ":" + FreeDisplay();
        Start("Xvfb", new[] { display, "-screen", "0", "1280x720x24", "-nolisten", "tcp" });
        // The X server and the game are processes of their own: each comes up at its own pace.
        Assert.True(SpinWait.SpinUntil(() => File.Exists($"/tmp/.X11-unix/X{display[1..]}") && DisplayProbe.WhyNoX11Display(display) == null, 10_000),
            "the 1280x720 screen did not come up");

        var game = Start("dotnet", new[] { Path.Combine(AppContext.BaseDirectory, "PinRally.dll"), "--server", "none" }, display, redirect: true);
        var Text = ProcessScratch.Capture(game);
        Assert.True(SpinWait.SpinUntil(() => Text().Contains("Adapter: Desktop is initialized") || game.HasExited, 60_000), "the game did not come up:\n" + Text());
        Assert.Contains("Window - 378x672 on monitor 0 (work area 1280x720 at 0,0)", Text());

        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "search", "--onlyvisible", "--pid", game.Id.ToString(), "--name", "PinRally", "getwindowgeometry", "--shell" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var xdotool = Process.Start(psi)!;
        string geometry = xdotool.StandardOutput.ReadToEnd();
        xdotool.WaitForExit();
        var values = geometry.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).Where(p => p.Length == 2)
            .GroupBy(p => p[0]).ToDictionary(g => g.Key, g => int.Parse(g.Last()[1]));
        Assert.True(values.ContainsKey("HEIGHT"), "no window geometry: " + geometry);
        Assert.Equal(378, values["WIDTH"]);
        Assert.Equal(672, values["HEIGHT"]);
        Assert.True(values["Y"] >= 0 && values["Y"] + values["HEIGHT"] <= 720, $"the window is not whole on the screen: {geometry}");
        Assert.True(values["X"] >= 0 && values["X"] + values["WIDTH"] <= 1280, $"the window is not whole on the screen: {geometry}");

        // A look at it: the whole screen as the player sees it.
        string shot = Path.Combine(Path.GetTempPath(), "pinrally-fit-720-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var import = Start("import", new[] { "-window", "root", shot }, display);
            import.WaitForExit(20_000);
            if (File.Exists(shot)) Console.WriteLine("screenshot: " + shot);
        }
        catch (System.ComponentModel.Win32Exception) { Console.WriteLine("no screenshot: ImageMagick's import is not installed"); }
    }
}
