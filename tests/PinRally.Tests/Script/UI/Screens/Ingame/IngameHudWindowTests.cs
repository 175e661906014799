/*
 * Plays a real match in a 540 by 960 window and checks, by colour at chosen points of a saved
 * screenshot, that the match display is drawn where its layout puts it. Both tests install the
 * renderer, start the match, drive the display into the state under test, work out the expected
 * colours and then step one frame to write the picture. The match ends in a finally block inside
 * the host's lifetime; the picture is loaded only after the host is disposed.
 */
using System.Numerics;
using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI;

/// <summary>The match head-up display over a real match in a window (under Xvfb): gauges and ball choice drawn where the layout puts them.</summary>
public class IngameHudWindowTests
{
    [WindowFact]
    public void The_hud_draws_its_gauge_and_the_ball_choice_over_the_match()
    {
        WindowDisplay.Require();
        string file = Path.Combine(Path.GetTempPath(), "pinrally-match-hud-" + Guid.NewGuid().ToString("N") + ".png");
        // Filled while the match is alive, because the probes are read from the live display, but
        // used after the host and the world are gone.
        List<WindowShot.Check> checks;
        using (var w = new GameTestWorld(headlessHost: false))
        using (var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, WindowWidth = 540, WindowHeight = 960 }))
        {
            try
            {
                Engine.Rendering.Renderer.Install(host);
                var hud = BallCarouselTests.StartMatch(host, 502001002);
                Assert.NotNull(hud);
                hud!.VisibleBallControlType(true);
                hud.StartSelectBall();
                // Waits up to 60 frames until the choice holds balls and m_bBallDirection has
                // cleared, so the probes below are not taken from an empty list.
                Assert.True(host.StepUntil(() => !hud.m_bBallDirection && hud.lst_IngameBall.Count > 0, 60));
                hud.SetVisible_InputPower(true);
                hud.EnableGaugePower(E_BALL_POWER.POWER_MID);
                checks = HudScene.Probes(hud);
                host.Options.ScreenshotPath = file;
                // One past the frames already run, so the single step below reaches it: after 120
                // frames this is 121. The path must be set before that step.
                host.Options.Frames = host.FramesRun + 1;
                host.StepFrames(1);
            }
            finally { BallCarouselTests.EndMatch(); }
        }
        Assert.True(File.Exists(file), "no screenshot written");
        WindowShot.Verify(WindowShot.Picture.Load(file), checks, minColours: 40);
        Console.WriteLine("screenshot: " + file);
    }

    [WindowFact]
    public void Pulling_the_ball_draws_the_timing_arc_around_it_at_full_power()
    {
        WindowDisplay.Require();
        string file = Path.Combine(Path.GetTempPath(), "pinrally-pull-" + Guid.NewGuid().ToString("N") + ".png");
        var checks = new List<WindowShot.Check>();
        using (var w = new GameTestWorld(headlessHost: false))
        using (var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, WindowWidth = 540, WindowHeight = 960 }))
        {
            try
            {
                Engine.Rendering.Renderer.Install(host);
                var hud = BallCarouselTests.StartMatch(host, 502001002)!;
                Assert.NotNull(hud);
                var mgr = InGameMgr.Instance;
                host.StepFrames(5);
                var p = CameraMgr.Instance.BaseCamera!.WorldToScreenPoint(mgr.ball!.transform.position);
                // The camera counts Y up from the bottom and the pointer counts it down from the
                // top, so Y is flipped: 200 in a window 960 high becomes 760.
                var onBall = new Vector2(p.X, host.Window.Height - p.Y);
                // The window's own mouse is idle under the test: the host reads a scripted pointer instead.
                var pointer = new Engine.Input.ScriptedInput();
                Engine.Input.Input.Source = pointer;
                pointer.PointerPosition = onBall; pointer.PointerDown = true; host.StepFrames(2);
                // Twelve moves of one frame each, so the pull is seen as a drag and not a jump; it
                // ends 264 pixels below the ball and 10 to its right.
                for (int i = 1; i <= 12; i++) { pointer.PointerPosition = onBall + new Vector2(10, 22f * i); host.StepFrames(1); }
                host.StepFrames(8);
                Assert.True(hud.m_bNeedleBraker);
                Assert.Equal(E_BALL_POWER.POWER_MAX, hud.eBallPower);
                var arc = hud.FindPath("Center/Input/InputPower/img_Gauge_01")!.gameObject.GetComponent<RectTransform>()!;
                // The gauge is centred on the ball ...
                var now = CameraMgr.Instance.BaseCamera!.WorldToScreenPoint(mgr.ball!.transform.position);
                var ballNow = new Vector2(now.X, host.Window.Height - now.Y);
                // Both points are in top-down screen pixels, and the ball is measured again after
                // the pull rather than taken from where it was pressed.
                Assert.True(Vector2.Distance(arc.LocalToScreen(Vector2.Zero), ballNow) < 6f, $"the gauge is at {arc.LocalToScreen(Vector2.Zero)}, the ball at {ballNow}");
                // ... and its perfect band shows through the full-power glow (45% yellow).
                var green = new Vector3(0x30, 0xD1, 0x58) / 255f;
                var glow = new Vector3(0xFF, 0xD6, 0x0A) / 255f;
                // The blend comes to about (141, 211, 53) out of 255. The probe point is given in
                // the arc's own space and converted, so it follows the gauge wherever the ball has
                // put it.
                checks.Add(new("perfect band under the glow", arc.LocalToScreen(new Vector2(0f, 146f)), green * 0.55f + glow * 0.45f, 0.25f));
                host.Options.ScreenshotPath = file;
                host.Options.Frames = host.FramesRun + 1;
                host.StepFrames(1);
            }
            finally { BallCarouselTests.EndMatch(); }
        }
        WindowShot.Verify(WindowShot.Picture.Load(file), checks, minColours: 40);
        Console.WriteLine("screenshot: " + file);
    }
}
