/*
 * Plays matches on a headless host and checks what the display does when the match drives it. Each
 * test starts through BallCarouselTests.StartMatch, which leaves the player aiming with the
 * carousel closed, and ends with EndMatch to clear the static match settings. One test throws the
 * ball by scripted pointer, one waits out the idle hint, and one compares the profile picture.
 */
using System.Numerics;
using PinRally.Engine.Host;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI;

/// <summary>A real throw by scripted touch: the match's events show the gauge, the needle runs, the release judges it.</summary>
public class HudDrivenByMatchTests
{
    [Fact]
    public void Touching_and_pulling_the_ball_shows_the_gauge_and_the_release_fires_with_the_needles_judgement()
    {
        using var w = new GameTestWorld();
        try
        {
            var hud = BallCarouselTests.StartMatch(w, 502001002);
            Assert.NotNull(hud);
            var mgr = InGameMgr.Instance;
            var cam = CameraMgr.Instance.BaseCamera;
            Assert.NotNull(cam);
            var input = ((HeadlessWindow)w.Host!.Window).Scripted;
            float h = w.Host.Window.Height;
            w.Host.StepFrames(5);
            var p = cam!.WorldToScreenPoint(mgr.ball!.transform.position);
            // The camera's screen point counts Y from the bottom and the pointer from the top, so
            // Y is flipped. The press has to land on the ball for the pull to begin.
            var onBall = new Vector2(p.X, h - p.Y);
            input.PointerPosition = onBall;
            input.PointerDown = true;
            w.Host.StepFrames(2);
            // Pulls 200 pixels down in ten frames of 20, so that the match sees a drag rather than
            // one jump.
            for (int i = 1; i <= 10; i++) { input.PointerPosition = onBall + new Vector2(0, 20f * i); w.Host.StepFrames(1); }
            Assert.True(w.Host.StepUntil(() => hud!.m_bNeedleBraker, 10), "the gauge did not show while pulling");
            Assert.True(hud!.FindPath("Center/Input/InputPower")!.gameObject.activeSelf);
            w.Host.StepFrames(5);
            Assert.NotEqual(0f, hud.m_fHitrate);
            Assert.InRange(mgr.m_fFireSpeed, hud.minSpeed, hud.maxSpeed);
            // Checked while the finger is still down: the match must follow the needle during the
            // pull, not only at the release.
            Assert.Equal(hud.m_fHitrate / -80f, mgr.m_fAngleHitRate, 3);
            input.PointerDown = false;
            Assert.True(w.Host.StepUntil(() => mgr.m_bFire, 30), "the ball was not fired");
            // The match's stored verdict must equal the one worked out afresh from the angle it
            // kept at the release.
            Assert.Equal(InGameMgr.JudgeHitRate(mgr.m_fAngleHitRate), mgr.hitRateState);
            Assert.False(hud.FindPath("Center/Input/Input_Result")!.gameObject.activeSelf);
            // The throw keeps the needle's offset as its hit value (the needle stops at the release).
            Assert.Equal(hud.GetJudgeHitRate(), mgr.m_fAngleHitrateValue, 3);
        }
        finally { BallCarouselTests.EndMatch(); }
    }

    /// <summary>
    /// The waits count 30 frames to a second: 8 seconds for a hint due after five, then its run
    /// plus half a second for it to go.
    /// </summary>
    [Fact]
    public void The_idle_drag_hint_shows_after_five_idle_seconds_and_goes_by_itself_after_its_run()
    {
        using var w = new GameTestWorld();
        try
        {
            var hud = BallCarouselTests.StartMatch(w, 502001002)!;
            var mgr = InGameMgr.Instance;
            var guide = hud.FindPath("Center/Input/InputGuide")!.gameObject;
            Assert.True(w.Host!.StepUntil(() => guide.activeSelf, 30 * 8), "the idle hint never showed");
            // It goes by itself after its run, not left up for the throw or the rival's turn.
            Assert.True(w.Host.StepUntil(() => !guide.activeSelf, (int)(30 * (UI_Ingame.INPUT_GUIDE_RUN + 0.5f))), "the idle hint stayed up");
            // Still the input phase, so the hint went because its run was over and not because the
            // turn had moved on.
            Assert.Equal(E_PHASE.INPUT, mgr.CurrentPhase);
        }
        finally { BallCarouselTests.EndMatch(); }
    }

    [Fact]
    public void A_player_without_an_avatar_shows_the_same_face_in_the_match_as_in_the_lobby_and_the_result()
    {
        using var w = new GameTestWorld();
        try
        {
            var hud = BallCarouselTests.StartMatch(w, 502001002)!;
            // The test only means something for a profile with avatar number 0, so that is checked
            // first.
            Assert.Equal(0, SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)!.m_iAvatarNumber);
            w.Host!.StepFrames(5);
            var face = hud.FindControl("img_Profile")!.GetComponent<PinRally.Engine.UI.Image>()!.sprite;
            // A missing sprite gives a null name and fails here as well.
            Assert.Equal(Util.GetAvatarName(0), face?.name);
        }
        finally { BallCarouselTests.EndMatch(); }
    }
}
