/*
 * Renders the advert card through a windowed host and judges the saved screenshot by its number of
 * colours, so it proves that something was drawn, not that it looks right.
 */
using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.online;

/// <summary>The advert stand-in drawn in a real window, in the interface's own letters.</summary>
public class AdvertWindowTests
{
    [WindowFact]
    public void The_advert_card_is_drawn_in_the_interface_font_over_the_screen()
    {
        WindowDisplay.Require();
        string file = Path.Combine(Path.GetTempPath(), "pinrally-advert-" + Guid.NewGuid().ToString("N") + ".png");
        using (var world = new GameTestWorld(headlessHost: false))
        using (var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, WindowWidth = 540, WindowHeight = 960, ScreenshotPath = file }))
        {
            UISystem.Reset();
            UISystem.Attach(host);
            host.StepFrames(2);
            var ad = AdvertScreen.Show(5f, closable: true)!;
            // The frame limit is set just before the last steps: with 2 frames run it becomes 5,
            // which the 3 steps reach exactly.
            host.Options.Frames = host.FramesRun + 3;
            host.StepFrames(3);
            ad.Hide();
        }
        Console.WriteLine("screenshot: " + file);
        Assert.True(File.Exists(file), "no screenshot written");
        // Read only after the using block has disposed the host and world.
        var shot = WindowShot.Picture.Load(file);
        Assert.True(shot.DistinctColours() > 8, $"the advert card is blank ({file})");
    }
}
