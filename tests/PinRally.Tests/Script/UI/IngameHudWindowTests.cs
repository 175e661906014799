/*
 * Plays a real match in a 540 x 960 window, brings up the ball choice and the power gauge, and
 * saves one frame as a picture. HudScene supplies the pixels to look for, and WindowShot compares
 * them once the host is closed.
 */
using System.Numerics;
using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI;

/// <summary>The match head-up display over a real match in a window (under Xvfb): gauges and ball choice drawn where the layout puts them.</summary>
public class IngameHudWindowTests
{
    [Fact]
    public void The_hud_draws_its_gauge_and_the_ball_choice_over_the_match()
    {
        // Without a display the test returns early and counts as passed, with only this console
        // line to tell.
        if (!WindowShot.HasDisplay) { Console.WriteLine("skipped: no DISPLAY for a window test"); return; }
        string file = Path.Combine(Path.GetTempPath(), "pinrally-match-hud-" + Guid.NewGuid().ToString("N") + ".png");
        List<WindowShot.Check> checks;
        using (var w = new GameTestWorld(headlessHost: false))
        using (var host = new GameHost(new HostOptions { Headless = false, WindowWidth = 540, WindowHeight = 960 }))
        {
            // The finally block ends the match before the host and the world are disposed, even
            // when an assertion fails.
            try
            {
                Engine.Rendering.Renderer.Install(host);
                var hud = BallCarouselTests.StartMatch(host, 502001002);
                Assert.NotNull(hud);
                hud!.VisibleBallControlType(true);
                hud.StartSelectBall();
                Assert.True(host.StepUntil(() => !hud.m_bBallDirection && hud.lst_IngameBall.Count > 0, 60));
                hud.SetVisible_InputPower(true);
                hud.EnableGaugePower(E_BALL_POWER.POWER_MID);
                // The probe points come from live controls, so they are worked out while the match
                // still runs.
                checks = HudScene.Probes(hud);
                host.Options.ScreenshotPath = file;
                // The frame limit is set to the very next frame, which the single step below then
                // runs.
                host.Options.Frames = host.FramesRun + 1;
                host.StepFrames(1);
            }
            finally { BallCarouselTests.EndMatch(); }
        }
        Assert.True(File.Exists(file), "no screenshot written");
        WindowShot.Verify(WindowShot.Picture.Load(file), checks, minColours: 40);
        Console.WriteLine("screenshot: " + file);
    }
}
