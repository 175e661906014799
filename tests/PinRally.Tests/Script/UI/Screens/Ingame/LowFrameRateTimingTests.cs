using System.Numerics;
using PinRally.Engine.Host;
using PinRally.Engine.Input;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI;

/// <summary>
/// The timing needle at a low frame rate: a release is judged at the moment the finger left, not at the frame
/// that saw it. At 5 frames a second a needle of 150 degrees a second moves 30 degrees a frame, more than twice
/// the perfect band, so a release between two frames would otherwise be judged tens of degrees off.
/// </summary>
public class LowFrameRateTimingTests
{
    private const float NeedleSpeed = 150f;
    private const float PerfectHalfBand = 0.07f * 80f;

    // Frames of 0.2 s at 100 degrees a second; the last frame drew the needle at -20 (nice, not perfect). A release
    // 0.05 s before this frame began came 0.15 s after the last one, with the needle at -5 (perfect); a release with
    // no moment is judged as drawn.
    [Theory]
    [InlineData(0.05f, -5f, E_BALL_HITRATE_STATE.PERPECT)]
    [InlineData(0.0f, 0f, E_BALL_HITRATE_STATE.PERPECT)]  // at this frame's start: the needle had swung on a whole frame
    [InlineData(0.25f, -20f, E_BALL_HITRATE_STATE.NICE)]  // queued from before the last frame: no going back
    [InlineData(null, -20f, E_BALL_HITRATE_STATE.NICE)]
    public void A_release_between_two_slow_frames_is_judged_where_the_needle_was_then(float? age, float judged, E_BALL_HITRATE_STATE state)
    {
        float catchUp = UI_Ingame.NeedleCatchUp(age, 0.2f, 1f);
        var rig = new UITestRig();
        using (rig)
        {
            InGameMgr.ResetInstance();
            var hud = rig.Mgr.GetCurrentUI<UI_Ingame>()!;
            Assert.True(hud.OnEnter());
            hud.needlePullMaxRange = 350f;
            hud.minNeedleSpeed = 100; hud.maxNeedleSpeed = 100; hud.needleSpeedRate = 0f;
            hud.m_fJudgementRate = 0f;
            hud.m_bNeedleBraker = true;
            hud.ResetNeedle();
            for (int i = 0; i < 3; i++) hud.StepNeedle(null, null, Vector3.Zero, 0.2f); // 60 degrees: -20
            Assert.Equal(-20f, hud.m_fHitrate, 2);
            hud.JudgeNeedleAt(catchUp);
            Assert.Equal(judged, hud.m_fHitrate, 2);
            Assert.Equal(state, InGameMgr.JudgeHitRate(InGameMgr.Instance.m_fAngleHitRate));
        }
    }

    [WindowFact]
    public void At_five_frames_a_second_a_release_timed_inside_the_perfect_band_is_judged_perfect()
    {
        WindowDisplay.Require();
        Xdotool.Require();
        using var w = new GameTestWorld(headlessHost: false);
        using var host = new GameHost(new HostOptions { Headless = false, WindowWidth = 540, WindowHeight = 960 });
        int rate = Application.targetFrameRate;
        try
        {
            Engine.Rendering.Renderer.Install(host);
            var hud = BallCarouselTests.Started(host, 502001002);
            var mgr = InGameMgr.Instance;
            Application.targetFrameRate = 5;
            host.StepFrames(2);
            string window = Xdotool.Window();
            var p = CameraMgr.Instance.BaseCamera!.WorldToScreenPoint(mgr.ball!.transform.position);
            var onBall = new Vector2(p.X, host.Window.Height - p.Y);
            // The player's hand: onto the ball, press, pull straight back towards the bottom.
            Xdotool.PressAndDrag(host, window, onBall, new Vector2(4f, 40f), 6);
            Assert.True(host.StepUntil(() => hud.m_bNeedleBraker, 10), "the timing gauge did not come up");

            // A needle of known speed from the start of its arc; the frame that follows shows where it stands.
            hud.minNeedleSpeed = hud.maxNeedleSpeed = (int)NeedleSpeed;
            hud.needleSpeedRate = 0f;
            hud.m_fJudgementRate = 0f;
            hud.ResetNeedle();
            host.StepFrames(1);
            double drawnAt = Engine.Input.Input.SampledAt;
            float drawn = hud.m_fHitrate;
            Assert.True(drawn < -25f, $"the first frame swung the needle to {drawn}: the frames are not slow enough for this test");
            // The moment the needle crosses the centre of the band, a frame or so on: the release goes then.
            double centre = drawnAt + (0f - drawn) / NeedleSpeed;
            var release = Task.Run(() =>
            {
                // Real time: the release is stamped by the input clock as the X server delivers it.
                while (InputClock.Now < centre - 0.004) Thread.Sleep(1);
                return Xdotool.Run("mouseup", "1").Code;
            });
            float lastDrawn = drawn;
            double lastDrawnAt = drawnAt;
            float? age = null;
            for (int i = 0; i < 10 && !mgr.m_cInput!.m_bFire; i++)
            {
                lastDrawn = hud.m_fHitrate;
                lastDrawnAt = Engine.Input.Input.SampledAt;
                host.StepFrames(1);
                age = Engine.Input.Input.PointerChangeAge ?? age;
            }
            Assert.Equal(0, release.Result);
            Assert.True(mgr.m_cInput!.m_bFire, "the release did not throw");
            Assert.True(age != null, "the release carried no moment");
            double releasedAt = Engine.Input.Input.SampledAt - age!.Value;
            // Where the needle was at the moment the button came up: the last drawn place and its swing since.
            float then = lastDrawn + NeedleSpeed * (float)(releasedAt - lastDrawnAt);
            string story = $"drawn at {lastDrawn:0.0}, {1000 * (releasedAt - lastDrawnAt):0} ms before the release; judged {mgr.hitRateState} at " +
                $"{hud.m_fHitrate:0.0}, the needle was at {then:0.0} then ({1000 * (releasedAt - centre):0} ms from the planned moment)";
            Assert.True(Math.Abs(hud.m_fHitrate - then) < 1.5f, "the release was not judged at its own moment: " + story);
            Assert.True(Math.Abs(then - lastDrawn) > 3f, "the release came right after a frame began: nothing told the moment from the frame: " + story);
            // On an idle machine the release lands as planned, inside the band, with the last frame drawn outside it.
            if (Math.Abs(then) < PerfectHalfBand - 1f)
            {
                Assert.True(Math.Abs(lastDrawn) > PerfectHalfBand, "the last drawn needle was already inside the band: " + story);
                Assert.True(mgr.hitRateState == E_BALL_HITRATE_STATE.PERPECT, story);
            }
            Console.WriteLine(story);
        }
        finally
        {
            Application.targetFrameRate = rate;
            Xdotool.Run("mouseup", "1");
            BallCarouselTests.EndMatch();
        }
    }
}
